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
    public float tintFadeInTime = 0.5f, tintFadeOutTime = 0.5f, fadeInMaxValue = 1f;
    public bool fadingIn, fadingOut;
    /// <summary>The sky's own tint colour, restored after a tunnel or catacomb.</summary>
    public Color originalTintColor = Color.White;
    public Color TintColor = Color.White;
    private float tintValue;

    /// <summary>The look of the set being played; swapped under the white-out of a set change.</summary>
    public EnvironmentSetLook Look = EnvironmentSetLooks.Vavav;
    public Camera? MainCamera;
    public PlayerRunner? Runner;

    /// <summary>Tunnel fog at its fullest: the haze closes to this end distance (start at 0), so the tunnel walls fade within a few pieces.</summary>
    public float TunnelFogEnd = 55f;
    public Color TunnelFogColor = Color.White;
    /// <summary>A lightning flash at its height: the haze turns this blue-white, the scene is lit flat and a veil this strong lies over it.</summary>
    public Color LightningColor = Color.Hex("#e8f4ff");
    public float LightningVeil = 0.45f, LightningAmbient = 0.8f;


    protected override void Awake() { RunContext.Of(this).Sky = this; }
    protected override void OnDestroy() { var run = RunContext.Of(this); if (run.Sky == this) run.Sky = null; }
    protected override FrameHooks Hooks => FrameHooks.Update | FrameHooks.LateUpdate;

    public void SetLook(int setId) => Look = EnvironmentSetLooks.For(setId);

    public void FadeInTint(float time, float maxValue)
    {
        tintFadeInTime = MathF.Max(0.001f, time);
        fadeInMaxValue = maxValue;
        tintValue = 0f;
        fadingIn = true;
    }

    public void FadeOutTint(float time)
    {
        tintFadeOutTime = MathF.Max(0.001f, time);
        fadingOut = true;
    }

    public float GetTintValue() => tintValue;
    public void SetTintValue(float value) { tintValue = Math.Clamp(value, 0f, 1f); fadingIn = fadingOut = false; }
    public void ResetToOriginalTintColor() => TintColor = originalTintColor;
    public void SetTintColorToWhite() => TintColor = Color.White;
    public void SetTintColorToBlack() => TintColor = new Color(0f, 0f, 0f, 1f);
    /// <summary>Back to the sky's own state: no tint, no fade under way.</summary>
    public void SetMaterial() { tintValue = 0f; fadingIn = fadingOut = false; TintColor = originalTintColor; }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // With both fades asked for, neither moves.
        if (fadingIn && !fadingOut)
        {
            tintValue += dt / tintFadeInTime;
            if (tintValue >= fadeInMaxValue) { tintValue = fadeInMaxValue; fadingIn = false; }
        }
        else if (fadingOut && !fadingIn)
        {
            tintValue -= dt / tintFadeOutTime;
            if (tintValue <= 0f) { tintValue = 0f; fadingOut = false; }
        }
    }

    protected override void LateUpdate() => Apply(scene.Render);

    /// <summary>Writes the composed look into the render settings.</summary>
    public void Apply(RenderSettings r)
    {
        var look = Look;
        float density = Runner != null ? Runner.Fog.FogDensity : 0f;
        float clamp = Runner != null && Runner.Fog.fogDensityClamp > 0f ? Runner.Fog.fogDensityClamp : 0.06f;
        // Up to the tunnel density the haze whitens and closes in; past it, up to 1, the screen whites out.
        float tunnel = Math.Clamp(density / clamp, 0f, 1f);
        float white = Math.Clamp((density - clamp) / MathF.Max(0.001f, 1f - clamp), 0f, 1f);
        var fog = Color.Lerp(look.Fog, TunnelFogColor, tunnel);
        r.fog = true;
        r.fogColor = fog;
        r.fogStartDistance = MathUtil.Lerp(look.FogStart, 0f, tunnel);
        r.fogEndDistance = MathUtil.Lerp(look.FogEnd, TunnelFogEnd, tunnel);
        r.ambientLight = look.Ambient;
        // The flash's few tenths of a fog step would hardly show in the haze alone: it lights the bore too.
        float glow = Runner != null ? Runner.Fog.LightningGlow : 0f;
        if (glow > 0f)
        {
            fog = Color.Lerp(fog, LightningColor, glow);
            r.fogColor = fog;
            r.ambientLight = Color.Lerp(look.Ambient, Color.White, LightningAmbient * glow);
        }
        var tint = TintColor;
        r.skyTop = Color.Lerp(Color.Lerp(look.SkyTop, fog, tunnel), tint, tintValue);
        r.skyHorizon = Color.Lerp(fog, tint, tintValue * 0.5f);
        if (MainCamera != null) MainCamera.backgroundColor = r.skyHorizon;
        // Smoothed, so the white comes on and goes off without a hard edge.
        float veil = MathF.Max(white * white * (3f - 2f * white), LightningVeil * glow);
        r.screenFade = glow > 0f ? new Color(LightningColor.r, LightningColor.g, LightningColor.b, veil) : new Color(1f, 1f, 1f, veil);
    }
}
