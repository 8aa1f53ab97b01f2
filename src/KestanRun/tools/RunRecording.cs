using System.Text;
using KestanRun.Engine;

namespace KestanRun.Tools;

/// <summary>What one frame of a recording holds: its time and what the player did.</summary>
public struct RecordedFrame
{
    public float Dt;
    /// <summary>The actions held this frame and those its readers took, one bit per action.</summary>
    public uint Held, Taken;
    public float MouseX, MouseY;
    /// <summary>Bit 0 left, 1 right, 2 middle.</summary>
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
    public const byte Version = 1;

    public sealed class Header
    {
        public int Seed;
        public bool Autopilot;
        public string? View;
        public float AutopilotRunSeconds;
    }

    public sealed class Writer : IDisposable
    {
        private readonly BinaryWriter w;
        public long Frames { get; private set; }

        public Writer(string path, Header h)
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            w = new BinaryWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));
            w.Write(Magic);
            w.Write(Version);
            w.Write(h.Seed);
            w.Write(h.Autopilot);
            w.Write(h.View ?? "");
            w.Write(h.AutopilotRunSeconds);
        }

        public void Write(in RecordedFrame f)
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

        public void Dispose()
        {
            w.Flush();
            w.Dispose();
        }
    }

    public sealed class Reader : IDisposable
    {
        private readonly BinaryReader r;
        public readonly Header Header;

        public Reader(string path)
        {
            r = new BinaryReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16));
            try
            {
                var magic = r.ReadBytes(Magic.Length);
                if (!magic.AsSpan().SequenceEqual(Magic)) throw new InvalidDataException("not a recording");
                byte version = r.ReadByte();
                if (version != Version) throw new InvalidDataException($"recording version {version}, this game reads {Version}");
                Header = new Header { Seed = r.ReadInt32(), Autopilot = r.ReadBoolean() };
                var view = r.ReadString();
                Header.View = view.Length == 0 ? null : view;
                float runSeconds = r.ReadSingle();
                Header.AutopilotRunSeconds = float.IsFinite(runSeconds) && runSeconds > 0f ? runSeconds : 0f;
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
        MouseX = input.mousePosition.X,
        MouseY = input.mousePosition.Y,
        MouseButtons = (byte)((input.GetMouseButton(MouseButton.Left) ? 1 : 0) | (input.GetMouseButton(MouseButton.Right) ? 2 : 0)
            | (input.GetMouseButton(MouseButton.Middle) ? 4 : 0)),
        Flags = background ? RecordedFrame.FlagBackground : (byte)0,
        ScreenWidth = (short)Math.Clamp(input.screenWidth, 0, short.MaxValue),
        ScreenHeight = (short)Math.Clamp(input.screenHeight, 0, short.MaxValue),
    };

    /// <summary>Puts a recorded frame's pointer and screen into the scene's input before the frame runs.</summary>
    public static void Apply(in RecordedFrame f, InputState input, KestanRun.Input.GameActions? actions)
    {
        input.mousePosition = new System.Numerics.Vector2(f.MouseX, f.MouseY);
        input.SetMouseButton(MouseButton.Left, (f.MouseButtons & 1) != 0);
        input.SetMouseButton(MouseButton.Right, (f.MouseButtons & 2) != 0);
        input.SetMouseButton(MouseButton.Middle, (f.MouseButtons & 4) != 0);
        if (f.ScreenWidth > 0 && f.ScreenHeight > 0)
        {
            input.screenWidth = f.ScreenWidth;
            input.screenHeight = f.ScreenHeight;
        }
        actions?.SetFrame(f.Held, f.Taken);
    }
}
