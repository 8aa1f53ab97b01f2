using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Tests.Runner;

/// <summary>The track's props: the tunnel's lightning, the balloons and the sitting monkeys, through the real scene on hand-laid pieces.</summary>
public class TrackPropTests
{
    private const float Speed = 12f;

    private static readonly PieceType[] Tunnel =
    {
        PieceType.kTPTransitionTunnelEntrance,
        PieceType.kTPTransitionTunnelMiddle,
        PieceType.kTPTransitionTunnelMiddle2,
        PieceType.kTPTransitionTunnelMiddle,
        PieceType.kTPTransitionTunnelExit,
    };

    private static int Frames(float seconds) => (int)MathF.Ceiling(seconds / TrackRun.Dt);

    /// <summary>A run stepped onto the first tunnel middle piece, the tunnel fog full and still.</summary>
    private static TrackRun InTheTunnel()
    {
        var r = new TrackRun(Speed, Tunnel);
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[2], 5f), "never reached the tunnel's middle");
        Assert.True(r.P.Fog.FogTransition);
        Assert.Equal(0, r.P.Fog.FogTransitionSign);
        Assert.Equal(r.P.Fog.FogDensityClamp, r.P.Fog.FogDensity);
        return r;
    }

    /// <summary>In the tunnel as above, once the piece's own lightning has struck and died away, the runner held still.</summary>
    private static TrackRun StillInTheTunnel()
    {
        var r = InTheTunnel();
        var tile = TunnelLightning.On(r.Pieces[2])!;
        Assert.True(r.StepUntil(() => tile.DidAnimate, 1f));
        r.Step(Frames(0.9f));
        Assert.Equal((r.Pieces[2], r.P.Fog.FogDensityClamp, 0f), (r.P.OnTrackPiece, r.P.Fog.FogDensity, r.P.Fog.LightningGlow));
        r.HoldSpeed(0.01f);
        return r;
    }

    /// <summary>What a stretch of frames showed of the lightning.</summary>
    private sealed record Watch(float MaxDensity, float MaxGlow, float MaxVeil, bool SawBoltA, bool SawBoltB, float EndDensity, int Sounds);

    private static Watch Observe(TrackRun r, TunnelLightning tile, float seconds)
    {
        float maxD = 0f, maxG = 0f, maxV = 0f;
        bool a = false, b = false;
        int sounds = 0;
        Action<EnemySound> heard = s => { if (s == EnemySound.Lightning) sounds++; };
        r.Run.Events!.EnemySounded.Add(heard);
        for (int i = 0; i < Frames(seconds); i++)
        {
            r.Step();
            maxD = MathF.Max(maxD, r.P.Fog.FogDensity);
            maxG = MathF.Max(maxG, r.P.Fog.LightningGlow);
            maxV = MathF.Max(maxV, r.F.Scene.Render.ScreenFade.a);
            a |= tile.BoltA!.Visible;
            b |= tile.BoltB!.Visible;
        }
        r.Run.Events!.EnemySounded.Remove(heard);
        return new Watch(maxD, maxG, maxV, a, b, r.P.Fog.FogDensity, sounds);
    }

    public enum TunnelState { FogStill, FogOff, WhiteoutWaiting }

    [Theory]
    [InlineData(TunnelState.FogStill, true)]
    [InlineData(TunnelState.FogOff, false)]
    [InlineData(TunnelState.WhiteoutWaiting, false)]
    public void Lightning_strikes_on_the_touch_only_in_the_still_tunnel_fog_and_pulses_the_fog_up_and_back(TunnelState state, bool strikes)
    {
        using var r = InTheTunnel();
        var piece = r.Pieces[3];
        var tile = TunnelLightning.On(piece);
        Assert.NotNull(tile);
        Assert.False(tile!.DidAnimate);
        if (state == TunnelState.FogOff) { r.P.Fog.FogTransition = false; r.P.Fog.FogDensity = 0f; }
        // A white-out asked for far enough ahead that its own flash does not come in this stretch.
        if (state == TunnelState.WhiteoutWaiting) r.P.Fog.WhiteoutFadeIn(0.2f, 10f);
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == piece, 3f));
        Assert.False(tile.DidAnimate);
        int before = r.P.Fog.LightningFlashes;
        float floor = r.P.Fog.FogDensity;
        var w = Observe(r, tile, 1.0f);

        Assert.Equal(strikes, tile.DidAnimate);
        Assert.Equal(strikes ? 1 : 0, r.P.Fog.LightningFlashes - before);
        Assert.Equal(strikes, w.SawBoltA && w.SawBoltB);
        Assert.Equal(strikes ? 1 : 0, w.Sounds);
        if (strikes)
        {
            Assert.InRange(w.MaxDensity, tile.MinFogMax, tile.MaxFogMax + 1e-4f);
            Assert.Equal(1f, w.MaxGlow, 2);
            Assert.True(w.MaxVeil > 0.3f, $"the flash hardly shows: veil {w.MaxVeil}");
        }
        else
        {
            Assert.Equal(floor, w.MaxDensity, 4);
            Assert.Equal(0f, w.MaxGlow);
        }
        // Back on the floor it started from, unlit.
        Assert.Equal(floor, w.EndDensity, 4);
        Assert.Equal(0f, r.P.Fog.LightningGlow);
    }

    [Fact]
    public void The_lightning_strikes_once_per_use_of_its_piece_and_again_when_the_piece_comes_back_from_the_pool()
    {
        using var r = InTheTunnel();
        var tile = TunnelLightning.On(r.Pieces[3])!;
        Assert.True(r.StepUntil(() => tile.DidAnimate, 3f));
        int flashes = r.P.Fog.LightningFlashes;
        tile.OnRunnerTouched(r.P);
        Assert.Equal(flashes, r.P.Fog.LightningFlashes);

        // Its art back in the pool and out again: rewound.
        tile.OnDespawned();
        tile.OnSpawned();
        Assert.False(tile.DidAnimate);
        Assert.False(tile.BoltA!.Visible || tile.BoltB!.Visible);
    }

    [Theory]
    // The switcher's values: the flash 0.5 s before the fade, done before it starts.
    [InlineData(1.0f, true, true)]
    // Asked with less than the flash's own length to go: the fade starts while the flash is still falling.
    [InlineData(0.3f, true, true)]
    [InlineData(0.0f, true, false)]
    // Not on a middle piece: no lightning.
    [InlineData(1.0f, false, false)]
    public void The_white_out_flashes_first_on_a_middle_piece_and_always_completes_and_clears(float delay, bool onMiddle, bool flashes)
    {
        using var r = onMiddle ? StillInTheTunnel() : new TrackRun(Speed, Tunnel);
        var p = r.P;
        if (!onMiddle)
        {
            Assert.True(r.StepUntil(() => p.Fog.FogTransition && p.Fog.FogTransitionSign == 0, 3f));
            Assert.Equal(PieceType.kTPTransitionTunnelEntrance, p.OnTrackPiece!.TrackType);
        }
        // The runner held where it is: the piece it stands on when the delay passes 0.5 s decides.
        r.HoldSpeed(0.01f);
        int before = p.Fog.LightningFlashes;
        p.Fog.WhiteoutFadeIn(0.2f, delay);
        float peakBeforeWhite = 0f;
        for (int i = 0; i < Frames(3f) && !p.Fog.WhiteoutComplete(); i++)
        {
            r.Step();
            if (p.Fog.WhiteoutTransitionSign == 0 && p.Fog.WhiteoutDelay) peakBeforeWhite = MathF.Max(peakBeforeWhite, p.Fog.FogDensity);
        }
        Assert.True(p.Fog.WhiteoutComplete(), "the white-out never completed");
        Assert.Equal(flashes ? 1 : 0, p.Fog.LightningFlashes - before);
        if (flashes && delay >= 0.5f) Assert.Equal(0.2f, peakBeforeWhite, 3);
        // It stays white until told otherwise (nothing left pulling it down).
        r.Step(Frames(1f));
        Assert.True(p.Fog.WhiteoutComplete(), $"white no more: {p.Fog.FogDensity}");

        p.Fog.WhiteoutFadeOut(1f);
        Assert.True(r.StepUntil(() => !p.Fog.WhiteoutTransition, 3f));
        r.Step(Frames(1f));
        Assert.Equal(p.Fog.FogDensityClamp, p.Fog.FogDensity, 4);
        Assert.Equal(0f, p.Fog.LightningGlow);
    }

    [Fact]
    public void A_flash_still_rising_when_the_fog_fades_out_ends_with_the_fog_and_never_comes_back()
    {
        using var r = StillInTheTunnel();
        var p = r.P;
        p.Fog.LightningFlash(0f, 0.4f, 0.15f);
        r.Step(3);
        Assert.True(p.Fog.FogDensity > p.Fog.FogDensityClamp && p.Fog.LightningGlow > 0f, $"rising: {p.Fog.FogDensity} {p.Fog.LightningGlow} {p.Fog.FogTransitionSign} {p.Fog.WhiteoutTransitionSign} {p.OnTrackPiece!.TrackType}");
        p.Fog.StartFogFadeOut();
        Assert.True(r.StepUntil(() => !p.Fog.FogTransition, 3f));
        Assert.Equal(0f, p.Fog.FogDensity);
        Assert.Equal(0f, p.Fog.LightningGlow);

        // The next tunnel's fog, full and still: nothing left over from the old flash moves it.
        p.Fog.FogTransition = true;
        p.Fog.FogTransitionSign = 0;
        p.Fog.FogDensity = p.Fog.FogDensityClamp;
        r.Step(Frames(1f));
        Assert.Equal(p.Fog.FogDensityClamp, p.Fog.FogDensity);
    }

    [Fact]
    public void The_balloon_moored_at_the_deck_stirs_as_the_runner_comes_goes_on_boarding_and_is_back_when_its_piece_is_reused()
    {
        using var r = new TrackRun(10f, PieceType.kTPStraightFlat, PieceType.kTPBalloonEntrance, PieceType.kTPBalloonExit);
        var deck = r.Pieces[2];
        var parked = deck.CurrentAttachments!.OfType<BalloonEntrance>().Single();
        Assert.True(parked.Balloon!.Visible);
        Assert.False(parked.Played);
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[1], 3f));
        r.Step();
        Assert.True(parked.Played, "it stirs as the runner comes near");
        Assert.True(parked.Balloon.Visible);

        Assert.True(r.StepUntil(() => r.P.IsOnBalloon, 6f), "never boarded");
        r.Step();
        Assert.False(parked.Balloon.Visible);
        Assert.True(r.StepUntil(() => r.P.OnTrackPiece == r.Pieces[3], 6f));
        Assert.False(parked.Balloon.Visible);

        // Its art back in the pool and out again: moored and ready to stir again.
        parked.OnDespawned();
        parked.OnSpawned();
        Assert.True(parked.Balloon.Visible);
        Assert.False(parked.Played);
    }
}
