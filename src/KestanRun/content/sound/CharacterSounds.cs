using KestanRun.Engine;
using KestanRun.Engine.Synth;
using KestanRun.Services.Audio;
using static KestanRun.Content.Sound.SoundStrokes;

namespace KestanRun.Content.Sound;

/// <summary>
/// What makes up a character's set: footfalls on each set's ground, and short voiced moments (a
/// "hup" for a jump, an "oof" at a tree, a falling cry at a ledge) made with the character's voice.
/// </summary>
internal static class CharacterSounds
{
    /// <summary>Footstep variants on each ground, so steps do not repeat one clip.</summary>
    public const int StepVariants = 3;

    /// <summary>The short ground names the sets' footstep lists are known by, by environment set id.</summary>
    public static readonly string[] GroundNames = { "base", "gf", "df", "ql", "sh" };

    public static CharacterSoundSet Build(VoiceProfile v, int index)
    {
        ulong seed = 0xC0FFEE00UL + (ulong)index * 977UL;
        var steps = new IReadOnlyList<AudioClip>[GroundNames.Length];
        for (int g = 0; g < steps.Length; g++)
        {
            var list = new AudioClip[StepVariants];
            for (int k = 0; k < StepVariants; k++) list[k] = Footstep(v, g, k, seed + (ulong)(g * 16 + k));
            steps[g] = list;
        }
        return new CharacterSoundSet
        {
            FootstepsBySet = steps,
            Jump = Jump(v, seed + 101),
            Land = Land(v, seed + 102),
            Slide = Scrape(v, seed + 103),
            TurnRight = Turn(v, seed + 104, right: true),
            TurnLeft = Turn(v, seed + 105, right: false),
            FailTree = FailTree(v, seed + 106),
            FailRock = FailRock(v, seed + 107),
            FailFall = FailFall(v, seed + 108),
            CompanionPickup = CompanionPickup(v, seed + 109),
            EnterBalloon = EnterBalloon(v, seed + 110),
            ChaserGrab = ChaserGrab(v, seed + 111),
        };
    }

    private static string Clip(VoiceProfile v, string what) => v.Name + "_" + what;

    // The "h" before a vowel: breath alone through the vowel's shape, a whisper of it.
    private static void Aspirate(ClipBuilder b, float at, float length, VoiceProfile v, Vowel vowel, float gain) =>
        b.Voice(at, length, Hold(v.PitchHz), vowel, vowel, Envelope.Points(1, 0, 0, length * 0.5f, 1, length, 0.3f), gain, 1f, v.FormantScale);

    // One footfall. The ground decides what it is made of; the character's weight how deep the heel lands.
    private static AudioClip Footstep(VoiceProfile v, int ground, int variant, ulong seed)
    {
        var r = new SynthRandom(seed);
        // Each variant sits at its own pitch and timing, so a run of steps never sounds like one clip looping.
        float w = v.Weight, vary = (0.88f + 0.12f * variant) * r.Range(0.97f, 1.03f), late = r.Range(0, 0.012f);
        var b = new ClipBuilder(0.22f, seed);
        switch (ground)
        {
            case 1:
                // Glimmerfen's grass: a soft heel and blades brushing, brighter and longer than the base path.
                b.Thump(0, 95 / w * vary, 50, 0.07f, 0.3f * w);
                b.Noise(0.005f, 0.11f, NoiseColor.White, Envelope.Points(2, 0, 0, 0.02f, 1, 0.11f, 0), 0.5f, FilterKind.BandPass, Hold(4200 * vary), 1.2f);
                b.Grains(0.01f, 0.08f, 6, 0.012f, 3000, 7000, 6f, Envelope.Constant(1), 0.25f);
                break;
            case 2:
                // The dark forest: gravel and dry leaves crunching under the foot.
                b.Thump(0, 85 / w * vary, 45, 0.06f, 0.3f * w);
                b.Grains(0, 0.09f, 16, 0.01f, 1500, 5500, 5f, Envelope.Points(2, 0, 1, 0.09f, 0.2f), 0.55f);
                b.Noise(0.005f, 0.09f, NoiseColor.Pink, Envelope.Perc(0.01f, 0.08f, 3f), 0.35f, FilterKind.BandPass, Hold(2800 * vary), 1.5f);
                break;
            case 3:
                // Quarryline's stone: a hard heel tap with a short bright ring and a touch of room.
                b.Thump(0, 120 / w * vary, 70, 0.05f, 0.3f * w);
                b.Click(0, 2400 * vary, 0.9f, 0.02f, 3f);
                b.Click(0.028f + late, 3100 * vary, 0.35f, 0.012f, 4f);
                b.Reverb(0.6f, 0.35f, 0.12f);
                break;
            case 4:
                // Spirehold's wooden walks: a hollow knock where the boards ring at their own low modes.
                b.Thump(0, 110 / w * vary, 60, 0.05f, 0.3f * w);
                b.Noise(0, 0.09f, NoiseColor.Pink, Envelope.Perc(0.001f, 0.09f, 5f), 0.8f, FilterKind.BandPass, Hold(240 * vary), 6f);
                b.Noise(0, 0.06f, NoiseColor.Pink, Envelope.Perc(0.001f, 0.06f, 5f), 0.45f, FilterKind.BandPass, Hold(610 * vary), 5f);
                b.Click(late, 1500 * vary, 0.3f, 0.01f, 2f);
                break;
            default:
                // The base set's earth and grass path: a dull heel and a short scuff of dirt.
                b.Thump(0, 90 / w * vary, 48, 0.07f, 0.3f * w);
                b.Noise(0.008f, 0.07f, NoiseColor.Pink, Envelope.Perc(0.01f, 0.06f, 3f), 0.45f, FilterKind.BandPass, Hold(1800 * vary), 1.3f);
                break;
        }
        return b.Build(Clip(v, $"footsteps_{GroundNames[ground]}_{variant + 1}"), -26f + 2f * (w - 1f));
    }

    // A jump: a short rising "hup" pushed out with the breath, over the whoosh of the take-off.
    private static AudioClip Jump(VoiceProfile v, ulong seed)
    {
        var b = new ClipBuilder(0.32f, seed);
        Aspirate(b, 0, 0.04f, v, Vowel.Uh, 0.5f);
        b.Voice(0.025f, 0.17f, Envelope.Glide(0, v.PitchHz * 0.95f, 0.12f, v.PitchHz * 1.25f), Vowel.Uh, Vowel.U,
            Envelope.Points(1, 0, 0, 0.02f, 1, 0.1f, 0.8f, 0.17f, 0), 0.9f, v.Breath, v.FormantScale);
        b.Whoosh(0, 0.28f, 600, 2200, 0.35f);
        return b.Build(Clip(v, "jump"), -20f);
    }

    // A landing: both feet down, a firm thud and a short scuff, with a small exhale.
    private static AudioClip Land(VoiceProfile v, ulong seed)
    {
        var b = new ClipBuilder(0.3f, seed);
        b.Thump(0, 100 / v.Weight, 42, 0.14f, 1f * v.Weight);
        b.Noise(0.005f, 0.12f, NoiseColor.Pink, Envelope.Perc(0.005f, 0.11f, 3f), 0.45f, FilterKind.BandPass, Hold(1600), 1.2f);
        b.Voice(0.03f, 0.12f, Slide(v.PitchHz * 0.9f, v.PitchHz * 0.8f, 0.12f), Vowel.Uh, Vowel.Uh, Envelope.Perc(0.01f, 0.11f, 2f), 0.25f, 0.5f, v.FormantScale);
        return b.Build(Clip(v, "land"), -20f);
    }

    // A slide: clothes scraping along the ground, a rough noise falling as the slide slows.
    private static AudioClip Scrape(VoiceProfile v, ulong seed)
    {
        var b = new ClipBuilder(0.55f, seed);
        var env = Envelope.Points(1, 0, 0, 0.04f, 1, 0.3f, 0.7f, 0.52f, 0);
        b.Noise(0, 0.52f, NoiseColor.Pink, env, 1f, FilterKind.BandPass, Slide(2600, 900, 0.5f), 1.1f);
        b.Grains(0, 0.45f, 25, 0.01f, 1200, 4000, 4f, Envelope.Points(1, 0, 1, 0.45f, 0.3f), 0.3f * v.Weight);
        b.Voice(0, 0.14f, Slide(v.PitchHz * 1.1f, v.PitchHz, 0.14f), Vowel.E, Vowel.Uh, Envelope.Perc(0.01f, 0.13f, 2f), 0.3f, v.Breath, v.FormantScale);
        return b.Build(Clip(v, "slide"), -20f);
    }

    // A turn: a quick swish of the body and a foot's scuff; right sweeps up, left sweeps down.
    private static AudioClip Turn(VoiceProfile v, ulong seed, bool right)
    {
        var b = new ClipBuilder(0.26f, seed);
        b.Whoosh(0, 0.2f, right ? 900 : 2600, right ? 2600 : 900, 0.8f, 1.4f);
        b.Noise(0.12f, 0.06f, NoiseColor.Pink, Envelope.Perc(0.003f, 0.06f, 4f), 0.35f * v.Weight, FilterKind.BandPass, Hold(1900), 1.5f);
        return b.Build(Clip(v, right ? "turn_right" : "turn_left"), -23f);
    }

    // Running into a tree: a hollow woody bonk and a winded "oof".
    private static AudioClip FailTree(VoiceProfile v, ulong seed)
    {
        var b = new ClipBuilder(0.7f, seed);
        b.Thump(0, 150, 60, 0.25f, 1f);
        b.Noise(0, 0.18f, NoiseColor.Pink, Envelope.Perc(0.001f, 0.18f, 5f), 0.9f, FilterKind.BandPass, Hold(210), 7f);
        b.Noise(0, 0.1f, NoiseColor.Pink, Envelope.Perc(0.001f, 0.1f, 5f), 0.4f, FilterKind.BandPass, Hold(520), 6f);
        b.Voice(0.06f, 0.4f, Envelope.Glide(0, v.PitchHz * 1.2f, 0.4f, v.PitchHz * 0.75f), Vowel.U, Vowel.Uh,
            Envelope.Points(1, 0, 0, 0.03f, 1, 0.25f, 0.6f, 0.4f, 0), 0.85f, v.Breath + 0.1f, v.FormantScale);
        return b.Saturate(1.2f * v.Grit).Build(Clip(v, "fail_tree"), -17f);
    }

    // Running into a rock: a hard crack and a sharp "ow" that drops away.
    private static AudioClip FailRock(VoiceProfile v, ulong seed)
    {
        var b = new ClipBuilder(0.7f, seed);
        b.Thump(0, 130, 50, 0.2f, 0.9f);
        b.Noise(0, 0.06f, NoiseColor.White, Envelope.Perc(0.0005f, 0.06f, 6f), 0.8f, FilterKind.BandPass, Hold(2200), 1.5f);
        b.Grains(0.01f, 0.15f, 10, 0.012f, 1500, 4500, 4f, Envelope.Points(3, 0, 1, 0.15f, 0.1f), 0.4f);
        b.Voice(0.05f, 0.42f, Envelope.Glide(0, v.PitchHz * 1.5f, 0.08f, v.PitchHz * 1.6f, 0.42f, v.PitchHz * 0.9f), Vowel.A, Vowel.U,
            Envelope.Points(1, 0, 0, 0.02f, 1, 0.25f, 0.7f, 0.42f, 0), 0.9f, v.Breath, v.FormantScale);
        return b.Saturate(1.2f * v.Grit).Build(Clip(v, "fail_rock"), -17f);
    }

    // Going over a ledge: a long "whoa" falling away as the wind rushes past and fades below.
    private static AudioClip FailFall(VoiceProfile v, ulong seed)
    {
        var b = new ClipBuilder(1.4f, seed);
        b.Voice(0, 1.2f, Envelope.Glide(0, v.PitchHz * 1.4f, 0.2f, v.PitchHz * 1.55f, 1.2f, v.PitchHz * 0.7f), Vowel.O, Vowel.A,
            Envelope.Points(1, 0, 0, 0.05f, 1, 0.6f, 0.8f, 1.2f, 0), 0.8f, v.Breath, v.FormantScale);
        b.Whoosh(0, 1.35f, 1800, 300, 0.25f, 0.8f);
        b.Reverb(1.6f, 0.6f, 0.2f);
        return b.Build(Clip(v, "fail_fall"), -18f);
    }

    // The companion lifting the runner away: a delighted "woo-hoo" rising over a beat of wings.
    private static AudioClip CompanionPickup(VoiceProfile v, ulong seed)
    {
        var b = new ClipBuilder(0.8f, seed);
        b.Voice(0, 0.22f, Slide(v.PitchHz * 1.1f, v.PitchHz * 1.3f, 0.2f), Vowel.U, Vowel.U, Envelope.Points(1, 0, 0, 0.02f, 1, 0.22f, 0), 0.8f, v.Breath, v.FormantScale);
        b.Voice(0.22f, 0.4f, Envelope.Glide(0, v.PitchHz * 1.4f, 0.15f, v.PitchHz * 1.8f, 0.4f, v.PitchHz * 1.6f), Vowel.U, Vowel.O,
            Envelope.Points(1, 0, 0, 0.02f, 1, 0.4f, 0), 0.85f, v.Breath, v.FormantScale);
        for (int f = 0; f < 3; f++)
            b.Noise(f * 0.2f, 0.14f, NoiseColor.Pink, Envelope.Points(2, 0, 0, 0.03f, 1, 0.14f, 0), 0.5f, FilterKind.BandPass, Slide(1000, 500, 0.12f), 1.1f);
        return b.Build(Clip(v, "companion_pickup"), -19f);
    }

    // Climbing into the balloon: a quick "hup" and the basket's wicker taking the weight.
    private static AudioClip EnterBalloon(VoiceProfile v, ulong seed)
    {
        var b = new ClipBuilder(0.6f, seed);
        Aspirate(b, 0, 0.035f, v, Vowel.Uh, 0.45f);
        b.Voice(0.02f, 0.15f, Slide(v.PitchHz, v.PitchHz * 1.2f, 0.12f), Vowel.Uh, Vowel.U, Envelope.Points(1, 0, 0, 0.02f, 1, 0.15f, 0), 0.8f, v.Breath, v.FormantScale);
        b.Thump(0.16f, 120, 55, 0.16f, 0.7f * v.Weight);
        b.Tone(0.18f, 0.35f, Waveform.Pulse, Envelope.Glide(0, 30, 0.35f, 48), Envelope.Points(1, 0, 0, 0.05f, 1, 0.35f, 0), 0.6f, pulseWidth: 0.08f,
            filter: FilterKind.BandPass, cutoff: Hold(900), q: 5f);
        return b.Build(Clip(v, "enter_balloon"), -19f);
    }

    // Caught by the chaser: a startled yelp jumping up, and a scuffle.
    private static AudioClip ChaserGrab(VoiceProfile v, ulong seed)
    {
        var b = new ClipBuilder(0.6f, seed);
        b.Voice(0, 0.3f, Envelope.Glide(0, v.PitchHz * 1.6f, 0.06f, v.PitchHz * 2f, 0.3f, v.PitchHz * 1.5f), Vowel.I, Vowel.E,
            Envelope.Points(1, 0, 0, 0.015f, 1, 0.2f, 0.8f, 0.3f, 0), 0.9f, v.Breath, v.FormantScale);
        b.Noise(0.05f, 0.4f, NoiseColor.Pink, Envelope.Points(1, 0, 0, 0.05f, 1, 0.4f, 0), 0.5f, FilterKind.BandPass, Hold(1300), 1.2f);
        b.Thump(0.12f, 110, 50, 0.15f, 0.6f);
        return b.Build(Clip(v, "chaser_grab"), -18f);
    }
}
