using KestanRun.Engine;
using KestanRun.Engine.Synth;
using static KestanRun.Content.Sound.SoundStrokes;

namespace KestanRun.Content.Sound;

/// <summary>The powers and pickups: coins, boost, magnet, poof, bubble, wand, clock, stumble-proof.</summary>
internal static class PowerSounds
{
    // Rushing wind: pink noise in a band that drifts up and down, a hiss on top and a low rumble under.
    // The band's path starts and ends at the same place so the loop carries on without a turn in it.
    public static AudioClip BoostLoop(string name, ulong seed)
    {
        const float loop = 3f, fade = 0.5f;
        var b = new ClipBuilder(loop + fade, seed);
        var band = Envelope.Glide(0, 700, 0.9f, 1300, 1.7f, 900, 2.4f, 1500, 3f, 700, 3.5f, 1300);
        b.Noise(0, b.Seconds, NoiseColor.Pink, Envelope.Constant(1), 1f, FilterKind.BandPass, band, 0.9f);
        b.Noise(0, b.Seconds, NoiseColor.White, Envelope.Constant(0.12f), 1f, FilterKind.HighPass, Hold(5000), 0.7f);
        b.Noise(0, b.Seconds, NoiseColor.Brown, Envelope.Constant(0.5f), 1f, FilterKind.LowPass, Hold(160), 0.7f);
        return b.BuildLoop(name, loop, -18f, equalPower: true);
    }

    // A coin: two quick bright notes, the second ringing. Short and pure, so the pitch ladder can lift it
    // five times over without it turning shrill.
    public static AudioClip Coin(string name, ulong seed)
    {
        var b = new ClipBuilder(0.34f, seed);
        b.Chime(0, Note(83), 0.07f, 0.7f);
        b.Chime(0.055f, Note(88), 0.28f, 1f);
        return b.Build(name, -17f);
    }

    // A big coin: a rising run of bells with a wash of room.
    public static AudioClip MegaCoin(string name, ulong seed)
    {
        var b = new ClipBuilder(1.1f, seed);
        float[] notes = { 84, 88, 91, 96 };
        for (int i = 0; i < notes.Length; i++) b.Bell(i * 0.07f, Note(notes[i]), 0.6f, 0.7f, 2f, 0.9f);
        b.Chime(0.28f, Note(100), 0.5f, 0.3f);
        b.Reverb(1.2f, 0.7f, 0.35f);
        return b.Build(name, -17f);
    }

    // The magnet's hum: a low drone with its octave and a buzzy under-tone, throbbing six times a second.
    // Every part repeats a whole number of times in the loop, so its end is its start.
    public static AudioClip MagnetLoop(string name, ulong seed)
    {
        const float loop = 2f, fade = 0.05f;
        var b = new ClipBuilder(loop + fade, seed);
        b.Tone(0, b.Seconds, Waveform.Sine, Hold(110), Envelope.Constant(1f));
        b.Tone(0, b.Seconds, Waveform.Sine, Hold(220), Envelope.Constant(0.45f));
        b.Tone(0, b.Seconds, Waveform.Saw, Hold(55), Envelope.Constant(0.5f), filter: FilterKind.LowPass, cutoff: Hold(420), q: 1.5f);
        b.Fm(0, b.Seconds, Hold(440), 1.5f, Envelope.Constant(0.8f), Envelope.Constant(0.08f));
        b.Tremolo(6f, 0.45f);
        return b.BuildLoop(name, loop, -20f, equalPower: false);
    }

    // The poof coming on: a puff of air opening up and a bubble rising out of it.
    public static AudioClip PoofActivate(string name, ulong seed)
    {
        var b = new ClipBuilder(0.5f, seed);
        b.Noise(0, 0.4f, NoiseColor.Pink, Envelope.Perc(0.01f, 0.38f, 4f), 1f, FilterKind.LowPass, Slide(400, 3500, 0.12f), 0.9f);
        b.Tone(0.02f, 0.22f, Waveform.Sine, Slide(300, 950, 0.15f), Envelope.Perc(0.01f, 0.2f, 3f), 0.5f);
        b.Reverb(0.8f, 0.5f, 0.2f);
        return b.Build(name, -19f);
    }

    // The poof going off: the same puff closing down and the bubble sinking.
    public static AudioClip PoofDeactivate(string name, ulong seed)
    {
        var b = new ClipBuilder(0.5f, seed);
        b.Noise(0, 0.42f, NoiseColor.Pink, Envelope.Points(3, 0, 0, 0.04f, 1, 0.42f, 0), 1f, FilterKind.LowPass, Slide(3000, 300, 0.35f), 0.9f);
        b.Tone(0, 0.25f, Waveform.Sine, Slide(850, 240, 0.22f), Envelope.Perc(0.01f, 0.24f, 3f), 0.45f);
        b.Reverb(0.8f, 0.5f, 0.2f);
        return b.Build(name, -19f);
    }

    // While poofed: a soft fizz with faint sparkles in it, swelling and easing twice a loop.
    public static AudioClip PoofLoop(string name, ulong seed)
    {
        const float loop = 2.5f, fade = 0.4f;
        var b = new ClipBuilder(loop + fade, seed);
        b.Noise(0, b.Seconds, NoiseColor.Pink, Envelope.Points(0, 0, 0.7f, 0.62f, 1f, 1.25f, 0.7f, 1.87f, 1f, 2.5f, 0.7f, 2.9f, 1f), 1f, FilterKind.BandPass, Hold(2600), 2f);
        b.Noise(0, b.Seconds, NoiseColor.Brown, Envelope.Constant(0.35f), 1f, FilterKind.LowPass, Hold(300), 0.7f);
        b.Grains(0, b.Seconds, 40, 0.03f, 3000, 7000, 12f, Envelope.Constant(1), 0.25f);
        return b.BuildLoop(name, loop, -24f, equalPower: true);
    }

    // A reward from a prize: a quick sparkling run up and a ringing top note.
    public static AudioClip Apprentice(string name, ulong seed)
    {
        var b = new ClipBuilder(0.9f, seed);
        b.Arpeggio(0, 0.05f, 0.3f, 0.6f, 79, 83, 86, 91);
        b.Bell(0.2f, Note(95), 0.6f, 0.6f, 3f, 0.8f);
        b.Grains(0.15f, 0.5f, 18, 0.025f, 4000, 8000, 10f, Envelope.Points(2, 0, 1, 0.5f, 0.2f), 0.3f);
        b.Reverb(1f, 0.6f, 0.25f);
        return b.Build(name, -18f);
    }

    // The bubble forming: two rising bloops and the round ring of the sphere closing.
    public static AudioClip BubbleOn(string name, ulong seed)
    {
        var b = new ClipBuilder(0.7f, seed);
        b.Tone(0, 0.14f, Waveform.Sine, Slide(220, 760, 0.12f), Envelope.Perc(0.005f, 0.13f, 2f), 0.8f);
        b.Tone(0.09f, 0.16f, Waveform.Sine, Slide(330, 1100, 0.14f), Envelope.Perc(0.005f, 0.15f, 2f), 0.6f);
        b.Fm(0.18f, 0.5f, Hold(660), 2f, Envelope.Points(3, 0, 1.5f, 0.5f, 0.2f), Envelope.Perc(0.03f, 0.47f, 4f), 0.45f);
        b.Reverb(0.7f, 0.5f, 0.25f);
        return b.Build(name, -19f);
    }

    // The bubble bursting: a wet pop, a falling blip and a few droplets.
    public static AudioClip BubbleOff(string name, ulong seed)
    {
        var b = new ClipBuilder(0.45f, seed);
        b.Click(0, 1500, 1.2f, 0.02f, 1.5f);
        b.Tone(0, 0.1f, Waveform.Sine, Slide(950, 200, 0.08f), Envelope.Perc(0.002f, 0.09f, 3f), 0.8f);
        b.Grains(0.04f, 0.3f, 6, 0.04f, 900, 2200, 18f, Envelope.Points(2, 0, 1, 0.3f, 0.2f), 0.5f);
        return b.Build(name, -19f);
    }

    // The wand's zap: a bright FM spark diving in pitch, a buzzing saw behind it and sparks flying off.
    public static AudioClip Wand(string name, ulong seed)
    {
        var b = new ClipBuilder(0.5f, seed);
        b.Fm(0, 0.3f, Slide(1500, 260, 0.25f), 1.41f, Envelope.Points(2, 0, 3.2f, 0.3f, 0.6f), Envelope.Perc(0.003f, 0.29f, 3f), 0.7f);
        b.Tone(0, 0.25f, Waveform.Saw, Slide(900, 180, 0.22f), Envelope.Perc(0.003f, 0.24f, 3f), 0.35f, filter: FilterKind.BandPass, cutoff: Slide(3000, 600, 0.22f), q: 2f);
        b.Grains(0.02f, 0.35f, 16, 0.02f, 3000, 7000, 8f, Envelope.Points(3, 0, 1, 0.35f, 0.1f), 0.35f);
        // A zap is bright, but FM sidebands above 8 kHz only add a hard edge.
        return b.Filter(FilterKind.LowPass, Hold(8000)).Build(name, -18f);
    }

    // What the wand hits: a deep thump, a burst breaking up into crackle, and the room answering.
    public static AudioClip WandImpact(string name, ulong seed)
    {
        var b = new ClipBuilder(0.7f, seed);
        b.Thump(0, 130, 45, 0.35f, 1f);
        b.Noise(0, 0.3f, NoiseColor.Pink, Envelope.Perc(0.002f, 0.3f, 5f), 0.8f, FilterKind.LowPass, Slide(4000, 300, 0.25f), 0.8f);
        b.Grains(0.03f, 0.4f, 24, 0.015f, 1500, 6000, 6f, Envelope.Points(3, 0, 1, 0.4f, 0.1f), 0.45f);
        b.Reverb(1f, 0.6f, 0.25f);
        return b.Saturate(1.4f).Build(name, -17f);
    }

    // A score bonus: a quick stepping climb on a soft square, ending on a bright double note.
    public static AudioClip ScoreMultiplier(string name, ulong seed)
    {
        var b = new ClipBuilder(0.6f, seed);
        float[] notes = { 72, 76, 79, 84, 88 };
        for (int i = 0; i < notes.Length; i++)
            b.Tone(i * 0.045f, 0.09f, Waveform.Pulse, Hold(Note(notes[i])), Envelope.Perc(0.003f, 0.085f, 2f), 0.35f, pulseWidth: 0.3f, filter: FilterKind.LowPass, cutoff: Hold(3500));
        b.Chime(0.22f, Note(91), 0.35f, 0.6f);
        b.Chime(0.22f, Note(96), 0.35f, 0.3f);
        return b.Build(name, -18f);
    }

    // More time on the clock: tick, tock, tick from a wooden escapement, then a small bell.
    public static AudioClip TimeClock(string name, ulong seed)
    {
        var b = new ClipBuilder(0.95f, seed);
        for (int i = 0; i < 3; i++)
        {
            float hz = i % 2 == 0 ? 3200 : 2300;
            b.Click(i * 0.18f, hz, 0.6f, 0.015f, 6f);
            b.Tone(i * 0.18f, 0.03f, Waveform.Sine, Hold(hz / 2.6f), Envelope.Perc(0.0005f, 0.03f, 6f), 0.25f);
        }
        b.Bell(0.54f, Note(93), 0.4f, 0.5f, 2.4f, 1.4f);
        return b.Build(name, -19f);
    }

    // The count-down: a plain, round beep, short enough to count to.
    public static AudioClip CountDown(string name, ulong seed)
    {
        var b = new ClipBuilder(0.22f, seed);
        var env = Envelope.Points(2, 0, 0, 0.006f, 1, 0.12f, 0.7f, 0.2f, 0);
        b.Tone(0, 0.2f, Waveform.Sine, Hold(Note(81)), env, 0.8f);
        b.Tone(0, 0.2f, Waveform.Triangle, Hold(Note(81)), env, 0.25f);
        return b.Build(name, -17f);
    }

    // The stumble-proof aura: a slow shimmering chord of detuned sines beating against each other.
    // Each partial and the throb complete whole cycles in the loop.
    public static AudioClip StumbleProofLoop(string name, ulong seed)
    {
        const float loop = 2f, fade = 0.05f;
        var b = new ClipBuilder(loop + fade, seed);
        b.Tone(0, b.Seconds, Waveform.Sine, Hold(330), Envelope.Constant(0.6f));
        b.Tone(0, b.Seconds, Waveform.Sine, Hold(330.5f), Envelope.Constant(0.5f));
        b.Tone(0, b.Seconds, Waveform.Sine, Hold(495), Envelope.Constant(0.35f));
        b.Tone(0, b.Seconds, Waveform.Sine, Hold(660), Envelope.Constant(0.2f));
        b.Fm(0, b.Seconds, Hold(990), 2f, Envelope.Constant(0.6f), Envelope.Constant(0.06f));
        b.Tremolo(4f, 0.3f);
        return b.BuildLoop(name, loop, -22f, equalPower: false);
    }

    // The aura fading: the chord sliding down an octave as it dies, with a soft breath of air.
    public static AudioClip StumbleProofOff(string name, ulong seed)
    {
        var b = new ClipBuilder(0.75f, seed);
        b.Tone(0, 0.7f, Waveform.Sine, Slide(660, 330, 0.6f), Envelope.Perc(0.01f, 0.68f, 3f), 0.6f);
        b.Tone(0, 0.7f, Waveform.Sine, Slide(990, 495, 0.6f), Envelope.Perc(0.01f, 0.6f, 3f), 0.35f);
        b.Whoosh(0, 0.5f, 3000, 800, 0.3f);
        return b.Build(name, -20f);
    }
}
