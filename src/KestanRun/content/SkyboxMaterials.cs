using KestanRun.Engine;
using KestanRun.Flow;
using KestanRun.Runner;

namespace KestanRun.Content;

/// <summary>
/// The sky and the scene's haze, drawn from the set being played, the runner's tunnel fog and white-out,
/// and the sky's tint (white in a tunnel, black in catacombs). Every frame it writes the result into the
/// scene's render settings: fog colour and distances, the sky gradient, the camera's clear colour and the
/// full-screen white of a white-out.
/// </summary>
public sealed class SkyboxMaterials : Component
{
    public float TintFadeInTime { get; set; } = 0.5f;
    public float TintFadeOutTime { get; set; } = 0.5f;
    public float FadeInMaxValue { get; set; } = 1f;
    public bool FadingIn { get; set; }
    public bool FadingOut { get; set; }
    /// <summary>The sky's own tint colour, restored after a tunnel or catacomb.</summary>
    public Color OriginalTintColor { get; set; } = Color.White;
    public Color TintColor { get; set; } = Color.White;
    private float tintValue;

    /// <summary>The look of the set being played; swapped under the white-out of a set change.</summary>
    public EnvironmentSetLook Look { get; set; } = EnvironmentSetLooks.Vavav;
    public Camera? MainCamera { get; set; }
    public PlayerRunner? Runner { get; set; }

    /// <summary>Tunnel fog at its fullest: the haze closes to this end distance (start at 0), so the tunnel walls fade within a few pieces.</summary>
    public float TunnelFogEnd { get; set; } = 55f;
    public Color TunnelFogColor { get; set; } = Color.White;
    /// <summary>A lightning flash at its height: the haze turns this blue-white, the scene is lit flat and a veil this strong lies over it.</summary>
    public Color LightningColor { get; set; } = Color.Hex("#e8f4ff");
    public float LightningVeil { get; set; } = 0.45f;
    public float LightningAmbient { get; set; } = 0.8f;


    protected override void Awake() { RunContext.Of(this).Sky = this; }
    protected override void OnDestroy() { var run = RunContext.Of(this); if (run.Sky == this) run.Sky = null; }
    protected override FrameHooks Hooks => FrameHooks.Update | FrameHooks.LateUpdate;

    public void SetLook(int setId) => Look = EnvironmentSetLooks.For(setId);

    public void FadeInTint(float time, float maxValue)
    {
        TintFadeInTime = MathF.Max(0.001f, time);
        FadeInMaxValue = maxValue;
        tintValue = 0f;
        FadingIn = true;
    }

    public void FadeOutTint(float time)
    {
        TintFadeOutTime = MathF.Max(0.001f, time);
        FadingOut = true;
    }

    public float GetTintValue() => tintValue;
    public void SetTintValue(float value) { tintValue = Math.Clamp(value, 0f, 1f); FadingIn = FadingOut = false; }
    public void ResetToOriginalTintColor() => TintColor = OriginalTintColor;
    public void SetTintColorToWhite() => TintColor = Color.White;
    public void SetTintColorToBlack() => TintColor = new Color(0f, 0f, 0f, 1f);
    /// <summary>Back to the sky's own state: no tint, no fade under way.</summary>
    public void SetMaterial() { tintValue = 0f; FadingIn = FadingOut = false; TintColor = OriginalTintColor; }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // With both fades asked for, neither moves.
        if (FadingIn && !FadingOut)
        {
            tintValue += dt / TintFadeInTime;
            if (tintValue >= FadeInMaxValue) { tintValue = FadeInMaxValue; FadingIn = false; }
        }
        else if (FadingOut && !FadingIn)
        {
            tintValue -= dt / TintFadeOutTime;
            if (tintValue <= 0f) { tintValue = 0f; FadingOut = false; }
        }
    }

    protected override void LateUpdate() => Apply(scene.Render);

    /// <summary>Writes the composed look into the render settings.</summary>
    public void Apply(RenderSettings r)
    {
        var look = Look;
        float density = Runner != null ? Runner.Fog.FogDensity : 0f;
        float clamp = Runner != null && Runner.Fog.FogDensityClamp > 0f ? Runner.Fog.FogDensityClamp : 0.06f;
        // Up to the tunnel density the haze whitens and closes in; past it, up to 1, the screen whites out.
        float tunnel = Math.Clamp(density / clamp, 0f, 1f);
        float white = Math.Clamp((density - clamp) / MathF.Max(0.001f, 1f - clamp), 0f, 1f);
        var fog = Color.Lerp(look.Fog, TunnelFogColor, tunnel);
        r.Fog = true;
        r.FogColor = fog;
        r.FogStartDistance = MathUtil.Lerp(look.FogStart, 0f, tunnel);
        r.FogEndDistance = MathUtil.Lerp(look.FogEnd, TunnelFogEnd, tunnel);
        r.AmbientLight = look.Ambient;
        // The flash's few tenths of a fog step would hardly show in the haze alone: it lights the bore too.
        float glow = Runner != null ? Runner.Fog.LightningGlow : 0f;
        if (glow > 0f)
        {
            fog = Color.Lerp(fog, LightningColor, glow);
            r.FogColor = fog;
            r.AmbientLight = Color.Lerp(look.Ambient, Color.White, LightningAmbient * glow);
        }
        var tint = TintColor;
        r.SkyTop = Color.Lerp(Color.Lerp(look.SkyTop, fog, tunnel), tint, tintValue);
        r.SkyHorizon = Color.Lerp(fog, tint, tintValue * 0.5f);
        if (MainCamera != null) MainCamera.BackgroundColor = r.SkyHorizon;
        // Smoothed, so the white comes on and goes off without a hard edge.
        float veil = MathF.Max(white * white * (3f - 2f * white), LightningVeil * glow);
        r.ScreenFade = glow > 0f ? new Color(LightningColor.r, LightningColor.g, LightningColor.b, veil) : new Color(1f, 1f, 1f, veil);
    }
}
