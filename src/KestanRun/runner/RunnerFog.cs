using KestanRun.Config;
using KestanRun.Content;
using KestanRun.Enemies;
using KestanRun.Engine;
using KestanRun.Track;

namespace KestanRun.Runner;

/// <summary>
/// The runner drives the scene's fog around a transition tunnel: a light white fog that rises on the
/// entrance and falls after the exit, and the white-out that hides the world while the set changes.
/// <see cref="FogDensity"/> is the one value: 0 is the set's own haze, <see cref="FogDensityClamp"/> the
/// full tunnel fog and 1 a white screen (the sky drawing turns it into fog and a full-screen fade).
/// </summary>
public sealed class RunnerFog
{
    private readonly PlayerRunner runner;

    public RunnerFog(PlayerRunner runner) { this.runner = runner; }

    public float FogFadeInSpeed { get; set; } = 3f;
    public float FogFadeOutSpeed { get; set; } = 3f;
    public float FogDensityClamp { get; set; } = 0.06f;
    public bool FogTransition { get; set; }
    public int FogTransitionSign { get; set; }
    public float WhiteoutFadeInSpeed { get; set; } = 1f;
    public float WhiteoutFadeOutSpeed { get; set; } = 1f;
    public bool WhiteoutTransition { get; set; }
    public int WhiteoutTransitionSign { get; set; }
    public bool WhiteoutDelay { get; set; }
    public bool WhiteoutPreFlash { get; set; }
    private Countdown whiteoutWait;
    /// <summary>Seconds until a delayed white-out begins; setting it starts the wait again.</summary>
    public float whiteoutDelayTime { get => whiteoutWait.Left; set => whiteoutWait.Start(value); }
    /// <summary>The scene fog's density: 0 none, the clamp in a tunnel, 1 white.</summary>
    public float FogDensity { get; set; }
    /// <summary>Lightning flashes begun in a tunnel: a tile's bolt, or the one just before a white-out.</summary>
    public int LightningFlashes { get; set; }

    // The lightning's fog pulse: waiting out its delay, rising to its maximum, falling back to its floor.
    private enum FlashPhase { None, Delay, Rising, Falling }
    private FlashPhase flashPhase;
    private Countdown flashDelay;
    private float flashDuration, flashMax, flashFloor;

    private Notify? fogLog;
    private Notify FogLog => LazyInitializer.EnsureInitialized(ref fogLog, static () => new Notify("PlayerRunner"));

    private SkyboxMaterials? GetSkyboxMaterials() => runner.Run.Sky;

    // After the runner has moved along its piece: the tunnel fog starts on the entrance, then both fades advance.
    internal void StepSceneFog(float dt)
    {
        var piece = runner.OnTrackPiece;
        if (piece != null && piece.TrackType == PieceType.kTPTransitionTunnelEntrance && !FogTransition)
        {
            FogDensity = 0f;
            FogTransition = true;
            FogTransitionSign = 1;
            FogFadeInSpeed = 0.5f;
            FogDensityClamp = 0.06f;
            var sky = GetSkyboxMaterials();
            if (sky != null)
            {
                sky.SetTintColorToWhite();
                sky.FadeInTint(0.5f, 1f);
            }
        }
        if (WhiteoutTransition) StepWhiteout(dt, piece);
        else if (FogTransition) StepTunnelFog(dt);
        StepLightningFlash(dt);
    }

    /// <summary>
    /// A lightning flash in the tunnel fog: after <paramref name="delay"/> seconds the density rises to
    /// <paramref name="fogDensityMax"/> over a quarter of <paramref name="duration"/> and falls back over the
    /// rest, to the density it rose from. It moves only while the tunnel fog is on and still: one that has
    /// not begun waits for that, and one under way when a fade (the fog's or a white-out's) begins ends
    /// there, the fade carrying the density on to its own end. Left to run on, a falling flash would pull a
    /// finished white-out back down from white, and one frozen by the fade-out would rise again in the
    /// next tunnel.
    /// </summary>
    public void LightningFlash(float delay, float duration, float fogDensityMax)
    {
        // A flash over one under way rises from where that one is and keeps its floor, so the two
        // together still end where the first began.
        flashPhase = flashPhase is FlashPhase.Rising or FlashPhase.Falling ? FlashPhase.Rising : FlashPhase.Delay;
        flashDelay.Start(MathF.Max(0f, delay));
        flashDuration = MathF.Max(0.001f, duration);
        flashMax = fogDensityMax;
        LightningFlashes++;
    }

    /// <summary>The flash now, from 0 (none, or at its floor) to 1 (at its maximum): the sky drawing lights the scene by it.</summary>
    public float LightningGlow => flashPhase is FlashPhase.Rising or FlashPhase.Falling && flashMax > flashFloor
        ? Math.Clamp((FogDensity - flashFloor) / (flashMax - flashFloor), 0f, 1f) : 0f;

    private void StepLightningFlash(float dt)
    {
        if (flashPhase == FlashPhase.None) return;
        if (!FogTransition) { flashPhase = FlashPhase.None; return; }
        bool still = FogTransitionSign == 0 && WhiteoutTransitionSign == 0;
        if (flashPhase == FlashPhase.Delay)
        {
            flashDelay.TickToZero(dt);
            if (flashDelay.Running || !still) return;
            flashFloor = FogDensity;
            // Nothing to rise to: over already.
            if (flashMax <= flashFloor) { flashPhase = FlashPhase.None; return; }
            flashPhase = FlashPhase.Rising;
        }
        if (!still) { flashPhase = FlashPhase.None; return; }
        if (flashPhase == FlashPhase.Rising)
        {
            FogDensity += dt * flashMax / (0.25f * flashDuration);
            if (FogDensity > flashMax) { FogDensity = flashMax; flashPhase = FlashPhase.Falling; }
        }
        else
        {
            FogDensity -= dt * flashMax / (0.75f * flashDuration);
            if (FogDensity <= flashFloor) { FogDensity = flashFloor; flashPhase = FlashPhase.None; }
        }
    }

    private void StepTunnelFog(float dt)
    {
        if (FogTransitionSign > 0)
        {
            FogDensity += dt * FogDensityClamp / FogFadeInSpeed;
            if (FogDensity > FogDensityClamp) { FogDensity = FogDensityClamp; FogTransitionSign = 0; }
        }
        else if (FogTransitionSign < 0)
        {
            FogDensity -= dt * FogDensityClamp / FogFadeOutSpeed;
            if (FogDensity <= 0f) { FogDensity = 0f; FogTransitionSign = 0; FogTransition = false; }
        }
    }

    private void StepWhiteout(float dt, TrackPiece? piece)
    {
        if (WhiteoutDelay)
        {
            whiteoutWait.TickToZero(dt);
            if (WhiteoutPreFlash && whiteoutWait.Left <= 0.5f)
            {
                if (piece != null && piece.TrackType is PieceType.kTPTransitionTunnelMiddle or PieceType.kTPTransitionTunnelMiddle2)
                    TunnelLightning.On(piece)?.LightningFlash(0f, 0.4f, 0.2f);
                WhiteoutPreFlash = false;
            }
            if (!whiteoutWait.Running) { whiteoutDelayTime = 0f; WhiteoutTransitionSign = 1; WhiteoutDelay = false; }
        }
        // A tunnel fog still fading finishes first (it takes at most a second or two), so neither waits for ever.
        if (FogTransitionSign != 0) { StepTunnelFog(dt); return; }
        if (WhiteoutTransitionSign > 0)
        {
            FogDensity += dt / WhiteoutFadeInSpeed;
            if (FogDensity >= 1f) { FogDensity = 1f; WhiteoutTransitionSign = 0; }
        }
        else if (WhiteoutTransitionSign < 0)
        {
            FogDensity -= dt / WhiteoutFadeOutSpeed;
            if (FogDensity <= FogDensityClamp)
            {
                WhiteoutTransitionSign = 0;
                WhiteoutTransition = false;
                FogDensity = FogDensityClamp;
            }
        }
    }

    /// <summary>The tunnel fog falls back to the set's own haze; the sky's tint goes with it.</summary>
    public void StartFogFadeOut()
    {
        FogTransitionSign = -1;
        FogFadeOutSpeed = 1.3f;
        var sky = GetSkyboxMaterials();
        if (sky == null) { FogLog.Warning("***No skybox material to fade"); return; }
        sky.FadeOutTint(1.5f);
        sky.ResetToOriginalTintColor();
    }

    /// <summary>The screen turns white over <paramref name="fadeInSpeed"/> seconds, after <paramref name="delay"/> seconds.</summary>
    public void WhiteoutFadeIn(float fadeInSpeed, float delay)
    {
        // The white-out's sound plays on WhiteoutStarted.
        runner.Run.Events?.WhiteoutStarted.Raise(delay);
        if (delay > 0f)
        {
            whiteoutDelayTime = delay;
            WhiteoutDelay = WhiteoutPreFlash = true;
        }
        else WhiteoutTransitionSign = 1;
        WhiteoutFadeInSpeed = MathF.Max(0.001f, fadeInSpeed);
        WhiteoutTransition = true;
    }

    /// <summary>The white clears over <paramref name="fadeOutSpeed"/> seconds, back to the tunnel fog.</summary>
    public void WhiteoutFadeOut(float fadeOutSpeed)
    {
        WhiteoutTransitionSign = -1;
        WhiteoutFadeOutSpeed = MathF.Max(0.001f, fadeOutSpeed);
    }

    public bool WhiteoutComplete() => FogDensity >= 1f;

    /// <summary>The set's own haze again at once, and the sky untinted. A white-out is left to whoever asked for it.</summary>
    internal void ResetSceneFog()
    {
        FogTransition = false;
        FogTransitionSign = 0;
        flashPhase = FlashPhase.None;
        if (!WhiteoutTransition) FogDensity = 0f;
        GetSkyboxMaterials()?.SetMaterial();
    }

    /// <summary>Ends a white-out at once (a run that starts again mid-change must not stay white).</summary>
    public void ClearWhiteout()
    {
        WhiteoutTransition = WhiteoutDelay = WhiteoutPreFlash = false;
        WhiteoutTransitionSign = 0;
        whiteoutDelayTime = 0f;
        flashPhase = FlashPhase.None;
        FogDensity = FogTransition ? FogDensityClamp : 0f;
    }
}
