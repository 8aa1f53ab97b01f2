/*
 * Runs scenes side by side and nested to see which state belongs to a scene and which to the
 * process. The calls through Application, PlayerPrefs, Log and Resources name no scene, so the
 * thread they run on decides whose state they reach. One test moves two threads through the same
 * stages with a barrier and compares what each saw, another nests two scenes on one thread, and
 * the last has eight threads define layer names together.
 */
using KestanRun.Engine;

namespace KestanRun.Tests.Engine;

/// <summary>
/// What a scene owns stays its own when two scenes work at once on two threads: the application state
/// (focus, quitting, frame rate), the built-in and writable data folders and their preferences, and the log's
/// console switches of the thread; and what all scenes share (layer names) is defined once for all.
/// </summary>
public class ProcessStateTests
{
    /// <summary>
    /// Being a record, it compares by value, so one assertion covers a thread's whole state.
    /// </summary>
    private sealed record Seen(bool Quitting, int QuitEvents, int FrameRate, string BuiltIn, string Data, int Pref, string Console);

    [Fact]
    public async Task Two_scenes_at_once_on_two_threads_each_keep_their_application_folders_preferences_and_console()
    {
        var root = Path.Combine(Path.GetTempPath(), "kestan-tests", Guid.NewGuid().ToString("N"));
        using var step = new Barrier(2);
        Seen Run(int who)
        {
            // If one side throws, the finally block takes it out of the barrier; otherwise the
            // other side would wait for it forever.
            try
            {
                var scene = new Scene(data: new DataFolder(Path.Combine(root, "data" + who)));
                scene.BuiltInDataFolder = Path.Combine(root, "built-in" + who);
                int quits = 0;
                Application.Quitting += () => quits++;
                var console = new StringWriter();
                Log.ConsoleWriter = console;
                // Both threads get a writer but only the first has console output on, so the
                // second's captured text must stay empty.
                Log.WriteToConsole = who == 1;
                // Each stage ends at the barrier: both scenes exist before either sets a value,
                // and both have set, quit and logged before either reads. Without this the runs
                // could pass one after the other and hide a leak.
                step.SignalAndWait();
                Application.targetFrameRate = 30 * who;
                PlayerPrefs.SetInt("who", who);
                step.SignalAndWait();
                // Only the first scene is told to quit; the second must not hear of it.
                if (who == 1) Application.RaiseQuit();
                Log.Warning("from " + who);
                step.SignalAndWait();
                var seen = new Seen(Application.isQuitting, quits, Application.targetFrameRate, Resources.DataFolder,
                    PersistentData.Path, PlayerPrefs.GetInt("who", -1), console.ToString());
                Log.ConsoleWriter = null;
                Log.WriteToConsole = true;
                scene.Dispose();
                return seen;
            }
            finally { step.RemoveParticipant(); }
        }
        try
        {
            // LongRunning asks for a dedicated thread, as the barrier blocks. Run never awaits, so
            // it stays on the thread its scene was made on.
            var one = Task.Factory.StartNew(() => Run(1), TaskCreationOptions.LongRunning);
            var two = Task.Factory.StartNew(() => Run(2), TaskCreationOptions.LongRunning);
            var a = await one;
            var b = await two;
            Assert.Equal(new Seen(true, 1, 30, Path.Combine(root, "built-in1"), Path.Combine(root, "data1"), 1, "warning: from 1" + Environment.NewLine), a);
            Assert.Equal(new Seen(false, 0, 60, Path.Combine(root, "built-in2"), Path.Combine(root, "data2"), 2, ""), b);
        }
        finally { try { Directory.Delete(root, true); } catch (DirectoryNotFoundException) { } }
    }

    [Fact]
    public void A_scene_made_inside_another_starts_from_its_folders_and_hands_the_thread_back_when_it_goes()
    {
        var outer = IsolatedScene.Create();
        outer.BuiltInDataFolder = "/nowhere/built-in";
        Application.isHeadless = false;
        // Made without arguments, the inner scene takes its data folder, built-in folder and
        // headless flag from the scene current on this thread.
        var inner = new Scene();
        Assert.Same(inner, Scene.Current);
        Assert.Same(outer.Data, inner.Data);
        Assert.Equal("/nowhere/built-in", inner.BuiltInDataFolder);
        Assert.False(inner.Application.IsHeadless);
        // The flag was copied, not shared, so changing it inside must leave the outer scene as it
        // was.
        inner.Application.IsHeadless = true;
        Assert.False(outer.Application.IsHeadless);
        inner.Dispose();
        Assert.Same(outer, Scene.Current);
        IsolatedScene.Dispose(outer);
        Assert.NotSame(outer, Scene.Current);
    }

    [Fact]
    public async Task Names_defined_at_once_on_many_threads_each_get_a_layer_of_their_own()
    {
        // Two names only: layers are few and last as long as the process.
        string[] names = { "process-state-test-a", "process-state-test-b" };
        using var start = new Barrier(8);
        var tasks = Enumerable.Range(0, 8).Select(i => Task.Factory.StartNew(() =>
        {
            // All eight threads are released together, and the alternating index makes four of
            // them compete for each name. Distinct must then reduce each group of four answers to
            // a single layer.
            start.SignalAndWait();
            return (Name: names[i % 2], Layer: Layers.Define(names[i % 2]));
        }, TaskCreationOptions.LongRunning)).ToArray();
        var got = await Task.WhenAll(tasks);
        var a = got.Where(g => g.Name == names[0]).Select(g => g.Layer).Distinct().ToArray();
        var b = got.Where(g => g.Name == names[1]).Select(g => g.Layer).Distinct().ToArray();
        Assert.Single(a);
        Assert.Single(b);
        Assert.NotEqual(a[0], b[0]);
        Assert.Equal(names[0], Layers.LayerToName(a[0]));
        Assert.Equal(names[1], Layers.LayerToName(b[0]));
    }
}
