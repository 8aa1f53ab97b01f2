using Xunit.Abstractions;
using KestanRun.Flow;
using KestanRun.Tests.Desktop;
using KestanRun.Content;
using KestanRun.Track;
using KestanRun.UI;
using KestanRun.Tests.Game;

namespace KestanRun.Tests.Track;

/// <summary>Set changes through the transition tunnel, played headless through the real scene.</summary>
public class EnvironmentTransitionTests
{
    // From Glimmerfen, every sign pointing to Quarryline; no balloon ride, so the track stays on the ground
    // where the signs are. Seeds 24 and 11 follow a sign there within six minutes, seed 11 at its first sign.
    private const string ToQuarryline = "starting-envset = 1\ntransition-sign-preferred-choice = 3\nballoon-enabled = false";

    [Fact]
    public void Coming_up_to_a_sign_shows_its_destination_over_the_signposted_branch_and_the_hint_arrow_points_there()
    {
        // Seed 14's first sign, at about 65 s, names Voru Dovora on the right-hand branch.
        using var f = new SessionFixture(seed: 14, settings: "starting-envset = 1\nballoon-enabled = false", autopilot: true);
        var label = f.Scene.Find("TransitionSign")!.GetComponent<TransitionSignLabel>()!;
        TrackPiece? sign = null;
        for (int i = 0; i < 60 * 90 && label.ShownDestination < 0; i++)
        {
            f.Step(1f / 60f);
            sign = TransitionSignLabel.SignAhead(f.Player.OnTrackPiece, label.LookAhead);
        }
        Assert.NotNull(sign);
        Assert.Equal(sign!.TransitionSignDestinationId, label.ShownDestination);
        Assert.Equal(sign.MainLeftGoesToTransitionTunnel, label.ShownLeft);
        string title = f.Session.World.Sets.AllDict[sign.TransitionSignDestinationId].Title;
        Assert.Equal(sign.MainLeftGoesToTransitionTunnel ? "< " + title : title + " >", label.ShownText);
        Assert.Equal((EnvironmentSetIds.VoruDovora, false), (label.ShownDestination, label.ShownLeft));
        // A first sign also raises the change hint (once per installation): its arrow points the same way.
        for (int i = 0; i < 60 * 5 && !f.Controller.Tutorial.EnvChangeHintShowing; i++) f.Step(1f / 60f);
        Assert.True(f.Controller.Tutorial.EnvChangeHintShowing, "no change hint at the first sign");
        Assert.Equal(sign.MainLeftGoesToTransitionTunnel ? 90f : -90f, f.Controller.Tutorial.EnvChangeHintArrowDegrees);
        // Once the runner is past the junction the words go.
        for (int i = 0; i < 60 * 10 && label.ShownDestination >= 0; i++) f.Step(1f / 60f);
        Assert.Equal((-1, ""), (label.ShownDestination, label.ShownText));
    }

    [Fact]
    public void Fast_travel_asks_for_the_change_once_and_the_run_lands_in_that_set_through_the_tunnel()
    {
        using var f = new SessionFixture(seed: 5, settings: "starting-envset = 1\nballoon-enabled = false", autopilot: true);
        var w = f.Session.World;
        f.Step(1f / 60f, 300);
        var changes = new List<int>();
        w.Events.EnvironmentChanged.Add(changes.Add);
        // Not to the set being played, nor to one that is not here; once asked, not again until it is done.
        Assert.False(w.Switcher.FastTravelTo(EnvironmentSetIds.Glimmerfen));
        Assert.False(w.Switcher.FastTravelTo(42));
        Assert.True(w.Switcher.FastTravelTo(EnvironmentSetIds.Spirehold));
        Assert.False(w.Switcher.FastTravelTo(EnvironmentSetIds.Quarryline));
        Assert.Equal((true, EnvironmentSetIds.Spirehold), (f.Controller.Environments.EnvChangeHint.Showing, f.Controller.Environments.EnvChangeHint.DestinationId));
        // No sign on the way: a new one would start the way to the tunnel again.
        int signs = 0;
        w.Events.PieceEntered.Add((o, n) => { if (changes.Count == 0 && n != null && n.TrackType == PieceType.kTPEnvSetJunction) signs++; });
        for (int i = 0; i < 60 * 60 * 3 && changes.Count == 0; i++) f.Step(1f / 60f);
        Assert.Equal(0, signs);
        Assert.Equal(new[] { EnvironmentSetIds.Spirehold }, changes);
        Assert.Equal(EnvironmentSetIds.Spirehold, w.Sets.CurrentSetId);
        Assert.Equal(0, f.Session.Tally.Deaths);
    }

    [Fact]
    public void A_fast_travel_ticket_carries_the_runner_into_the_chosen_set_through_the_tunnel_and_one_asked_during_a_change_is_refused()
    {
        using var f = new SessionFixture(seed: 5, settings: "starting-envset = 1\nballoon-enabled = false", autopilot: true);
        var w = f.Session.World;
        f.Step(1f / 60f, 300);
        int ticket = RunEnvironments.FastTravelConsumableId(EnvironmentSetIds.Quarryline);
        var stats = f.Run.Profile!.Player;
        stats.ConsumablesPurchasedQuantity[ticket] = 2;
        var changes = new List<int>();
        w.Events.EnvironmentChanged.Add(changes.Add);

        Assert.True(f.Controller.Environments.FastTravelTo(EnvironmentSetIds.Quarryline), f.Controller.Environments.FastTravelRefusal);
        Assert.Equal(1, stats.GetConsumableCount(ticket));
        bool refusedDuringChange = false;
        for (int i = 0; i < 60 * 60 * 3 && changes.Count == 0; i++)
        {
            f.Step(1f / 60f);
            // Once the switcher is at work, a second ticket waits: refused, and kept.
            if (!refusedDuringChange && w.Switcher.WantNewEnvironmentSet && !f.Player.HasFastTravel)
            {
                Assert.False(f.Controller.Environments.FastTravelTo(EnvironmentSetIds.Spirehold));
                Assert.Equal(1, stats.GetConsumableCount(ticket));
                refusedDuringChange = true;
            }
        }
        Assert.Equal(new[] { EnvironmentSetIds.Quarryline }, changes);
        Assert.Equal(EnvironmentSetIds.Quarryline, w.Sets.CurrentSetId);
        Assert.True(refusedDuringChange, "the carry never handed over to the switcher");
        Assert.False(f.Player.HasFastTravel);
        Assert.Equal(0, f.Session.Tally.Deaths);
    }

    internal static (int Followed, int Passed, int Changes) SignsIn(int seed)
    {
        using var f = new SessionFixture(seed: seed, settings: "starting-envset = 1\nballoon-enabled = false", autopilot: true);
        int changes = 0;
        f.Session.World.Events.EnvironmentChanged.Add(_ => changes++);
        f.Step(1f / 60f, 15_000);
        Assert.Equal(0, f.Session.Tally.Deaths);
        var pilot = f.Session.Autopilot!;
        // A sign still ahead of its tunnel at the end is not counted as a change yet.
        bool changing = f.Session.World.Switcher.WantNewEnvironmentSet || !EnvironmentSetSwitcher.IsInactive(f.Run);
        return (pilot.SignsFollowed - (changing ? 1 : 0), pilot.SignsPassed, changes);
    }

    [Theory]
    [InlineData(24, EnvironmentSetIds.Quarryline)]
    [InlineData(11, EnvironmentSetIds.Quarryline)]
    public void A_long_autopilot_run_changes_set_through_the_tunnel(int seed, int destination)
    {
        using var f = new SessionFixture(seed: seed, settings: ToQuarryline, autopilot: true);
        var w = f.Session.World;
        var changes = new List<int>();
        w.Events.EnvironmentChanged.Add(changes.Add);
        var states = new List<EnvironmentSetSwitcher.SwitchState>();
        w.Events.SetChangeStepped.Add((s, _) => states.Add(s));
        var origin = w.Builder.RowsOfSet(EnvironmentSetIds.Glimmerfen);
        float peakFade = 0f, peakDensity = 0f;
        bool sawTunnelFog = false;
        for (int i = 0; i < 60 * 60 * 6 && changes.Count == 0; i++)
        {
            f.Step(1f / 60f);
            peakDensity = MathF.Max(peakDensity, f.Player.Fog.FogDensity);
            peakFade = MathF.Max(peakFade, f.Scene.Render.ScreenFade.a);
            if (f.Player.Fog.FogTransition && f.Scene.Render.FogEndDistance < 80f) sawTunnelFog = true;
        }

        // Once, to the set the sign named, after the states in their order.
        Assert.Equal(new[] { destination }, changes);
        Assert.Equal(destination, w.Sets.CurrentSetId);
        Assert.Equal(destination, w.Builder.CurrentEnvironmentSetId);
        Assert.Contains(EnvironmentSetSwitcher.SwitchState.deletingPools, states);
        Assert.Equal(EnvironmentSetSwitcher.SwitchState.finished, states[^2]);
        Assert.Equal(EnvironmentSetSwitcher.SwitchState.inactive, states[^1]);
        // The tunnel fog closed in and the screen went fully white on the way.
        Assert.True(sawTunnelFog, "no tunnel fog");
        Assert.Equal(1f, peakDensity);
        Assert.True(peakFade > 0.99f, $"white-out peaked at {peakFade}");

        // The catalog is the new set's: its rows are in, the old set's own rows are out.
        foreach (var row in w.Builder.RowsOfSet(destination)) Assert.Same(row, w.Builder.GetTypesFromTrackType(row.TrackType));
        foreach (var row in origin) Assert.NotSame(row, w.Builder.GetTypesFromTrackType(row.TrackType));
        Assert.Equal(destination, f.Player.OnTrackPiece!.TrackPieceDefinition!.EnvironmentSet);

        // A few seconds on, the fog and sky are the new set's and the white is gone.
        f.Step(1f / 60f, 240);
        var look = EnvironmentSetLooks.For(destination);
        Assert.Equal(0f, f.Scene.Render.ScreenFade.a);
        Assert.Equal(look.Fog, f.Scene.Render.FogColor);
        Assert.Equal(look.FogEnd, f.Scene.Render.FogEndDistance);
        Assert.Equal(look.Fog, f.Session.World.Camera.BackgroundColor);
        Assert.NotEqual(EnvironmentSetLooks.Glimmerfen.Fog, f.Scene.Render.FogColor);

        // The player's record: the set is visited and is the one saved.
        var player = w.Profile.FindPlayerStats(1)!;
        Assert.Contains(destination, player.EnvironmentsVisited);
        Assert.Contains(destination, f.Player.EnvironmentsVisitedThisRun);
        var saved = (OrderedDictionary<string, object?>)((List<object?>)w.Profile.BuildSaveRecord()["Players"]!)[0]!;
        Assert.Equal(destination, saved["savedEnvSet"]);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(0.2f)]
    public void Tunnel_fog_and_white_out_start_and_end_at_any_frame_time(float dt)
    {
        // Past the run's first obstacle: at 0.2 s frames the pilot can miss a jump, and a death freezes the fades.
        using var f = new SessionFixture(seed: 3, autopilot: true);
        f.Step(1f / 60f, 600);
        var p = f.Player;
        Assert.True(f.Controller.IsGameStarted && !p.IsDead, "the run is going");
        var r = f.Scene.Render;
        int limit = (int)MathF.Ceiling(4f / dt) + 2;

        // As the tunnel entrance starts it.
        p.Fog.FogTransition = true;
        p.Fog.FogTransitionSign = 1;
        p.Fog.FogFadeInSpeed = 0.5f;
        Until(() => p.Fog.FogTransitionSign == 0);
        Assert.Equal(p.Fog.FogDensityClamp, p.Fog.FogDensity);
        Assert.Equal(0f, r.ScreenFade.a);

        p.Fog.WhiteoutFadeIn(0.2f, 1f);
        Until(p.Fog.WhiteoutComplete);
        Assert.True(r.ScreenFade.a > 0.99f);
        p.Fog.WhiteoutFadeOut(1f);
        Until(() => !p.Fog.WhiteoutTransition);
        Assert.Equal(p.Fog.FogDensityClamp, p.Fog.FogDensity);
        Assert.Equal(0f, r.ScreenFade.a);

        p.Fog.StartFogFadeOut();
        Until(() => !p.Fog.FogTransition);
        Assert.Equal(0f, p.Fog.FogDensity);
        Assert.Equal(EnvironmentSetLooks.Vavav.Fog, r.FogColor);
        Assert.Equal(EnvironmentSetLooks.Vavav.FogStart, r.FogStartDistance);
        Assert.Equal(0, f.Session.Tally.Deaths);

        void Until(Func<bool> done)
        {
            for (int i = 0; i < limit && !done(); i++) f.Step(dt);
            Assert.True(done(), $"not done within {limit} frames of {dt} s");
        }
    }

    [Fact]
    public void A_branch_without_the_tunnel_asks_for_nothing()
    {
        // Seed 2's coin keeps the pilot to the other branch at every sign in five minutes.
        using var f = new SessionFixture(seed: 2, settings: ToQuarryline, autopilot: true);
        var w = f.Session.World;
        int signs = 0;
        w.Events.PieceEntered.Add((o, n) => { if (o != null && o.TrackType == PieceType.kTPEnvSetJunction) signs++; });
        int changes = 0;
        w.Events.EnvironmentChanged.Add(_ => changes++);
        f.Step(1f / 60f, 60 * 60 * 5);
        Assert.True(signs >= 3, $"{signs} signs passed");
        Assert.Equal((0, signs), (f.Session.Autopilot!.SignsFollowed, f.Session.Autopilot.SignsPassed));
        Assert.Equal(0, changes);
        Assert.Equal(EnvironmentSetIds.Glimmerfen, w.Sets.CurrentSetId);
    }

    [Fact]
    public void The_sign_never_names_the_set_being_played_nor_the_last_choice()
    {
        using var f = new SessionFixture(seed: 5, settings: "starting-envset = 2");
        TransitionSignDecider.Of(f.Scene).LastChoice = EnvironmentSetIds.Glimmerfen;
        for (int i = 0; i < 50; i++)
        {
            int before = TransitionSignDecider.Of(f.Scene).LastChoice;
            int d = TransitionSignDecider.Of(f.Scene).ChooseDestination(RunContext.Of(f.Scene).Sets, f.Scene.Random);
            Assert.NotEqual(EnvironmentSetIds.VoruDovora, d);
            Assert.NotEqual(before, d);
            Assert.InRange(d, 1, 4);
        }
    }
}

/// <summary>The longest set-change runs, each played in a child process.</summary>
public sealed class EnvironmentTransitionLongTests(ITestOutputHelper output)
{
    [Fact]
    public void The_autopilot_takes_the_signposted_branch_on_a_seeded_coin_flip_and_every_branch_taken_leads_through_a_tunnel() =>
        WindowChild.Check(output, typeof(InChild), nameof(InChild.The_autopilot_takes_the_signposted_branch_on_a_seeded_coin_flip_and_every_branch_taken_leads_through_a_tunnel_check));

    /// <summary>The checks a child process runs (<see cref="WindowChild"/>).</summary>
    public static class InChild
    {
        public static void The_autopilot_takes_the_signposted_branch_on_a_seeded_coin_flip_and_every_branch_taken_leads_through_a_tunnel_check(TextWriter output)
        {
            int followed = 0, passed = 0;
            foreach (var seed in new[] { 1, 3, 11, 7 })
            {
                var (f1, p1, changes) = EnvironmentTransitionTests.SignsIn(seed);
                // The same seed flips the same coins.
                var again = EnvironmentTransitionTests.SignsIn(seed);
                Assert.Equal((f1, p1, changes), again);
                // Each branch followed is one set change (no death in these runs cuts one short); a branch passed is none.
                Assert.True(f1 + p1 >= 1, $"seed {seed}: no sign met");
                Assert.Equal(f1, changes);
                followed += f1;
                passed += p1;
            }
            Assert.True(followed > 0 && passed > 0, $"{followed} signs followed, {passed} passed");
        }
    }
}
