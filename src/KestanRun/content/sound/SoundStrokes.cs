using KestanRun.Engine.Synth;

namespace KestanRun.Content.Sound;

/// <summary>
/// The few strokes most of the game's sounds are made of (a bell, a pluck, a click, a thump, a whoosh),
/// so that each effect reads as what it is made of rather than as oscillator settings.
/// </summary>
internal static class SoundStrokes
{
    /// <summary>The frequency of a MIDI note (69 is A at 440 Hz).</summary>
    public static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static Envelope Hold(float hz) => Envelope.Constant(hz);

    public static Envelope Slide(float fromHz, float toHz, float seconds) => Envelope.Glide(0, fromHz, seconds, toHz);

    /// <summary>A struck metal or glass tone: FM at an inharmonic ratio whose brightness fades faster than its body.</summary>
    public static ClipBuilder Bell(this ClipBuilder b, float start, float hz, float decay, float gain = 1f, float ratio = 3.5f, float brightness = 2.5f)
    {
        b.Fm(start, decay, Hold(hz), ratio, Envelope.Points(5, 0, brightness, decay * 0.6f, 0.1f), Envelope.Perc(0.002f, decay, 5f), gain);
        // A quiet octave above keeps the ring bright without piling up harshness.
        return b.Tone(start, decay * 0.5f, Waveform.Sine, Hold(hz * 2f), Envelope.Perc(0.002f, decay * 0.5f, 6f), gain * 0.2f);
    }

    /// <summary>A chime: a pure tone with a soft octave and a fast decay, for coins and interface notes.</summary>
    public static ClipBuilder Chime(this ClipBuilder b, float start, float hz, float decay, float gain = 1f)
    {
        b.Tone(start, decay, Waveform.Sine, Hold(hz), Envelope.Perc(0.002f, decay, 4.5f), gain);
        b.Tone(start, decay * 0.6f, Waveform.Sine, Hold(hz * 2f), Envelope.Perc(0.001f, decay * 0.6f, 6f), gain * 0.3f);
        return b.Tone(start, decay * 0.3f, Waveform.Triangle, Hold(hz * 3f), Envelope.Perc(0.001f, decay * 0.3f, 6f), gain * 0.06f);
    }

    /// <summary>A plucked tine (a music box's comb): a sine with faint inharmonic partials that die first.</summary>
    public static ClipBuilder Tine(this ClipBuilder b, float start, float hz, float decay, float gain = 1f)
    {
        b.Tone(start, decay, Waveform.Sine, Hold(hz), Envelope.Perc(0.001f, decay, 5f), gain);
        b.Tone(start, decay * 0.35f, Waveform.Sine, Hold(hz * 5.4f), Envelope.Perc(0.0005f, decay * 0.35f, 7f), gain * 0.12f);
        return b.Tone(start, decay * 0.2f, Waveform.Sine, Hold(hz * 2.76f), Envelope.Perc(0.0005f, decay * 0.2f, 7f), gain * 0.15f);
    }

    /// <summary>A short filtered noise tick: a button, a clock's escapement, a card's edge.</summary>
    public static ClipBuilder Click(this ClipBuilder b, float start, float hz, float gain = 1f, float length = 0.012f, float q = 2f) =>
        b.Noise(start, length, NoiseColor.White, Envelope.Perc(0.0005f, length, 6f), gain, FilterKind.BandPass, Hold(hz), q);

    /// <summary>A soft low thud: a sine dropping in pitch under a dull burst of noise.</summary>
    public static ClipBuilder Thump(this ClipBuilder b, float start, float fromHz, float toHz, float decay, float gain = 1f)
    {
        b.Tone(start, decay, Waveform.Sine, Slide(fromHz, toHz, decay * 0.6f), Envelope.Perc(0.002f, decay, 4f), gain);
        return b.Noise(start, decay * 0.5f, NoiseColor.Brown, Envelope.Perc(0.001f, decay * 0.5f, 5f), gain * 0.5f, FilterKind.LowPass, Hold(fromHz * 4f), 0.7f);
    }

    /// <summary>Air moving past: band-passed noise swelling and fading as its band sweeps.</summary>
    public static ClipBuilder Whoosh(this ClipBuilder b, float start, float length, float fromHz, float toHz, float gain = 1f, float q = 1.2f, NoiseColor color = NoiseColor.Pink) =>
        b.Noise(start, length, color, Envelope.Points(0, 0, 0, length * 0.45f, 1, length, 0), gain, FilterKind.BandPass, Slide(fromHz, toHz, length), q);

    /// <summary>A bright little arpeggio of chimes, one note after another.</summary>
    public static ClipBuilder Arpeggio(this ClipBuilder b, float start, float step, float decay, float gain, params float[] midiNotes)
    {
        for (int i = 0; i < midiNotes.Length; i++) b.Chime(start + i * step, Note(midiNotes[i]), decay, gain);
        return b;
    }
}
