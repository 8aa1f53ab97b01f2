/*
 * Records sessions to a file, plays them back and compares the two reports as text. PlayByHand and
 * the autopilot produce recordings, Replay runs one to its end, and Strip removes the measurements
 * that differ between identical games. A recording session must be disposed before its file is
 * replayed, so the sessions live in their own method or using block. Other tests cover broken
 * headers, a file cut short and a click that begins and ends within one frame.
 */
using System.Text.Json.Nodes;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Tools;

namespace KestanRun.Tests.Game;

/// <summary>A recorded session played back gives the same game: the same report but for timing.</summary>
public class RecordReplayTests
{
    /// <summary>
    /// These depend on the machine and the moment, not on the game. The remaining keys must match
    /// exactly, so a new timing value in the report has to be added here.
    /// </summary>
    private static readonly string[] TimingKeys = { "frameMsP50", "frameMsP99", "allocatedBytesPerFrame" };

    /// <summary>
    /// The keys are removed from the report itself, not from a copy. The result is compared as
    /// text, so the order of the keys counts too.
    /// </summary>
    private static string Strip(JsonObject report)
    {
        foreach (var k in TimingKeys) report.Remove(k);
        return report.ToJsonString();
    }

    /// <summary>
    /// A player at the keys: play, then jumps, slides, turns, leans and a pause at uneven moments, with
    /// uneven frame times as a window gives them, and the window losing focus for a while.
    /// </summary>
    private static JsonObject PlayByHand(SettingsFixture f, string recordTo, int frames)
    {
        using var s = new GameSession(new GameOptions { Seed = 11, DataDir = Path.Combine(f.Root, "persistent"), RecordPath = recordTo });
        // A fixed seed makes the uneven presses and frame times the same on every test run.
        var hand = new Random(5);
        var keys = new[] { Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.S };
        Key held = Key.None;
        int holdFor = 0;
        for (int i = 0; i < frames; i++)
        {
            var input = s.Scene.Input;
            input.BeginFrame();
            // The key is released on the first frame that finds holdFor at 0. Enter pressed at
            // frame 20 with a hold of 3 is down for frames 20 to 23 and comes up at frame 24.
            if (holdFor > 0) holdFor--;
            else if (held != Key.None) { input.SetKey(held, false); held = Key.None; }
            if (i == 20 || i == 1500) { held = Key.Enter; holdFor = 3; }
            else if (held == Key.None && i > 240 && hand.NextDouble() < 0.04) { held = keys[hand.Next(keys.Length)]; holdFor = 2 + hand.Next(4); }
            if (i == 900) { held = Key.Escape; holdFor = 2; }
            if (i == 990) { held = Key.Escape; holdFor = 2; }
            // The lean key is down for frames 301 to 339 of every 400. It is not among the random
            // keys, so it overlaps their presses without disturbing held.
            input.SetKey(Key.A, i % 400 is > 300 and < 340);
            if (held != Key.None) input.SetKey(held, true);
            if (i == 1200) s.SetBackground(true);
            if (i == 1260) s.SetBackground(false);
            // The frame time varies by up to 4 ms around 1/60 s, roughly 12.7 to 20.7 ms.
            s.Step(1f / 60f + (float)(hand.NextDouble() - 0.5) * 0.008f);
        }
        return s.BuildReport();
    }

    private static JsonObject Replay(SettingsFixture f, string from)
    {
        // No seed is passed, and the data folder differs from the recorded session's, so progress
        // saved while recording cannot leak into the replay. What the game needs to repeat itself
        // has to come from the recording.
        using var s = new GameSession(new GameOptions { DataDir = Path.Combine(f.Root, "persistent-replay"), ReplayPath = from });
        while (!s.ReplayOver) s.Step(0.5f);   // the recording's frame times replace the host's
        return s.BuildReport();
    }

    [Fact]
    public void A_session_played_at_the_keys_replays_to_the_same_report()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var file = Path.Combine(f.Root, "hand.krrec");
        var played = PlayByHand(f, file, 3000);
        var replayed = Replay(f, file);
        // Two idle sessions would also give equal reports, so the played one must first show real
        // jumps, slides and a run.
        Assert.True((int)played["jumps"]! > 3 && (int)played["slides"]! > 3, played.ToJsonString());
        Assert.True((int)played["runs"]! >= 1);
        Assert.Equal(Strip(played), Strip(replayed));
    }

    [Fact]
    public void An_autopilot_session_replays_to_the_same_report()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var file = Path.Combine(f.Root, "pilot.krrec");
        JsonObject played;
        // The block ends the session before Replay opens its file; the report is taken inside,
        // while the session is still alive.
        using (var s = new GameSession(new GameOptions { Seed = 3, DataDir = Path.Combine(f.Root, "persistent"), Autopilot = true, RecordPath = file }))
        {
            for (int i = 0; i < 60 * 180; i++) s.Step(1f / 60f);
            played = s.BuildReport();
        }
        var replayed = Replay(f, file);
        Assert.Equal(60 * 180, (int)replayed["frames"]!);
        Assert.Equal(Strip(played), Strip(replayed));
    }

    [Theory]
    [InlineData("")]
    [InlineData("KRREC")]
    [InlineData("NOTAREC\u0001\u0002\u0003\u0004")]
    public void A_file_that_is_not_a_whole_recording_header_is_refused(string text)
    {
        using var f = new SettingsFixture(app: "");
        var file = Path.Combine(f.Root, "bad.krrec");
        File.WriteAllText(file, text);
        // The constructor is expected to throw. Dispose matters just when it does not, so that a
        // failing test does not keep the file open.
        Assert.Throws<InvalidDataException>(() => new RunRecording.Reader(file).Dispose());
    }

    [Fact]
    public void A_recording_cut_inside_a_frame_ends_at_its_last_whole_frame()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var file = Path.Combine(f.Root, "cut.krrec");
        using (var s = new GameSession(new GameOptions { Seed = 3, DataDir = Path.Combine(f.Root, "persistent"), Autopilot = true, RecordPath = file }))
            for (int i = 0; i < 100; i++) s.Step(1f / 60f);
        var bytes = File.ReadAllBytes(file);
        // Dropping 7 bytes cuts into the last of the 100 recorded frames, so 99 whole ones remain
        // and the replay ends there without an error.
        File.WriteAllBytes(file, bytes[..^7]);
        var replayed = Replay(f, file);
        Assert.Equal(99, (int)replayed["frames"]!);
    }

    /// <summary>
    /// A click pressed and released inside one frame (a trackpad tap) on the title's Play button is kept by
    /// the recording: the replay starts the run as the session did.
    /// </summary>
    [Fact]
    public void A_click_inside_one_frame_is_recorded_and_replays()
    {
        using var f = new SettingsFixture(app: "", shippedTables: true);
        var file = Path.Combine(f.Root, "tap.krrec");
        JsonObject played;
        using (var s = new GameSession(new GameOptions { Seed = 4, DataDir = Path.Combine(f.Root, "persistent"), RecordPath = file }))
        {
            // The screen is looked up again on each call because it may not exist during the first
            // frames; the wait below treats null as not shown.
            var title = () => s.Run.Screens?.IdolMenuVC;
            for (int i = 0; i < 1200 && title()?.IsShown != true; i++) { s.Scene.Input.BeginFrame(); s.Step(1f / 60f); }
            // Well into the title, as a player who looks before clicking.
            for (int i = 0; i < 120; i++) { s.Scene.Input.BeginFrame(); s.Step(1f / 60f); }
            var play = title()!.PlayButton!.Rect;
            // The button's rectangle is in the UI's virtual units and the mouse works in screen
            // units, so its centre is converted before use.
            var at = KestanRun.Engine.UI.UIRoot.For(s.Scene)!.VirtualToScreen(new System.Numerics.Vector2(play.x + play.width * 0.5f, play.y + play.height * 0.5f));
            for (int i = 0; i < 60; i++)
            {
                var input = s.Scene.Input;
                input.BeginFrame();
                input.MousePosition = at;
                // The pointer rests on the button for two frames before the click, and the frames
                // left over give the run time to start and be counted.
                if (i == 2) input.QueueMouseClick(MouseButton.Left);
                s.Step(1f / 60f);
            }
            played = s.BuildReport();
        }
        // Without this check a click that missed the button would leave two matching reports with
        // no run in either.
        Assert.Equal(1, (int)played["runs"]!);
        var replayed = Replay(f, file);
        Assert.Equal(Strip(played), Strip(replayed));
    }
}
