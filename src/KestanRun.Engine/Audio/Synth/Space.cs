namespace KestanRun.Engine.Synth;

/// <summary>An echo: a delay line whose repeats are fed back through a gentle low-pass, as air dulls them.</summary>
public sealed class Echo
{
    private readonly float[] line;
    private readonly float feedback;
    private readonly float wet;
    private Biquad tone;
    private int at;

    public Echo(float seconds, float feedback, float wet, int rate, float toneHz = 5000)
    {
        line = new float[Math.Max(1, (int)(seconds * rate))];
        this.feedback = Math.Clamp(feedback, 0, 0.95f);
        this.wet = wet;
        tone = Biquad.Of(FilterKind.LowPass, toneHz, 0.707f, rate);
    }

    public float Process(float x)
    {
        float delayed = line[at];
        line[at] = x + tone.Process(delayed) * feedback;
        if (++at == line.Length) at = 0;
        return x + delayed * wet;
    }
}

/// <summary>
/// A small room: four damped feedback combs in parallel and two all-passes in series. Enough to put a
/// dry sound in a space without smearing it; <paramref name="size"/> scales the room (1 is a few metres).
/// </summary>
public sealed class SmallReverb
{
    private static readonly float[] CombMs = { 29.7f, 37.1f, 41.1f, 43.7f };
    private static readonly float[] PassMs = { 5.0f, 1.7f };
    private readonly float[][] combs = new float[4][];
    private readonly float[] combStore = new float[4];
    private readonly int[] combAt = new int[4];
    private readonly float[][] passes = new float[2][];
    private readonly int[] passAt = new int[2];
    private readonly float feedback, damping, wet;

    public SmallReverb(float size, float decay, float wet, int rate, float damping = 0.3f)
    {
        for (int i = 0; i < 4; i++) combs[i] = new float[Math.Max(1, (int)(CombMs[i] * size * rate / 1000f))];
        for (int i = 0; i < 2; i++) passes[i] = new float[Math.Max(1, (int)(PassMs[i] * rate / 1000f))];
        feedback = Math.Clamp(decay, 0, 0.97f);
        this.damping = Math.Clamp(damping, 0, 0.95f);
        this.wet = wet;
    }

    public float Process(float x)
    {
        float sum = 0;
        for (int i = 0; i < 4; i++)
        {
            var c = combs[i];
            float y = c[combAt[i]];
            combStore[i] = y * (1 - damping) + combStore[i] * damping;
            c[combAt[i]] = x * 0.25f + combStore[i] * feedback;
            if (++combAt[i] == c.Length) combAt[i] = 0;
            sum += y;
        }
        for (int i = 0; i < 2; i++)
        {
            var p = passes[i];
            float b = p[passAt[i]];
            float y = -sum * 0.5f + b;
            p[passAt[i]] = sum + b * 0.5f;
            if (++passAt[i] == p.Length) passAt[i] = 0;
            sum = y;
        }
        return x + sum * wet;
    }
}

/// <summary>A vowel's first three formants in hertz, for a voice.</summary>
public readonly record struct Vowel(float F1, float F2, float F3)
{
    public static readonly Vowel A = new(750, 1200, 2600);
    public static readonly Vowel E = new(500, 1850, 2550);
    public static readonly Vowel I = new(300, 2250, 3000);
    public static readonly Vowel O = new(480, 850, 2500);
    public static readonly Vowel U = new(330, 800, 2300);
    /// <summary>The short unstressed vowel of a grunt.</summary>
    public static readonly Vowel Uh = new(620, 1150, 2500);

    public Vowel Scaled(float by) => new(F1 * by, F2 * by, F3 * by);

    public static Vowel Lerp(Vowel a, Vowel b, float u) =>
        new(a.F1 + (b.F1 - a.F1) * u, a.F2 + (b.F2 - a.F2) * u, a.F3 + (b.F3 - a.F3) * u);
}
