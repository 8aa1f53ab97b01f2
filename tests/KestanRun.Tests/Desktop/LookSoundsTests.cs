/*
 * Writes the game's sounds to a temporary folder and reads the files back to check their names,
 * format and pictures. One test goes through the command line with Head.Run inside the test
 * process; the music test calls SoundSheets.Write directly with a small library whose streams are
 * plain sine tones of known length. The last test checks that another --look name combined with
 * --headless ends in a usage error. Each test that writes files uses a folder with a fresh GUID
 * and deletes it in a finally block.
 */
using KestanRun.Content.Sound;
using KestanRun.Desktop;
using KestanRun.Engine;
using KestanRun.Services.Audio;
using KestanRun.Tools;

namespace KestanRun.Tests.Desktop;

/// <summary><c>--look sounds DIR</c>: every effect, character sound and music loop written as a WAV with its spectrogram, with no window.</summary>
[LongRunning]
public class LookSoundsTests
{
    /// <summary>
    /// Reads the fixed 44-byte WAV header: channels at byte 22, sample rate at 24, data size at 40.
    /// Samples are 16 bits wide, so 88200 data bytes in stereo are 88200 / 2 / 2 = 22050 frames. A
    /// file with extra chunks before its data would fail the size check.
    /// </summary>
    private static (int rate, int channels, int frames) ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        int channels = BitConverter.ToInt16(b, 22), rate = BitConverter.ToInt32(b, 24), bytes = BitConverter.ToInt32(b, 40);
        Assert.Equal(b.Length - 44, bytes);
        return (rate, channels, bytes / 2 / channels);
    }

    [Fact]
    public void Headless_look_at_sounds_writes_every_effect_and_character_sound_with_a_picture()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kr-looksounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(Head.ExitOk, Head.Run(new[] { "--look", "sounds", dir, "--headless" }));
            var wavs = Directory.GetFiles(dir, "*.wav").Select(Path.GetFileName).ToHashSet();
            // The expected number comes from the enum's end marker, so it follows the enum when
            // effects are added.
            Assert.Equal((int)SoundEffect.Max, wavs.Count(w => w!.StartsWith("effect_")));
            foreach (var w in new[] { "effect_Coin.wav", "effect_BoostLoop.wav", "wren_jump.wav", "wren_footsteps_gf_1.wav", "juno_chaser_grab.wav", "marek_footsteps_sh_3.wav" })
                Assert.Contains(w, wavs);
            foreach (var w in wavs)
            {
                Assert.True(File.Exists(Path.Combine(dir, Path.ChangeExtension(w!, ".png"))), $"no picture of {w}");
                Assert.Equal(44100, ReadWav(Path.Combine(dir, w!)).rate);
            }
            var png = File.ReadAllBytes(Path.Combine(dir, "effect_Coin.png"));
            Assert.Equal(new byte[] { 137, 80, 78, 71 }, png[..4]);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void Each_music_loop_is_written_once_with_music_in_its_name()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kr-looksounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var written = SoundSheets.Write(new WithMusic(), dir);
            var music = written.Where(p => p.EndsWith(".wav") && Path.GetFileName(p).Contains("music")).ToList();
            // Menu, its own track; the game track once per set; the rest share one stream.
            Assert.Equal(1 + 5 + 1, music.Count);
            // One pass of the loop is written: the frame count equals LoopFrames of the sine
            // stream, half a second at 44100 Hz.
            var (rate, channels, frames) = ReadWav(music[0]);
            Assert.Equal((44100, 2, 22050), (rate, channels, frames));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void Look_at_anything_else_headless_is_still_refused()
    {
        // Standard error is captured for the call alone; the text is read after the using block
        // has ended, so it must outlive the disposal.
        var err = ConsoleCapture.Error();
        using (err) Assert.Equal(Head.ExitUsage, Head.Run(new[] { "--look", "sounds2", "/tmp/x", "--headless" }));
        Assert.Contains("'sounds'", err.ToString());
    }

    // The game's effects with a stand-in stream per track and set.
    private sealed class WithMusic : ISoundLibrary
    {
        private readonly SoundLibrary inner = new();
        /// <summary>
        /// The streams are fields and not built per call, so every query hands back the same
        /// object. The count of seven files relies on the shared one being written once, however
        /// many tracks return it.
        /// </summary>
        private readonly IMusicStream menu = new Sine("menu", 330), shared = new Sine("other", 220);
        private readonly IMusicStream[] game = Enumerable.Range(0, 5).Select(i => (IMusicStream)new Sine("game music " + i, 200 + 20 * i)).ToArray();
        /// <summary>
        /// Only the coin has a clip; the writer has to accept null for every other effect.
        /// </summary>
        public AudioClip? Effect(SoundEffect effect) => effect == SoundEffect.Coin ? inner.Effect(effect) : null;
        public CharacterSoundSet Character(int rosterIndex) => new();
        /// <summary>
        /// The set matters for the game track alone, where it indexes the five streams and must lie
        /// between 0 and 4.
        /// </summary>
        public IMusicStream? Music(MusicTrack track, int set) => track switch { MusicTrack.MainMenu => menu, MusicTrack.Game => game[set], _ => shared };
    }

    private sealed class Sine(string name, float hz) : IMusicStream
    {
        public string Name => name;
        public int SampleRate => 44100;
        public long LoopFrames => 22050;
        /// <summary>
        /// Fills interleaved stereo, the same value left and right. The position wraps at
        /// LoopFrames: from start 22049, i = 1 gives frame 0 again. The wrap is seamless because
        /// each frequency used here is even and fits whole cycles into half a second, for example
        /// 330 Hz gives 165.
        /// </summary>
        public void Render(Span<float> stereo, long start)
        {
            for (int i = 0; i < stereo.Length / 2; i++)
                stereo[2 * i] = stereo[2 * i + 1] = 0.3f * MathF.Sin(2 * MathF.PI * hz * ((start + i) % LoopFrames) / 44100f);
        }
    }
}
