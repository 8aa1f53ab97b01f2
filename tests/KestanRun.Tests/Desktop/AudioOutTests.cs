using System.Text.Json.Nodes;
using KestanRun.Content.Sound;
using KestanRun.Engine;
using KestanRun.Services.Audio;

namespace KestanRun.Tests.Desktop;

/// <summary>
/// --audio-out from the head itself: a minute of autopilot play gives a minute of sound, the same file
/// on a second run, no clipped sample, and, with whatever the game's library holds, the loudness the
/// game is mixed at and the character's jump at each jump the report counts.
/// </summary>
public class AudioOutTests
{
    private static (JsonObject Report, string Wav, string Out) Play(string root, string name, params string[] mode)
    {
        var data = Path.Combine(root, name);
        Directory.CreateDirectory(data);
        var wav = Path.Combine(root, name + ".wav");
        var report = Path.Combine(root, name + ".json");
        var args = new List<string>(mode) { "--autopilot", "--seed", "3", "--frames", "3600", "--dt", "0.016667", "--audio-out", wav, "--report", report, "--data-dir", data };
        var r = WindowChild.RunHead(args.ToArray());
        Assert.True(r.ExitCode == 0, r.ToString());
        return (JsonNode.Parse(File.ReadAllText(report))!.AsObject(), wav, r.ToString());
    }

    [Fact]
    public void A_minute_of_headless_play_writes_a_minute_of_sound_the_same_each_time()
    {
        var root = Path.Combine(Path.GetTempPath(), "kestan-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var (report, wav, _) = Play(root, "a", "--headless");
            var (_, again, _) = Play(root, "b", "--headless");
            Assert.True(File.ReadAllBytes(wav).AsSpan().SequenceEqual(File.ReadAllBytes(again)), "a second run wrote another file");
            CheckMix(wav, (int)report["jumps"]!);
            // The share itself is a speed figure for the report and the bench, not a test: a loaded machine moves it.
            Assert.True((double)report["audioCpuShare"]! > 0, "the report gives the mixing's share of the sound's length");
        }
        finally { try { Directory.Delete(root, true); } catch { } }
    }

    [DisplayFact]
    public void A_window_without_a_sound_device_plays_silent_with_one_line_and_still_writes_the_sound()
    {
        var root = Path.Combine(Path.GetTempPath(), "kestan-tests", Guid.NewGuid().ToString("N"));
        try
        {
            var (report, wav, output) = Play(root, "w");
            var (samples, _, _) = WavStreamWriter.Read(wav);
            Assert.InRange(samples.Length / 2.0 / 44100, 59.99, 60.01);
            Assert.DoesNotContain("ALSA", output);
            Assert.DoesNotContain("rror", output);
            Assert.True(output.Split('\n').Count(l => l.Contains("sound device")) <= 1, output);
            Assert.True((double)report["audioSeconds"]! > 59.9);
        }
        finally { try { Directory.Delete(root, true); } catch { } }
    }

    private static void CheckMix(string wav, int jumps)
    {
        var (samples, rate, channels) = WavStreamWriter.Read(wav);
        Assert.Equal((44100, 2), (rate, channels));
        Assert.InRange(samples.Length / 2.0 / rate, 59.99, 60.01);
        Assert.DoesNotContain(samples, x => MathF.Abs(x) >= 1f);
        var library = new SoundLibrary();
        bool anySound = Enumerable.Range(0, (int)SoundEffect.Max).Any(i => library.Effect((SoundEffect)i) != null)
            || Enum.GetValues<MusicTrack>().Any(t => library.Music(t, 1) != null) || library.Character(0).Jump != null;
        double sum = 0;
        foreach (var x in samples) sum += x * (double)x;
        if (!anySound)
        {
            // Nothing to play: the mix is silence, all of it.
            Assert.Equal(0, sum);
            return;
        }
        double rmsDb = 10 * Math.Log10(sum / samples.Length);
        Assert.InRange(rmsDb, -30, -10);
        if (library.Character(0).Jump is { } jump) Assert.Equal(jumps, MixCorrelation.Count(samples, jump.Samples, 0.5));
    }
}

/// <summary>Where a clip sits in a stereo mix: the mix projected onto the clip at every lag, by FFT.</summary>
public static class MixCorrelation
{
    /// <summary>Places where the mix holds the clip at more than <paramref name="minGain"/> of its own level.</summary>
    public static int Count(float[] stereo, float[] clip, double minGain)
    {
        int frames = stereo.Length / 2;
        int n = 1;
        while (n < frames + clip.Length) n <<= 1;
        var a = new System.Numerics.Complex[n];
        var b = new System.Numerics.Complex[n];
        for (int i = 0; i < frames; i++) a[i] = 0.5 * (stereo[2 * i] + stereo[2 * i + 1]);
        double energy = 0;
        for (int i = 0; i < clip.Length; i++) { b[i] = clip[i]; energy += clip[i] * (double)clip[i]; }
        Fft(a, false);
        Fft(b, false);
        for (int i = 0; i < n; i++) a[i] *= System.Numerics.Complex.Conjugate(b[i]);
        Fft(a, true);
        int count = 0;
        for (int k = 0; k < frames; k++)
        {
            if (a[k].Real / n / energy <= minGain) continue;
            count++;
            k += clip.Length;
        }
        return count;
    }

    private static void Fft(System.Numerics.Complex[] x, bool inverse)
    {
        int n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = 2 * Math.PI / len * (inverse ? 1 : -1);
            var wl = new System.Numerics.Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = System.Numerics.Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = x[i + k];
                    var v = x[i + k + len / 2] * w;
                    x[i + k] = u + v;
                    x[i + k + len / 2] = u - v;
                    w *= wl;
                }
            }
        }
    }
}
