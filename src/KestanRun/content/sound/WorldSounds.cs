using KestanRun.Engine;
using KestanRun.Engine.Synth;
using static KestanRun.Content.Sound.SoundStrokes;

namespace KestanRun.Content.Sound;

/// <summary>Things in the world: monkeys, crystals, the balloon, the chaser, the companion's wings, weather.</summary>
internal static class WorldSounds
{
    // A troop's chatter: short squeaky calls at scattered pitches, each sliding as a monkey's does.
    public static AudioClip Monkeys(string name, ulong seed)
    {
        var b = new ClipBuilder(1.7f, seed);
        var r = new SynthRandom(seed);
        Vowel[] vowels = { Vowel.I, Vowel.A, Vowel.U, Vowel.E, Vowel.O };
        for (int i = 0; i < 9; i++)
        {
            float at = i * 0.16f + r.Range(0, 0.06f), len = r.Range(0.08f, 0.16f);
            float hz = r.Range(550, 1000), to = hz * r.Range(0.7f, 1.5f);
            b.Voice(at, len, Slide(hz, to, len), vowels[i % 5], vowels[(i + 2) % 5], Envelope.Points(2, 0, 0, 0.015f, 1, len, 0), 0.7f, 0.1f, 1.5f);
        }
        b.Reverb(0.9f, 0.4f, 0.15f);
        return b.Build(name, -20f);
    }

    // A monkey knocked out: a squeal falling away and a soft bump.
    public static AudioClip MonkeyDie(string name, ulong seed)
    {
        var b = new ClipBuilder(0.75f, seed);
        b.Voice(0, 0.5f, Envelope.Glide(0, 900, 0.08f, 1100, 0.5f, 320), Vowel.I, Vowel.A, Envelope.Points(1, 0, 0, 0.02f, 1, 0.35f, 0.8f, 0.5f, 0), 0.8f, 0.15f, 1.5f);
        b.Thump(0.45f, 150, 60, 0.25f, 0.6f);
        return b.Build(name, -19f);
    }

    // A crystal struck in passing: a glassy FM ring; the three differ in pitch and in how glassy they ring.
    public static AudioClip CrystalHit(string name, ulong seed, int which)
    {
        float[] notes = { 93, 96, 91 };
        float[] ratios = { 3.5f, 2.76f, 4.1f };
        var b = new ClipBuilder(1.0f, seed);
        b.Noise(0, 0.01f, NoiseColor.White, Envelope.Perc(0.0005f, 0.01f, 5f), 0.5f, FilterKind.HighPass, Hold(4000));
        b.Bell(0, Note(notes[which]), 0.9f, 0.8f, ratios[which], 1.1f);
        b.Bell(0.005f, Note(notes[which] + 7.02f), 0.5f, 0.25f, ratios[which], 0.7f);
        // Glass rings high, but its top partials past 9 kHz only ever sounded like grit.
        b.Filter(FilterKind.LowPass, Hold(9000)).Reverb(1f, 0.5f, 0.2f);
        return b.Build(name, -19f);
    }

    // The basket swinging round: the wicker creaking, as slow rubs through a woody resonance. One rises, one falls.
    public static AudioClip BasketTurn(string name, ulong seed, bool rising)
    {
        var b = new ClipBuilder(0.6f, seed);
        var rub = rising ? Envelope.Glide(0, 28, 0.5f, 60) : Envelope.Glide(0, 55, 0.5f, 26);
        var env = Envelope.Points(1, 0, 0, 0.08f, 1, 0.35f, 0.8f, 0.55f, 0);
        b.Tone(0, 0.55f, Waveform.Pulse, rub, env, 0.9f, pulseWidth: 0.08f, vibratoHz: 9, vibratoSemitones: 1.5f, filter: FilterKind.BandPass, cutoff: Hold(rising ? 950 : 800), q: 5f);
        b.Tone(0, 0.55f, Waveform.Pulse, rub, env, 0.4f, pulseWidth: 0.08f, filter: FilterKind.BandPass, cutoff: Hold(2300), q: 6f);
        return b.Build(name, -21f);
    }

    // The basket setting down hard: a dull thud, a woody knock and the wicker rattling.
    public static AudioClip BasketImpact(string name, ulong seed)
    {
        var b = new ClipBuilder(0.6f, seed);
        b.Thump(0, 110, 50, 0.3f, 1f);
        b.Noise(0, 0.12f, NoiseColor.Pink, Envelope.Perc(0.001f, 0.12f, 5f), 0.8f, FilterKind.BandPass, Hold(320), 3f);
        b.Grains(0.01f, 0.3f, 20, 0.02f, 700, 2500, 5f, Envelope.Points(3, 0, 1, 0.3f, 0.1f), 0.5f);
        return b.Build(name, -17f);
    }

    // The balloon's motor: a small engine chugging fifteen times a second under a propeller's whirr.
    // The engine's pulse, its firing and the whirr all turn over a whole number of times in the loop.
    public static AudioClip BalloonMotorLoop(string name, ulong seed)
    {
        const float loop = 2f, fade = 0.08f;
        var b = new ClipBuilder(loop + fade, seed);
        b.Tone(0, b.Seconds, Waveform.Pulse, Hold(45), Envelope.Constant(1f), pulseWidth: 0.2f, filter: FilterKind.LowPass, cutoff: Hold(650), q: 1.2f);
        b.Tone(0, b.Seconds, Waveform.Saw, Hold(90), Envelope.Constant(0.3f), filter: FilterKind.LowPass, cutoff: Hold(900));
        b.Tremolo(15f, 0.6f);
        b.Noise(0, b.Seconds, NoiseColor.Pink, Envelope.Points(0, 0, 0.3f, 0.5f, 0.5f, 1f, 0.3f, 1.5f, 0.5f, 2f, 0.3f, 2.08f, 0.33f), 0.6f, FilterKind.BandPass, Hold(1200), 1.5f);
        return b.Saturate(1.5f).BuildLoop(name, loop, -19f, equalPower: false);
    }

    // The chaser's roar: a huge low throat with a lot of breath, growled through saturation over a rumble.
    public static AudioClip ChaserBoss(string name, ulong seed)
    {
        var b = new ClipBuilder(1.5f, seed);
        var pitch = Envelope.Glide(0, 85, 0.25f, 125, 0.9f, 110, 1.4f, 65);
        b.Voice(0, 1.4f, pitch, Vowel.A, Vowel.O, Envelope.Points(1, 0, 0, 0.12f, 1, 0.9f, 0.85f, 1.4f, 0), 1f, 0.45f, 0.8f);
        b.Noise(0, 1.4f, NoiseColor.Brown, Envelope.Points(1, 0, 0, 0.15f, 1, 1.4f, 0), 0.7f, FilterKind.LowPass, Hold(250));
        b.Tone(0, 1.4f, Waveform.Saw, pitch, Envelope.Points(1, 0, 0, 0.12f, 0.3f, 1.4f, 0), 0.5f, vibratoHz: 23, vibratoSemitones: 0.6f, filter: FilterKind.LowPass, cutoff: Hold(700));
        b.Saturate(2.2f).Reverb(1.4f, 0.6f, 0.2f);
        return b.Build(name, -16f);
    }

    // The companion's wings: soft whumps of air. Each of the four flaps its own number of times and pace.
    public static AudioClip CompanionWings(string name, ulong seed, int which)
    {
        int[] flaps = { 1, 2, 3, 2 };
        float[] gap = { 0f, 0.16f, 0.11f, 0.22f };
        float[] band = { 500f, 650f, 800f, 420f };
        var b = new ClipBuilder(0.2f + flaps[which] * 0.22f, seed);
        for (int f = 0; f < flaps[which]; f++)
        {
            float at = f * gap[which];
            b.Noise(at, 0.14f, NoiseColor.Pink, Envelope.Points(2, 0, 0, 0.03f, 1, 0.14f, 0), 1f - f * 0.12f, FilterKind.BandPass, Slide(band[which] * 1.8f, band[which], 0.12f), 1.1f);
            b.Noise(at, 0.1f, NoiseColor.Brown, Envelope.Perc(0.02f, 0.08f, 4f), 0.5f, FilterKind.LowPass, Hold(220));
        }
        return b.Build(name, -21f);
    }

    // The screen going white: a rising swell of air and a bright chord blooming, then settling.
    public static AudioClip Whiteout(string name, ulong seed)
    {
        var b = new ClipBuilder(1.7f, seed);
        var swell = Envelope.Points(-2, 0, 0, 1.1f, 1, 1.65f, 0);
        b.Noise(0, 1.65f, NoiseColor.Pink, swell, 0.8f, FilterKind.BandPass, Envelope.Glide(0, 300, 1.1f, 3000), 0.8f);
        foreach (var n in new float[] { 72, 76, 79, 84 })
            b.Tone(0.2f, 1.45f, Waveform.Sine, Hold(Note(n)), Envelope.Points(-2, 0, 0, 0.9f, 0.5f, 1.45f, 0), 0.35f, vibratoHz: 5, vibratoSemitones: 0.08f);
        b.Reverb(1.5f, 0.7f, 0.3f);
        return b.Build(name, -19f);
    }

    // Lightning in the tunnel: a sharp crack, then thunder rolling off in uneven swells.
    public static AudioClip Lightning(string name, ulong seed)
    {
        var b = new ClipBuilder(2.8f, seed);
        b.Noise(0, 0.2f, NoiseColor.White, Envelope.Perc(0.002f, 0.2f, 7f), 0.8f, FilterKind.BandPass, Hold(2500), 0.6f);
        b.Grains(0, 0.25f, 20, 0.01f, 1500, 6000, 3f, Envelope.Points(5, 0, 1, 0.25f, 0), 0.6f);
        var roll = Envelope.Points(1, 0, 0, 0.08f, 1, 0.5f, 0.6f, 0.8f, 0.85f, 1.4f, 0.45f, 1.8f, 0.55f, 2.7f, 0);
        b.Noise(0.03f, 2.7f, NoiseColor.Brown, roll, 1.3f, FilterKind.LowPass, Envelope.Glide(0, 600, 2.5f, 90), 0.8f);
        b.Reverb(1.8f, 0.75f, 0.3f, 0.5f);
        return b.Build(name, -16f);
    }

    // A gem: two high glassy bells a fifth apart with a spray of sparkle.
    public static AudioClip Gem(string name, ulong seed)
    {
        var b = new ClipBuilder(0.8f, seed);
        b.Bell(0, Note(91), 0.6f, 0.7f, 3f, 0.9f);
        b.Bell(0.06f, Note(98), 0.6f, 0.5f, 3f, 0.7f);
        b.Grains(0.02f, 0.5f, 20, 0.02f, 4000, 8000, 12f, Envelope.Points(3, 0, 1, 0.5f, 0.1f), 0.2f);
        b.Filter(FilterKind.LowPass, Hold(10000)).Reverb(1f, 0.55f, 0.2f);
        return b.Build(name, -19f);
    }

    // A music box: a short wind-up flourish on plucked tines in a small room.
    public static AudioClip MusicBox(string name, ulong seed)
    {
        var b = new ClipBuilder(1.5f, seed);
        float[] notes = { 84, 91, 88, 96, 91, 100 };
        float[] at = { 0f, 0.12f, 0.24f, 0.36f, 0.5f, 0.66f };
        for (int i = 0; i < notes.Length; i++) b.Tine(at[i], Note(notes[i]), 0.7f, 0.6f);
        b.Tine(0.66f, Note(84), 0.8f, 0.35f);
        b.Reverb(0.9f, 0.6f, 0.25f);
        return b.Build(name, -19f);
    }

    // Passing a friend's best: a cheerful two-note whistle sliding up a fifth.
    public static AudioClip PassFriend(string name, ulong seed)
    {
        var b = new ClipBuilder(0.85f, seed);
        b.Tone(0, 0.16f, Waveform.Triangle, Slide(Note(79) * 0.96f, Note(79), 0.04f), Envelope.Perc(0.01f, 0.15f, 2f), 0.7f, vibratoHz: 6, vibratoSemitones: 0.1f);
        b.Tone(0.14f, 0.4f, Waveform.Triangle, Slide(Note(84), Note(86), 0.05f), Envelope.Perc(0.01f, 0.38f, 3f), 0.8f, vibratoHz: 6, vibratoSemitones: 0.15f);
        b.Chime(0.14f, Note(98), 0.3f, 0.15f);
        // Whistled across open ground: one soft answer off the hills.
        b.Echo(0.16f, 0.25f, 0.3f);
        return b.Build(name, -19f);
    }

    // A weekly challenge: a short brass-like fanfare, a triad and then the octave held.
    public static AudioClip WeeklyChallenge(string name, ulong seed)
    {
        var b = new ClipBuilder(1.3f, seed);
        float[] notes = { 67, 72, 76 };
        for (int i = 0; i < notes.Length; i++) Brass(b, i * 0.13f, Note(notes[i]), 0.12f, 0.55f);
        foreach (var n in new float[] { 72, 76, 79, 84 }) Brass(b, 0.39f, Note(n), 0.8f, 0.35f);
        b.Reverb(1.2f, 0.6f, 0.2f);
        return b.Build(name, -17f);
    }

    // Brass: a saw whose filter opens with the breath and closes as the note ends.
    private static void Brass(ClipBuilder b, float at, float hz, float length, float gain)
    {
        var env = Envelope.Points(1, 0, 0, 0.03f, 1, length, 0.75f, length + 0.08f, 0);
        b.Tone(at, length + 0.08f, Waveform.Saw, Hold(hz), env, gain, vibratoHz: 5.5f, vibratoSemitones: 0.06f,
            filter: FilterKind.LowPass, cutoff: Envelope.Points(1, 0, hz * 1.2f, 0.05f, hz * 5f, length + 0.08f, hz * 2f), q: 1f);
    }
}
