/*
 * Synthesises every clip and music stream in memory, so audio tests need no sound files and get
 * the same samples on every construction. The constructor does the building: effects, then music,
 * then the jump sweep, then the character set that takes the sweep. Effect, Character and Music
 * afterwards only look up what was built and hand out the same objects each time. Jump is the very
 * clip the character set holds, so a test can search a finished mix for its exact samples.
 */
using KestanRun.Engine;
using KestanRun.Services.Audio;

namespace KestanRun.Tests.Audio;

/// <summary>
/// A small library for tests: each effect a short tone of its own pitch, the loops steady tones that
/// join without a step, every character's jump a rising sweep no other sound resembles, footsteps
/// short ticks, and each music track a soft chord. Everything is made from formulas, so runs repeat.
/// </summary>
public sealed class ToneSoundLibrary : ISoundLibrary
{
    public const int Rate = 44100;
    /// <summary>
    /// Indexed by the numeric value of SoundEffect, with Max as the length, so Max itself has no
    /// entry.
    /// </summary>
    private readonly AudioClip?[] effects = new AudioClip?[(int)SoundEffect.Max];
    private readonly CharacterSoundSet character;
    /// <summary>
    /// Keyed by track and environment set; tracks other than Game are stored under set 0 only.
    /// </summary>
    private readonly Dictionary<(MusicTrack, int), IMusicStream> music = new();

    public AudioClip Jump { get; }

    public ToneSoundLibrary()
    {
        for (int i = 0; i < effects.Length; i++)
        {
            var e = (SoundEffect)i;
            bool loop = e is SoundEffect.BoostLoop or SoundEffect.MagnetLoop or SoundEffect.PoofLoop or SoundEffect.StumbleProofLoop or SoundEffect.BalloonMotorLoop;
            // A loop of whole cycles joins without a step.
            effects[i] = loop ? Tone(e.ToString(), 220f, 0.5f, 0.2f, envelope: false) : Tone(e.ToString(), 300f + 37f * i, 0.12f, 0.3f, envelope: true);
        }
        MakeMusic();
        // Must come before the character set below, which keeps a reference to this clip.
        Jump = Sweep("jump", 1500f, 3500f, 0.18f, 0.5f);
        var steps = new IReadOnlyList<AudioClip>[5];
        for (int s = 0; s < steps.Length; s++) steps[s] = new[] { Tick("step" + s + "a", 0.04f), Tick("step" + s + "b", 0.05f) };
        character = new CharacterSoundSet
        {
            FootstepsBySet = steps, Jump = Jump, Land = Tone("land", 180f, 0.08f, 0.3f, true), Slide = Tone("slide", 260f, 0.2f, 0.25f, true),
            TurnLeft = Tone("turnLeft", 640f, 0.1f, 0.25f, true), TurnRight = Tone("turnRight", 700f, 0.1f, 0.25f, true),
            FailFall = Tone("fall", 150f, 0.5f, 0.3f, true), FailRock = Tone("rock", 120f, 0.4f, 0.3f, true), FailTree = Tone("tree", 140f, 0.4f, 0.3f, true),
            CompanionPickup = Tone("pickup", 880f, 0.2f, 0.25f, true), EnterBalloon = Tone("balloon", 500f, 0.2f, 0.25f, true), ChaserGrab = Tone("grab", 90f, 0.3f, 0.3f, true),
        };
    }

    /// <summary>
    /// The cast to uint lets one comparison reject both ends: -1 becomes 4294967295, which is past
    /// the array, and gives null.
    /// </summary>
    public AudioClip? Effect(SoundEffect effect) => (uint)effect < (uint)effects.Length ? effects[(int)effect] : null;
    public CharacterSoundSet Character(int rosterIndex) => character;

    /// <summary>
    /// The set counts only for the Game track: Tunnel with set 2 looks up (Tunnel, 0), while Game
    /// with set 7 finds nothing and gives null, as only sets 0 to 4 are made.
    /// </summary>
    public IMusicStream? Music(MusicTrack track, int environmentSetId) =>
        music.TryGetValue((track, track == MusicTrack.Game ? environmentSetId : 0), out var s) ? s : null;

    // All made up front: asking for a track mid-run finds it ready.
    private void MakeMusic()
    {
        foreach (var track in Enum.GetValues<MusicTrack>())
            for (int set = 0; set < (track == MusicTrack.Game ? 5 : 1); set++)
                music[(track, set)] = new ChordStream(track + "-" + set, 110f * (1f + 0.125f * ((int)track + set)));
    }

    public static AudioClip Tone(string name, float hz, float seconds, float amplitude, bool envelope)
    {
        // Loops: a whole number of cycles in the clip.
        int n = (int)(seconds * Rate);
        // Rounds to whole cycles before converting to samples: 220 Hz for 0.5 s is 110 cycles, or
        // 22050 samples. A request that rounds to zero cycles gives an empty clip.
        if (!envelope) n = (int)(MathF.Round(hz * seconds) / hz * Rate);
        var x = new float[n];
        for (int i = 0; i < n; i++)
        {
            // The half sine rises from zero, peaks mid-clip and falls back towards zero, so a
            // one-shot starts and ends without a click.
            float env = envelope ? MathF.Sin(MathF.PI * i / n) : 1f;
            x[i] = amplitude * env * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        }
        return new AudioClip(name, x, Rate, 1);
    }

    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, float amplitude)
    {
        int n = (int)(seconds * Rate);
        var x = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            // Phase is summed step by step because the frequency changes at each sample;
            // multiplying the current frequency by elapsed time would overshoot the target pitch.
            // Halfway through the jump the pitch is 2500 Hz, so each sample adds 2500/44100 of a
            // cycle.
            phase += 2 * Math.PI * (fromHz + (toHz - fromHz) * t) / Rate;
            x[i] = amplitude * MathF.Sin(MathF.PI * t) * (float)Math.Sin(phase);
        }
        return new AudioClip(name, x, Rate, 1);
    }

    private static AudioClip Tick(string name, float seconds)
    {
        int n = (int)(seconds * Rate);
        var x = new float[n];
        // The fixed seed makes every tick use the same noise sequence, which keeps runs
        // repeatable.
        uint s = 12345;
        for (int i = 0; i < n; i++)
        {
            s = s * 1664525u + 1013904223u;
            // The upper 24 bits of the state become a number from -1 up to but not including 1,
            // scaled by a gain that falls in a straight line from 0.2 towards zero.
            x[i] = 0.2f * (1f - i / (float)n) * ((s >> 8) / (float)(1 << 24) * 2f - 1f);
        }
        return new AudioClip(name, x, Rate, 1);
    }

    /// <summary>Three soft sines that loop over four seconds.</summary>
    private sealed class ChordStream : IMusicStream
    {
        private readonly float root;
        /// <summary>
        /// A root on a quarter hertz completes whole cycles in the four-second loop: 123.75 Hz
        /// makes 495.
        /// </summary>
        public ChordStream(string name, float root) { Name = name; this.root = MathF.Round(root * 4f) / 4f; }
        public string Name { get; }
        public int SampleRate => Rate;
        public long LoopFrames => 4 * Rate;

        public void Render(Span<float> interleavedStereo, long startFrame)
        {
            int frames = interleavedStereo.Length / 2;
            for (int f = 0; f < frames; f++)
            {
                // The position comes from startFrame alone and no state is kept between calls, so
                // chunks of any size agree. With a loop of 176400 frames, frame 176500 reads frame
                // 100.
                long i = (startFrame + f) % LoopFrames;
                double t = i / (double)Rate;
                float v = 0.12f * (float)(Math.Sin(2 * Math.PI * root * t) + Math.Sin(2 * Math.PI * root * 1.25 * t) + Math.Sin(2 * Math.PI * root * 1.5 * t));
                interleavedStereo[2 * f] = v;
                interleavedStereo[2 * f + 1] = v;
            }
        }
    }
}
