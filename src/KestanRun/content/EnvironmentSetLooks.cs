using KestanRun.Engine;

namespace KestanRun.Content;

/// <summary>A set's sky and haze: what the scene fog and the sky gradient are while the set is played.</summary>
public readonly record struct EnvironmentSetLook(Color SkyTop, Color Fog, float FogStart, float FogEnd, Color Ambient);

/// <summary>Each set's look, chosen to sit with its art's palette.</summary>
public static class EnvironmentSetLooks
{
    // The base set: a clear morning sky fading into a pale horizon haze (the 40 units ahead a player reads stay crisp).
    public static readonly EnvironmentSetLook Vavav = new(new Color(0.30f, 0.52f, 0.88f), new Color(0.78f, 0.86f, 0.93f), 45f, 150f, new Color(0.46f, 0.48f, 0.55f));
    // Limestone, lilac cliffs and cyan crystals: a cool lilac haze under a clear blue.
    public static readonly EnvironmentSetLook Glimmerfen = new(Color.Hex("#4d7fc4"), Color.Hex("#cbc8e0"), 45f, 150f, new Color(0.48f, 0.48f, 0.56f));
    // Dusk-grey graves and near-black pines: a low violet dusk that closes in sooner, so the pale stones read against it.
    public static readonly EnvironmentSetLook VoruDovora = new(Color.Hex("#1f1a36"), Color.Hex("#57506e"), 32f, 125f, new Color(0.40f, 0.38f, 0.48f));
    // Golden fields under a hot sky: a warm, bright haze kept far out.
    public static readonly EnvironmentSetLook Quarryline = new(Color.Hex("#2f86d6"), Color.Hex("#efdcb0"), 50f, 160f, new Color(0.52f, 0.49f, 0.44f));
    // Blue-grey wall walks and crimson banners: a cold steel sky over a grey-blue haze.
    public static readonly EnvironmentSetLook Spirehold = new(Color.Hex("#34476e"), Color.Hex("#a2acc0"), 42f, 145f, new Color(0.45f, 0.47f, 0.54f));

    /// <summary>The set's look; an id with no look of its own gets the base set's.</summary>
    public static EnvironmentSetLook For(int setId) => setId switch
    {
        1 => Glimmerfen,
        2 => VoruDovora,
        3 => Quarryline,
        4 => Spirehold,
        _ => Vavav,
    };
}
