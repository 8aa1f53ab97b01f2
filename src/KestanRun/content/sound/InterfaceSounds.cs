using KestanRun.Engine;
using KestanRun.Engine.Synth;
using static KestanRun.Content.Sound.SoundStrokes;

namespace KestanRun.Content.Sound;

/// <summary>The interface: buttons, tabs, dialogs, meters, the tally, fireworks and prize cards.</summary>
internal static class InterfaceSounds
{
    // A button: a crisp tick with a tiny tone in it; short so quick taps never pile up.
    public static AudioClip MenuClick(string name, ulong seed)
    {
        var b = new ClipBuilder(0.08f, seed);
        b.Click(0, 3500, 0.8f, 0.006f, 1.5f);
        b.Tone(0, 0.05f, Waveform.Sine, Hold(1250), Envelope.Perc(0.001f, 0.045f, 5f), 0.6f);
        return b.Build(name, -22f);
    }

    // A tab: softer and lower than a button, a woody tick.
    public static AudioClip MenuTab(string name, ulong seed)
    {
        var b = new ClipBuilder(0.09f, seed);
        b.Click(0, 1800, 0.7f, 0.01f, 3f);
        b.Tone(0, 0.07f, Waveform.Triangle, Hold(Note(76)), Envelope.Perc(0.002f, 0.065f, 5f), 0.5f);
        return b.Build(name, -23f);
    }

    // Back: a small falling pair of blips.
    public static AudioClip MenuBack(string name, ulong seed)
    {
        var b = new ClipBuilder(0.2f, seed);
        b.Tone(0, 0.07f, Waveform.Triangle, Hold(Note(76)), Envelope.Perc(0.002f, 0.065f, 3f), 0.6f);
        b.Tone(0.06f, 0.12f, Waveform.Triangle, Hold(Note(69)), Envelope.Perc(0.002f, 0.11f, 3f), 0.6f);
        return b.Build(name, -21f);
    }

    // A menu opening: a soft sweep of air up into a chime.
    public static AudioClip Menu(string name, ulong seed)
    {
        var b = new ClipBuilder(0.45f, seed);
        b.Whoosh(0, 0.2f, 700, 3000, 0.5f);
        b.Chime(0.15f, Note(84), 0.28f, 0.6f);
        return b.Build(name, -21f);
    }

    // A dialog box popping up: a round bloop rising, and a light ting as it lands.
    public static AudioClip MenuDialog(string name, ulong seed)
    {
        var b = new ClipBuilder(0.35f, seed);
        b.Tone(0, 0.12f, Waveform.Sine, Slide(380, 720, 0.1f), Envelope.Perc(0.004f, 0.11f, 2f), 0.8f);
        b.Chime(0.09f, Note(88), 0.22f, 0.35f);
        return b.Build(name, -21f);
    }

    // A level up: three notes climbing a major chord.
    public static AudioClip MenuLevelUp(string name, ulong seed)
    {
        var b = new ClipBuilder(0.75f, seed);
        b.Arpeggio(0, 0.09f, 0.45f, 0.7f, 72, 76, 79);
        b.Chime(0.27f, Note(84), 0.45f, 0.5f);
        b.Reverb(0.9f, 0.5f, 0.2f);
        return b.Build(name, -19f);
    }

    // The top level: a longer run of bells to the octave, held with a shimmer.
    public static AudioClip MenuLevelMax(string name, ulong seed)
    {
        var b = new ClipBuilder(1.4f, seed);
        float[] notes = { 72, 76, 79, 84, 88 };
        for (int i = 0; i < notes.Length; i++) b.Bell(i * 0.08f, Note(notes[i]), 0.8f, 0.55f, 2f, 1.2f);
        foreach (var n in new float[] { 84, 88, 91 }) b.Tone(0.4f, 0.95f, Waveform.Sine, Hold(Note(n)), Envelope.Points(2, 0, 0, 0.05f, 0.4f, 0.95f, 0), 0.4f, vibratoHz: 5.5f, vibratoSemitones: 0.1f);
        b.Reverb(1.3f, 0.65f, 0.3f);
        return b.Build(name, -18f);
    }

    // Play: a rising rush of air into a bright chord stab.
    public static AudioClip MenuPlay(string name, ulong seed)
    {
        var b = new ClipBuilder(0.85f, seed);
        b.Whoosh(0, 0.35f, 400, 4000, 0.7f);
        foreach (var n in new float[] { 67, 72, 76, 79 })
            b.Tone(0.28f, 0.5f, Waveform.Saw, Hold(Note(n)), Envelope.Perc(0.004f, 0.5f, 4f), 0.25f, filter: FilterKind.LowPass, cutoff: Envelope.Glide(0, 6000, 0.5f, 800), q: 0.9f);
        b.Chime(0.28f, Note(91), 0.45f, 0.4f);
        b.Reverb(1f, 0.5f, 0.2f);
        return b.Build(name, -18f);
    }

    // A purchase: a drawer's clunk, coins clinking in and a bright ring.
    public static AudioClip MenuPurchase(string name, ulong seed)
    {
        var b = new ClipBuilder(0.7f, seed);
        b.Thump(0, 220, 90, 0.08f, 0.6f);
        b.Click(0, 1200, 0.6f, 0.02f, 2f);
        b.Bell(0.05f, Note(86), 0.25f, 0.45f, 3.5f, 0.9f);
        b.Bell(0.11f, Note(90), 0.25f, 0.4f, 3.5f, 0.9f);
        b.Chime(0.18f, Note(95), 0.45f, 0.6f);
        return b.Build(name, -18f);
    }

    // The coin meter filled: a quick glittering run to a held chime.
    public static AudioClip CoinMeterFull(string name, ulong seed)
    {
        var b = new ClipBuilder(0.85f, seed);
        b.Arpeggio(0, 0.045f, 0.18f, 0.5f, 76, 79, 83, 88, 91);
        b.Chime(0.23f, Note(95), 0.55f, 0.7f);
        b.Grains(0.2f, 0.45f, 14, 0.02f, 5000, 9000, 10f, Envelope.Points(2, 0, 1, 0.45f, 0.2f), 0.2f);
        return b.Build(name, -19f);
    }

    // The gem meter: a single glassy tick, up to a rising pitch.
    public static AudioClip GemMeter(string name, ulong seed)
    {
        var b = new ClipBuilder(0.35f, seed);
        b.Tone(0, 0.05f, Waveform.Sine, Slide(Note(86), Note(91), 0.04f), Envelope.Perc(0.002f, 0.05f, 2f), 0.5f);
        b.Bell(0.03f, Note(91), 0.3f, 0.6f, 4.1f, 0.7f);
        return b.Build(name, -20f);
    }

    // A new level multiplier: a soft square jumping an octave, "ba-ding", with a shimmer.
    public static AudioClip LevelMultiplier(string name, ulong seed)
    {
        var b = new ClipBuilder(0.65f, seed);
        b.Tone(0, 0.1f, Waveform.Square, Hold(Note(72)), Envelope.Perc(0.003f, 0.1f, 3f), 0.35f, filter: FilterKind.LowPass, cutoff: Hold(2500));
        b.Tone(0.1f, 0.45f, Waveform.Square, Hold(Note(84)), Envelope.Perc(0.003f, 0.45f, 4f), 0.35f, filter: FilterKind.LowPass, cutoff: Envelope.Glide(0, 4000, 0.45f, 1200));
        b.Chime(0.1f, Note(96), 0.4f, 0.2f);
        return b.Build(name, -19f);
    }

    // A meter filling, one of three steps: a ping that climbs from the first to the third.
    public static AudioClip MeterFull(string name, ulong seed, int step)
    {
        float[] notes = { 84, 88, 91 };
        var b = new ClipBuilder(0.55f, seed);
        b.Chime(0, Note(notes[step]), 0.5f, 0.8f);
        b.Chime(0.05f, Note(notes[step] + 12), 0.3f, 0.2f);
        b.Grains(0.02f, 0.35f, 6 + step * 4, 0.02f, 4000, 9000, 10f, Envelope.Points(2, 0, 1, 0.35f, 0.1f), 0.15f);
        return b.Build(name, -19f);
    }

    // The score tally's bar ticking up: a short zip of a soft square.
    public static AudioClip TallyBar(string name, ulong seed)
    {
        var b = new ClipBuilder(0.14f, seed);
        b.Tone(0, 0.12f, Waveform.Pulse, Slide(Note(79), Note(86), 0.1f), Envelope.Perc(0.002f, 0.115f, 3f), 0.45f, pulseWidth: 0.35f, filter: FilterKind.LowPass, cutoff: Hold(3000));
        return b.Build(name, -22f);
    }

    // A firework over the tally: its kind sets a whistle going up, one or two pops, and how long it crackles.
    public static AudioClip TallyFireworks(string name, ulong seed, int which)
    {
        var b = new ClipBuilder(1.4f, seed);
        float pop = 0.05f;
        if (which == 0)
        {
            b.Tone(0, 0.4f, Waveform.Sine, Slide(900, 2400, 0.38f), Envelope.Points(1, 0, 0, 0.05f, 0.3f, 0.4f, 0.15f), 0.8f);
            pop = 0.4f;
        }
        Pop(b, pop, 1f, 0.35f);
        if (which == 2) Pop(b, pop + 0.22f, 0.75f, 0.3f);
        int crackle = which == 1 ? 60 : 28;
        b.Grains(pop + 0.05f, which == 1 ? 0.9f : 0.6f, crackle, 0.012f, 1800, 7000, 4f, Envelope.Points(2, 0, 1, 0.9f, 0.15f), 0.35f);
        b.Reverb(1.4f, 0.6f, 0.25f);
        return b.Build(name, -19f);
    }

    // A big firework: a deep boom with a long echoing crackle.
    public static AudioClip FireworkBig(string name, ulong seed)
    {
        var b = new ClipBuilder(2.2f, seed);
        b.Thump(0, 110, 38, 0.6f, 1.2f);
        Pop(b, 0, 1f, 0.5f);
        b.Grains(0.12f, 1.5f, 110, 0.012f, 1500, 7000, 4f, Envelope.Points(1, 0, 0.4f, 0.3f, 1f, 1.5f, 0.1f), 0.4f);
        b.Reverb(1.8f, 0.7f, 0.35f, 0.45f);
        return b.Build(name, -17f);
    }

    // A small firework: one pop and a brief crackle.
    public static AudioClip Firework(string name, ulong seed)
    {
        var b = new ClipBuilder(1.1f, seed);
        Pop(b, 0, 0.8f, 0.3f);
        b.Grains(0.06f, 0.6f, 40, 0.012f, 2000, 7500, 4f, Envelope.Points(2, 0, 1, 0.6f, 0.1f), 0.35f);
        b.Reverb(1.3f, 0.6f, 0.25f);
        return b.Build(name, -19f);
    }

    private static void Pop(ClipBuilder b, float at, float gain, float length)
    {
        b.Noise(at, length, NoiseColor.Pink, Envelope.Perc(0.001f, length, 6f), gain, FilterKind.LowPass, Slide(5000, 400, length), 0.7f);
        b.Thump(at, 160, 55, length * 0.8f, gain * 0.6f);
    }

    // A prize card turned: a magical sweep up into a bell with sparkles.
    public static AudioClip PrizeCard(string name, ulong seed)
    {
        var b = new ClipBuilder(1.0f, seed);
        b.Whoosh(0, 0.3f, 800, 5000, 0.5f, 1.5f);
        b.Tone(0, 0.3f, Waveform.Sine, Envelope.Glide(0, Note(72), 0.28f, Note(84)), Envelope.Points(0, 0, 0, 0.25f, 0.5f, 0.3f, 0), 0.4f, vibratoHz: 9, vibratoSemitones: 0.3f);
        b.Bell(0.28f, Note(91), 0.65f, 0.7f, 3f, 0.8f);
        b.Grains(0.28f, 0.55f, 20, 0.02f, 4000, 9000, 10f, Envelope.Points(2, 0, 1, 0.55f, 0.1f), 0.25f);
        b.Reverb(1.1f, 0.55f, 0.25f);
        return b.Build(name, -19f);
    }

    // A card dealt: the paper's quick swish across the table and its soft tap.
    public static AudioClip PrizeCardDeal(string name, ulong seed)
    {
        var b = new ClipBuilder(0.22f, seed);
        b.Whoosh(0, 0.13f, 5000, 2500, 0.8f, 1.5f, NoiseColor.White);
        b.Click(0.13f, 1400, 0.6f, 0.015f, 2.5f);
        return b.Build(name, -22f);
    }
}
