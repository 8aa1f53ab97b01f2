/*
 * Walks a sound library in three passes, effects, then characters, then music, and collects the
 * path of each file written in one list that the passes share and the caller receives. Effects and
 * character sounds already hold their samples and go straight to Clip, while a music stream is
 * first rendered into a stereo buffer by Music. Both helpers write the WAV with its channels
 * intact and pass a mix from Mono to the spectrogram. Sounds the library lacks are skipped, so the
 * list shows what was really written.
 */
using KestanRun.Content.Character;
using KestanRun.Engine;
using KestanRun.Engine.Synth;
using KestanRun.Services.Audio;

namespace KestanRun.Tools;

/// <summary>
/// Every sound the library holds written out to listen to and look at: each effect, each character
/// sound and each music loop as a WAV at its own rate, with a spectrogram PNG beside it. It judges nothing.
/// </summary>
public static class SoundSheets
{
    /// <summary>The footstep lists' file names by environment set id.</summary>
    private static readonly string[] Grounds = { "base", "gf", "df", "ql", "sh" };

    /// <summary>Writes everything into <paramref name="folder"/> and returns the paths written.</summary>
    public static List<string> Write(ISoundLibrary library, string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        for (var e = (SoundEffect)0; e < SoundEffect.Max; e++)
            if (library.Effect(e) is { } clip) Clip(written, folder, "effect_" + e, clip);
        // The library takes a character by number, so this counter must advance once per portrait,
        // in roster order, or sounds would be filed under the wrong name.
        int index = 0;
        foreach (var (name, _) in CharacterRoster.Portraits())
        {
            var set = library.Character(index++);
            string who = name.ToLowerInvariant();
            for (int g = 0; g < set.FootstepsBySet.Length; g++)
            {
                var steps = set.FootstepsBySet[g];
                for (int k = 0; k < steps.Count; k++)
                    Clip(written, folder, $"{who}_footsteps_{(g < Grounds.Length ? Grounds[g] : g.ToString())}_{k + 1}", steps[k]);
            }
            foreach (var (field, clip) in new (string, AudioClip?)[]
            {
                ("jump", set.Jump), ("land", set.Land), ("slide", set.Slide), ("turn_right", set.TurnRight), ("turn_left", set.TurnLeft),
                ("fail_tree", set.FailTree), ("fail_rock", set.FailRock), ("fail_fall", set.FailFall),
                ("companion_pickup", set.CompanionPickup), ("enter_balloon", set.EnterBalloon), ("chaser_grab", set.ChaserGrab),
            })
                if (clip != null) Clip(written, folder, who + "_" + field, clip);
        }
        // Compared by reference, so a stream the library returns for several tracks or sets is
        // written only once.
        var seen = new HashSet<IMusicStream>(ReferenceEqualityComparer.Instance);
        var names = new HashSet<string>();
        foreach (var track in Enum.GetValues<MusicTrack>())
            for (int set = 0; set < 5; set++)
            {
                var stream = library.Music(track, set);
                if (stream == null || !seen.Add(stream)) continue;
                // Different streams can clean up to the same name, so the set number is appended
                // until the name is free: a second "music_a" met at set 2 becomes "music_a_2".
                string name = FileName(stream.Name);
                if (!name.Contains("music", StringComparison.OrdinalIgnoreCase)) name = "music_" + name;
                while (!names.Add(name)) name += "_" + set;
                Music(written, folder, name, stream);
            }
        return written;
    }

    private static string FileName(string name)
    {
        var chars = name.Select(c => char.IsLetterOrDigit(c) || c == '_' || c == '-' ? c : '_').ToArray();
        return chars.Length == 0 ? "unnamed" : new string(chars);
    }

    private static void Clip(List<string> written, string folder, string name, AudioClip clip)
    {
        string wav = Path.Combine(folder, name + ".wav"), png = Path.Combine(folder, name + ".png");
        SoundFiles.WriteWav(wav, clip.Samples, clip.Frequency, clip.Channels);
        SoundFiles.WriteSpectrogram(png, Mono(clip.Samples, clip.Channels), clip.Frequency);
        written.Add(wav);
        written.Add(png);
    }

    // One whole loop, rendered in blocks as a mixer would ask for it.
    private static void Music(List<string> written, string folder, string name, IMusicStream stream)
    {
        long frames = stream.LoopFrames;
        // Empty loops and those over 600 seconds are skipped without a file; the cap also bounds
        // the buffer allocated next.
        if (frames <= 0 || frames > stream.SampleRate * 600L) return;
        var stereo = new float[frames * 2];
        const int block = 4096;
        for (long at = 0; at < frames; at += block)
        {
            // The last block is cut to what remains: 10000 frames render as 4096, 4096 and 1808.
            // Offsets into the buffer are doubled because each frame holds two samples.
            int n = (int)Math.Min(block, frames - at);
            stream.Render(stereo.AsSpan((int)(at * 2), n * 2), at);
        }
        string wav = Path.Combine(folder, name + ".wav"), png = Path.Combine(folder, name + ".png");
        SoundFiles.WriteWav(wav, stereo, stream.SampleRate, 2);
        SoundFiles.WriteSpectrogram(png, Mono(stereo, 2), stream.SampleRate);
        written.Add(wav);
        written.Add(png);
    }

    private static float[] Mono(float[] samples, int channels)
    {
        // Mono input comes back as the same array, not a copy, so callers must only read the
        // result.
        if (channels <= 1) return samples;
        // Integer division drops an incomplete last frame.
        var mono = new float[samples.Length / channels];
        for (int i = 0; i < mono.Length; i++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++) sum += samples[i * channels + c];
            mono[i] = sum / channels;
        }
        return mono;
    }
}
