using System.Diagnostics;
using KestanRun.Profile;
using KestanRun.Tests.Desktop;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Profile;

/// <summary>
/// A process saving in a loop is killed (SIGKILL) at random moments; after every kill both files are whole
/// and the profile loads with the last completed save or the one being written, never with nothing.
/// KESTAN_SAVE_KILL_ROUNDS sets the number of kills (a short run by default; 200 for the long check).
/// </summary>
public class SaveKillTests
{
    internal const string FolderVariable = "KESTAN_SAVE_LOOP_DIR";
    private const string RoundsVariable = "KESTAN_SAVE_KILL_ROUNDS";
    internal const string DoneLog = "written.log";

    internal static OrderedDictionary<string, object?> Record(long n) => new()
    {
        ["version"] = 8L,
        ["Players"] = new List<object?> { new OrderedDictionary<string, object?> { ["v"] = 1L, ["n"] = n, ["pad"] = new string('x', 2000 + (int)(n % 500)) } },
        ["Characters"] = new List<object?>(),
    };

    internal static long? LoadCounter(SaveFiles files)
    {
        long? n = null;
        var outcome = files.Load(d =>
        {
            n = (long)((OrderedDictionary<string, object?>)((List<object?>)d["Players"]!)[0]!)["n"]!;
            return true;
        });
        return outcome.Applied ? n : null;
    }

    private static long LastNoted(string folder)
    {
        var path = Path.Combine(folder, DoneLog);
        if (!File.Exists(path)) return 0;
        var text = File.ReadAllText(path);
        // A line cut by the kill does not count.
        var lines = text[..(text.LastIndexOf('\n') + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return lines.Length == 0 ? 0 : long.Parse(lines[^1]);
    }

    [Fact]
    public void A_save_killed_at_any_moment_leaves_the_last_or_the_previous_state()
    {
        using var f = new SettingsFixture();
        int rounds = int.TryParse(Environment.GetEnvironmentVariable(RoundsVariable), out var r) ? Math.Clamp(r, 1, 10_000) : 25;
        // The folder reaches the children through their own environment, not this process's.
        var folder = new Dictionary<string, string?> { [FolderVariable] = f.Root };
        var files = new SaveFiles(f.Root);
        var random = new Random(7);
        long previous = 0;
        for (int round = 0; round < rounds; round++)
        {
            using (var child = WindowChild.StartCheck(typeof(SaveLoopChild), nameof(SaveLoopChild.SaveLoop), folder))
            {
                // Wait for the first save of this child, then kill it somewhere in the following ones: at a
                // random moment, the test's own draw, so that over the rounds every point of a save is hit.
                child.WaitForLine(l => l == SaveLoopChild.FirstSaved, $"round {round}: a first save");
                Assert.True(LastNoted(f.Root) > previous, $"round {round}: the first save was not noted");
                Thread.Sleep(random.Next(0, 15));
                // Process.Kill is SIGKILL on Unix: no handler, no flush, no clean-up in the child.
                try { Process.GetProcessById(child.Pid).Kill(); }
                catch (ArgumentException) { Assert.Fail($"round {round}: the saving child ended by itself: {child.Wait()}"); }
                child.Wait();
            }
            long noted = LastNoted(f.Root);
            var loaded = LoadCounter(files);
            Assert.True(loaded != null, $"round {round}: nothing loaded after the kill");
            Assert.True(loaded == noted || loaded == noted + 1, $"round {round}: loaded {loaded}, last finished save {noted}");
            // Each file is replaced whole, so neither is ever found half written.
            Assert.Equal((SaveFileState.Valid, SaveFileState.Valid), (files.Read(files.MainPath).State, files.Read(files.BackupPath).State));
            previous = loaded!.Value;
        }
    }
}

/// <summary>The saving child of <see cref="SaveKillTests"/>.</summary>
public static class SaveLoopChild
{
    internal const string FirstSaved = "first save noted";

    /// <summary>The child: carries on from what it loads and saves until killed, noting each finished save.</summary>
    public static void SaveLoop(TextWriter output)
    {
        var folder = Environment.GetEnvironmentVariable(SaveKillTests.FolderVariable) ?? throw new InvalidOperationException("no folder");
        var files = new SaveFiles(folder);
        long n = SaveKillTests.LoadCounter(files) ?? 0;
        using var log = new FileStream(Path.Combine(folder, SaveKillTests.DoneLog), FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        for (int i = 0; i < 100_000; i++)
        {
            n++;
            if (!files.Write(SaveKillTests.Record(n))) throw new IOException("save failed");
            log.Write(System.Text.Encoding.ASCII.GetBytes($"{n}\n"));
            if (i == 0) output.WriteLine(FirstSaved);
        }
    }
}
