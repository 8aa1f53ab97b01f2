/*
 * Checks the cosmetic answers to a run by raising its events or stepping a SessionFixture, then
 * reading the feedback components back. Each session has a fixed seed, and most tests step two
 * frames, start the game through the controller's starter and step again before they look. Events
 * are raised straight on the run's event set, so a crash or a pickup is tested without playing up
 * to one. The extension methods at the end fetch the camera's feel component and the scene tuning
 * for the camera tests.
 */
using System.Globalization;
using KestanRun.Cameras;
using KestanRun.Content.Character;
using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;
using KestanRun.Tests.Game;
using KestanRun.Track;
using KestanRun.UI;

namespace KestanRun.Tests.Content;

/// <summary>
/// What the player sees answer what they cause (sparks, the crash flash, the score bonus's points), the
/// sense of speed on the camera, the runner's shadow and the character's collider: all of it cosmetic,
/// from pools made once, and never drawing from the game's random generator.
/// </summary>
public class RunFeedbackTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Each name must match a case in Cause, whose switch has no default: a name without a case
    /// raises nothing, and the theory then fails because no spark is alive.
    /// </summary>
    public static IEnumerable<object[]> Causes() => new[]
    {
        new object[] { "coin" }, new object[] { "gem" }, new object[] { "star" }, new object[] { "score power" },
        new object[] { "magnet" }, new object[] { "boost end" }, new object[] { "poof end" }, new object[] { "stumble" },
        new object[] { "crash" }, new object[] { "consumable" },
    };

    private static void Cause(RunEvents ev, string what)
    {
        switch (what)
        {
            case "coin": ev.CoinCollected.Raise(1); break;
            case "gem": ev.PickupCollected.Raise((int)BonusItemType.Gem); break;
            case "star": ev.PickupCollected.Raise((int)BonusItemType.ScoreBonus); break;
            case "score power": ev.PowerUsed.Raise((int)PowerType.InstaScoreBonus); break;
            case "magnet": ev.MagnetStarted.Raise(); break;
            case "boost end": ev.BoostEnded.Raise(); break;
            case "poof end": ev.PoofEnded.Raise(); break;
            case "stumble": ev.Stumbled.Raise(); break;
            case "crash": ev.Crashed.Raise(DeathTypes.SceneryRock); break;
            case "consumable": ev.ConsumableUsed.Raise(3); break;
        }
    }

    [Theory]
    [MemberData(nameof(Causes))]
    public void Each_thing_the_player_causes_throws_sparks_from_a_fixed_pool_without_touching_the_game_random(string what)
    {
        using var f = new SessionFixture(3);
        f.Step(Dt, 2);
        f.Controller.Starter.StartGame();
        f.Step(Dt, 40);
        var feedback = f.Player.GetComponent<RunFeedback>()!;
        var sparks = feedback.Sparks!;
        // Counted once the session is running, so the equal count at the end shows that twelve
        // bursts and their fading added no scene object.
        int objects = f.Scene.ObjectCount;
        Assert.Equal(0, sparks.Alive);
        // The state is compared right after the raises, with no step in between, so only the event
        // handlers could have moved the generator.
        var before = f.Scene.Random.State;
        // Many times over: a full pool reuses its oldest sparks and never grows.
        for (int i = 0; i < 12; i++) Cause(f.Run.Events!, what);
        Assert.Equal(before, f.Scene.Random.State);
        Assert.InRange(sparks.Alive, 1, RunFeedback.SparkCapacity);
        f.Step(Dt);
        Assert.True(sparks.Object.activeInHierarchy, "the sparks are not drawn");
        // Ninety more frames are 1.5 s, by which time the last spark must have died and the object
        // that draws them must be switched off.
        f.Step(Dt, 90);
        Assert.Equal(0, sparks.Alive);
        Assert.False(sparks.Object.activeSelf);
        Assert.Equal(objects, f.Scene.ObjectCount);
    }

    [Fact]
    public void The_same_seed_throws_the_same_sparks()
    {
        // Builds a whole new session on each call, so the final comparison is between two
        // independent runs with one seed. Positions become text with four decimals in the
        // invariant culture, which makes the comparison exact at that rounding.
        string Sparks()
        {
            using var f = new SessionFixture(5);
            f.Step(Dt, 2);
            f.Controller.Starter.StartGame();
            f.Step(Dt, 10);
            f.Run.Events!.Crashed.Raise(DeathTypes.SceneryTree);
            f.Step(Dt, 3);
            var mesh = f.Player.GetComponent<RunFeedback>()!.Sparks!.Object.GetComponent<MeshRenderer>()!.Mesh!;
            return string.Join(";", mesh.Vertices.Take(60).Select(v => v.ToString("F4", CultureInfo.InvariantCulture)));
        }
        Assert.Equal(Sparks(), Sparks());
    }

    [Fact]
    public void The_view_widens_with_speed_within_the_visibility_tests_angle_and_lines_show_only_near_the_top()
    {
        using var f = new SessionFixture(3, autopilot: true);
        // Nothing here starts the game directly: the test waits for the autopilot fixture to do
        // so, for at most 600 frames (10 s).
        for (int i = 0; i < 600 && !f.Controller.IsGameStarted; i++) f.Step(Dt);
        Assert.True(f.Controller.IsGameStarted);
        var feel = f.Run.MainCameraFeel();
        var cam = f.Controller.MainCamera!;
        float baseFov = f.Run.Tuning().CameraFieldOfView;
        f.Step(Dt, 20);
        Assert.True(feel.Widening < 1f, $"widened by {feel.Widening} at the start");
        Assert.Equal(0f, feel.SpeedLines);

        // Carried through both the top-speed frames and the boost, because the upper bound applies
        // to the widest view seen on any of those frames, not to the last one.
        float widest = 0f;
        for (int i = 0; i < 150; i++)
        {
            // Set again before each step, so that whatever a step does to the speed, the next one
            // begins at the top speed.
            f.Player.SetPlayerVelocity(f.Player.MaxRunVelocity);
            f.Step(Dt);
            widest = MathF.Max(widest, cam.FieldOfView);
        }
        Assert.True(cam.FieldOfView > baseFov + feel.SpeedFovWiden * 0.9f, $"field of view {cam.FieldOfView} at top speed");
        Assert.True(feel.SpeedLines > 0.8f, $"speed lines {feel.SpeedLines} at top speed");
        // A boost runs past the top speed: the view stays inside what the track's visibility test allows for.
        f.Player.Powers.StartBoost(400f);
        for (int i = 0; i < 200; i++) { f.Step(Dt); widest = MathF.Max(widest, cam.FieldOfView); }
        Assert.InRange(widest, baseFov, CameraFeel.MaxFieldOfView);
    }

    [Fact]
    public void A_crash_flashes_and_shakes_the_view_and_the_flash_fades()
    {
        using var f = new SessionFixture(3);
        f.Step(Dt, 2);
        f.Controller.Starter.StartGame();
        f.Step(Dt, 30);
        var feel = f.Run.MainCameraFeel();
        Assert.Equal(0f, feel.Flash);
        f.Run.Events!.Crashed.Raise(DeathTypes.SceneryRock);
        // Read with no step after the raise: the flash must be full as soon as the event has been
        // handled.
        Assert.Equal(1f, feel.Flash);
        Assert.True(f.Run.Camera!.IsCameraShaking);
        // The cast drops a part frame, so two frames are added to land past the end of the flash.
        f.Step(Dt, (int)(feel.FlashSeconds / Dt) + 2);
        Assert.Equal(0f, feel.Flash);
    }

    /// <summary>
    /// One of the two arguments is -1, meaning "not this cause": the first row raises a pickup, the
    /// second a used power.
    /// </summary>
    [Theory]
    [InlineData((int)BonusItemType.ScoreBonus, -1)]
    [InlineData(-1, (int)PowerType.InstaScoreBonus)]
    public void A_score_bonus_shows_its_points_beside_the_score_and_they_fade(int pickup, int power)
    {
        using var f = new SessionFixture(3);
        var hud = f.Run.Screens!.InGameVC!;
        hud.appear();
        var popup = hud.ScorePopup!;
        // A multiplier other than 1 shows whether it is applied: a bonus worth 500 would have to
        // appear as 1500.
        f.Player.ScoreMultiplier = 3;
        if (pickup >= 0) f.Run.Events!.PickupCollected.Raise(pickup);
        else f.Run.Events!.PowerUsed.Raise(power);
        long points = 3L * (pickup >= 0 ? f.Run.Profile!.GetScoreBonusPickupValue() : InstaScoreBonus.addScore);
        Assert.True(points > 0);
        Assert.True(popup.Showing);
        Assert.Equal(points, popup.Shown);
        // Half the popup's time leaves it showing; the full time on top of that makes one and a
        // half times its length, so it must be gone and the score label back at its normal scale.
        popup.Tick(ScoreBonusPopup.Seconds / 2f);
        Assert.True(popup.Showing);
        popup.Tick(ScoreBonusPopup.Seconds);
        Assert.False(popup.Showing);
        Assert.Equal(1f, hud.ScoreLabel!.Scale.X, 4);
        // Another kind of pickup shows nothing.
        f.Run.Events!.PickupCollected.Raise((int)BonusItemType.Gem);
        Assert.False(popup.Showing);
    }

    /// <summary>
    /// The first number is the radius put in the profile, the second the one the collider must get.
    /// The last two rows lie outside the allowed range and must come back as its limits.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(0.34f, 0.34f)]
    [InlineData(1f, RunnerCharacter.MaxColliderRadius)]
    [InlineData(0.05f, RunnerCharacter.MinColliderRadius)]
    public void A_characters_collider_radius_is_applied_and_its_centre_rises_by_the_extra_radius_standing_and_sliding(float radius, float applied)
    {
        using var f = new SessionFixture(3);
        f.Step(Dt, 2);
        var p = f.Player;
        f.Run.Profile!.GetActiveCharacter()!.ColliderRadius = radius;
        // The new radius reaches the collider through this call, so it has to come after the
        // profile is changed.
        p.Character.SetupCharacter();
        // Measured from a radius of 0.3: for 0.34 the lift is 0.04, which puts the centre at 0.64
        // standing and 0.24 sliding.
        float lift = applied - 0.3f;
        Assert.Equal(applied, p.PlayerCollider!.Radius, 5);
        Assert.Equal(0.6f + lift, p.PlayerCollider.Center.Y, 5);
        f.Controller.Starter.StartGame();
        f.Step(Dt, 40);
        Assert.True(p.Actions.Slide(false));
        Assert.Equal(0.2f + lift, p.PlayerCollider.Center.Y, 5);
        // One second is enough for the slide to end, after which the centre must be back at its
        // standing height, lift included.
        f.Step(Dt, 60);
        Assert.False(p.IsSliding);
        Assert.Equal(0.6f + lift, p.PlayerCollider.Center.Y, 5);
    }

    [Fact]
    public void The_shadow_lies_on_the_track_under_a_running_runner_and_shrinks_in_a_jump()
    {
        using var f = new SessionFixture(3);
        f.Step(Dt, 2);
        f.Controller.Starter.StartGame();
        f.Step(Dt, 60);
        var p = f.Player;
        var shadow = p.Shadow!;
        Assert.True(shadow.Shown);
        var disc = p.transform.Find("BlobShadow")!;
        Assert.Equal(p.CurrentPosition.Y + 0.03f, disc.position.Y, 3);
        // Taken while the runner is on the ground, as the size that the disc in the air is
        // compared with.
        float standing = disc.localScale.X;
        Assert.True(p.Actions.Jump(0f));
        f.Step(Dt, 15);
        // CurrentPosition stays at the height of the track while the transform rises with the
        // jump, so their difference is the height of the jump after a quarter of a second.
        Assert.True(p.transform.position.Y > p.CurrentPosition.Y + 0.5f);
        Assert.True(disc.localScale.X < standing, "the shadow does not shrink in a jump");
    }
}

internal static class RunFeedbackTestExtensions
{
    public static CameraFeel MainCameraFeel(this RunContext run) => run.Controller!.MainCamera!.GetComponent<CameraFeel>()!;
    /// <summary>
    /// Loads the tuning itself instead of asking the camera, so the test compares the widened view
    /// with the configured angle.
    /// </summary>
    public static SceneTuning Tuning(this RunContext run) => SceneTuning.Load();
}
