using System.Text;
using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Tools;

/// <summary>What one frame of a recording holds: its time and what the player did.</summary>
public struct RecordedFrame
{
    public float Dt;
    /// <summary>The actions held this frame and those its readers took, one bit per action.</summary>
    public uint Held, Taken;
    public float MouseX, MouseY;
    /// <summary>Held: bit 0 left, 1 right, 2 middle. Bits 3, 4, 5: that button was pressed and released inside
    /// the frame (a quick click); files written before these bits existed simply have none.</summary>
    public byte MouseButtons;
    /// <summary>Bit 0: the window has lost focus (the game is sent to the background).</summary>
    public byte Flags;
    public short ScreenWidth, ScreenHeight;

    public const byte FlagBackground = 1;
}

/// <summary>
/// A run as a file: the seed, the options, then the frame times and the actions of every frame.
/// Played back with the same options it gives the same game, so a bug report is a file.
/// </summary>
public static class RunRecording
{
    private static readonly byte[] Magic = Encoding.ASCII.GetBytes("KRREC");
    /// <summary>Version 2 adds the starting set; version 1 files (without it) still play.</summary>
    public const byte Version = 2;
    private const int NoSet = -1;

    public sealed class Header
    {
        public int Seed { get; set; }
        public bool Autopilot { get; set; }
        public string? View { get; set; }
        public float AutopilotRunSeconds { get; set; }
        /// <summary>The set the session was asked to start in, if it was.</summary>
        public int? StartingEnvSet { get; set; }
    }

    public sealed class Writer : IDisposable
    {
        private readonly string path;
        private BinaryWriter? w;
        public long Frames { get; private set; }
        /// <summary>Why the recording stopped being written, once a write has failed; null while it is whole.</summary>
        public string? Error { get; private set; }

        /// <summary>Throws <see cref="RecordingUnwritableException"/> when the file cannot be made or takes no bytes.</summary>
        public Writer(string path, Header h)
        {
            this.path = path;
            var problem = OutputFile.Problem(path);
            if (problem != null) throw new RecordingUnwritableException(path, problem);
            try
            {
                w = new BinaryWriter(new FileStream(Path.GetFullPath(path), FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));
                w.Write(Magic);
                w.Write(Version);
                w.Write(h.Seed);
                w.Write(h.Autopilot);
                w.Write(h.View ?? "");
                w.Write(h.AutopilotRunSeconds);
                w.Write(h.StartingEnvSet ?? NoSet);
                // Written through now: a target that takes no bytes (a full disk, a kernel file) fails before the run.
                w.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Close();
                throw new RecordingUnwritableException(path, OutputFile.Reason(e));
            }
        }

        public void Write(in RecordedFrame f)
        {
            if (w == null) return;
            try
            {
                w.Write(f.Dt);
                w.Write(f.Held);
                w.Write(f.Taken);
                w.Write(f.MouseX);
                w.Write(f.MouseY);
                w.Write(f.MouseButtons);
                w.Write(f.Flags);
                w.Write(f.ScreenWidth);
                w.Write(f.ScreenHeight);
                Frames++;
            }
            catch (IOException e) { Fail(e); }
        }

        /// <summary>Writes out what is held and closes the file; the error, if the recording is not whole.</summary>
        public string? Finish()
        {
            if (w != null)
            {
                try { w.Flush(); }
                catch (IOException e) { Fail(e); }
                Close();
            }
            return Error;
        }

        // The game goes on without its recording; the host says so when the session ends.
        private void Fail(IOException e)
        {
            Error ??= $"could not write recording {Log.Clip(path)}: {OutputFile.Reason(e)}";
            Close();
        }

        private void Close()
        {
            var stream = w;
            w = null;
            // Bytes still held would fail again on the way out; the file is given up either way.
            try { stream?.Dispose(); }
            catch (IOException) { }
        }

        public void Dispose() => Finish();
    }

    public sealed class Reader : IDisposable
    {
        private readonly BinaryReader r;
        public Header Header { get; }

        public Reader(string path)
        {
            r = new BinaryReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16));
            try
            {
                var magic = r.ReadBytes(Magic.Length);
                if (!magic.AsSpan().SequenceEqual(Magic)) throw new InvalidDataException("not a recording");
                byte version = r.ReadByte();
                if (version is < 1 or > Version) throw new InvalidDataException($"recording version {version}, this game reads 1 to {Version}");
                Header = new Header { Seed = r.ReadInt32(), Autopilot = r.ReadBoolean() };
                var view = r.ReadString();
                Header.View = view.Length == 0 ? null : view;
                // Played as the game, a view this game lacks would not be what was recorded.
                if (!GameOptions.IsKnownView(Header.View)) throw new InvalidDataException($"the recording asks for a view this game does not have ('{Log.Clip(view)}')");
                float runSeconds = r.ReadSingle();
                Header.AutopilotRunSeconds = float.IsFinite(runSeconds) && runSeconds > 0f ? runSeconds : 0f;
                if (version >= 2)
                {
                    int set = r.ReadInt32();
                    if (set != NoSet && !GameOptions.IsEnvSet(set)) throw new InvalidDataException($"the recording starts in set {set}, which this game does not have");
                    Header.StartingEnvSet = set == NoSet ? null : set;
                }
            }
            catch (EndOfStreamException)
            {
                r.Dispose();
                throw new InvalidDataException("the recording ends inside its header");
            }
            catch
            {
                r.Dispose();
                throw;
            }
        }

        /// <summary>The next frame, or false at the end of the file (a cut-off last frame ends it too).</summary>
        public bool Next(out RecordedFrame f)
        {
            f = default;
            try
            {
                f.Dt = r.ReadSingle();
                f.Held = r.ReadUInt32();
                f.Taken = r.ReadUInt32();
                f.MouseX = r.ReadSingle();
                f.MouseY = r.ReadSingle();
                f.MouseButtons = r.ReadByte();
                f.Flags = r.ReadByte();
                f.ScreenWidth = r.ReadInt16();
                f.ScreenHeight = r.ReadInt16();
            }
            catch (EndOfStreamException) { return false; }
            // A damaged frame time would stall or jump the game.
            if (!float.IsFinite(f.Dt) || f.Dt < 0f) f.Dt = 0f;
            return true;
        }

        public void Dispose() => r.Dispose();
    }

    /// <summary>Reads this frame's player input from the scene (after the actions were read).</summary>
    public static RecordedFrame Capture(float dt, InputState input, KestanRun.Input.GameActions? actions, bool background) => new()
    {
        Dt = dt,
        Held = actions?.HeldBits ?? 0,
        Taken = actions?.TakenBits ?? 0,
        MouseX = input.MousePosition.X,
        MouseY = input.MousePosition.Y,
        MouseButtons = (byte)(ButtonBits(input, MouseButton.Left, 0) | ButtonBits(input, MouseButton.Right, 1) | ButtonBits(input, MouseButton.Middle, 2)),
        Flags = background ? RecordedFrame.FlagBackground : (byte)0,
        ScreenWidth = (short)Math.Clamp(input.ScreenWidth, 0, short.MaxValue),
        ScreenHeight = (short)Math.Clamp(input.ScreenHeight, 0, short.MaxValue),
    };

    /// <summary>Puts a recorded frame's pointer and screen into the scene's input before the frame runs.</summary>
    public static void Apply(in RecordedFrame f, InputState input, KestanRun.Input.GameActions? actions)
    {
        input.MousePosition = new System.Numerics.Vector2(f.MouseX, f.MouseY);
        ApplyButton(f.MouseButtons, input, MouseButton.Left, 0);
        ApplyButton(f.MouseButtons, input, MouseButton.Right, 1);
        ApplyButton(f.MouseButtons, input, MouseButton.Middle, 2);
        if (f.ScreenWidth > 0 && f.ScreenHeight > 0)
        {
            input.ScreenWidth = f.ScreenWidth;
            input.ScreenHeight = f.ScreenHeight;
        }
        actions?.SetFrame(f.Held, f.Taken);
    }

    private const int QuickClickShift = 3;

    private static int ButtonBits(InputState input, MouseButton b, int bit)
    {
        bool held = input.GetMouseButton(b);
        // Down this frame yet not held at its end: the press and the release both fell inside the frame.
        bool quickClick = !held && input.GetMouseButtonDown(b);
        return (held ? 1 << bit : 0) | (quickClick ? 1 << (bit + QuickClickShift) : 0);
    }

    private static void ApplyButton(byte bits, InputState input, MouseButton b, int bit)
    {
        if ((bits & (1 << (bit + QuickClickShift))) != 0) input.QueueMouseClick(b);
        input.SetMouseButton(b, (bits & (1 << bit)) != 0);
    }
}
