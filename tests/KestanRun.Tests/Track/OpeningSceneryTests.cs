using System.Numerics;
using KestanRun.Engine;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Track;

/// <summary>
/// The scenery round the start of a run shows for its first seconds while the track is laid from the start
/// line on. A track that falls away at once must not run under that scenery's ground: the runner would be
/// buried to the neck in one flat colour, with the track and its obstacles hidden.
/// </summary>
public sealed class OpeningSceneryTests
{
    [Fact]
    public void A_track_that_falls_away_at_the_start_is_never_hidden_under_the_opening_ground()
    {
        using var f = new SessionFixture(1, settings: "starting-envset = 3\ntutorial-off = true\ndebug-track-segment = FieldsUndulateDown, FieldsStraight\n", autopilot: true);
        var blocked = new List<string>();
        float lowest = 0f;
        bool sawOpening = false;
        for (int fr = 0; fr < 60 * 12 && blocked.Count < 5; fr++)
        {
            f.Step(1f / 60f);
            if (!f.Controller.IsGameStarted || !f.Controller.StartingSetPieceOn) continue;
            sawOpening = true;
            var cam = f.Scene.Render.MainCamera!;
            var feet = f.Player.transform.position;
            lowest = MathF.Min(lowest, feet.Y);
            if (Sightline.FirstBlocker(f.Scene, f.Player.transform, cam.transform.position, feet + Vector3.UnitY * 1.1f) is { } what)
                blocked.Add($"{f.Controller.TimeSinceGameStart:F1} s in, runner at {feet}: {what}");
        }
        Assert.True(sawOpening, "the run never showed its opening scenery");
        Assert.True(lowest < -1f, $"the track never fell below the start ({lowest:F1})");
        Assert.True(blocked.Count == 0, string.Join("\n", blocked));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_opening_scenery_stands_behind_and_beside_the_start_and_never_over_the_track_ahead(int set)
    {
        using var f = new SessionFixture(1, settings: $"starting-envset = {set}\ntutorial-off = true\n");
        f.Controller.OnRestartClickedUI();
        var intro = f.Controller.trackRoot!;
        float introEnd = intro.CachedPosition.Z + MathF.Max(intro.GeneratedPathLength, intro.EstimatedPathLength);
        var root = f.Controller.StartingSetPiece!.Transform;
        var all = new List<Transform>();
        void Walk(Transform t) { all.Add(t); foreach (var k in t.Children) Walk(k); }
        Walk(root);
        int drawn = 0;
        foreach (var t in all)
        {
            var mr = t.GameObject.GetComponent<MeshRenderer>();
            if (mr?.Mesh == null || !t.GameObject.activeInHierarchy) continue;
            drawn++;
            var m = t.localToWorldMatrix;
            foreach (var v in mr.Mesh.Vertices)
                Assert.True(Vector3.Transform(v, m).Z <= introEnd + 0.01f, $"{t.GameObject.Name} reaches {Vector3.Transform(v, m).Z:F1}, past the intro piece's end at {introEnd:F1}");
        }
        Assert.True(drawn > 5, $"only {drawn} pieces of opening scenery");
    }
}
