using System.Runtime.InteropServices;

namespace KestanRun.Desktop;

/// <summary>
/// Asks the X server whether it will take a connection, and keeps that connection open for the
/// life of the process. Raylib's window creation kills the process when no display answers, so the
/// head checks first. Holding the connection matters as much: an X server started without
/// <c>-noreset</c> resets when its last client leaves, and a window opened during that reset fails
/// inside the native library.
/// </summary>
public static partial class XDisplay
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    private static readonly Lock gate = new();
    private static IntPtr held;

    /// <summary>True while this process holds a connection to the server.</summary>
    public static bool IsHeld => held != IntPtr.Zero;

    /// <summary>
    /// True when DISPLAY is set and an X server accepts a connection on it. The first connection
    /// made is kept (never closed) so the server cannot reset under a window this process opens.
    /// </summary>
    public static bool IsAvailable()
    {
        lock (gate)
        {
            if (held != IntPtr.Zero) return true;
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
            // A server that has only just started (or is resetting) can refuse a connection; ask a few times.
            for (int attempt = 0; attempt < 6; attempt++)
            {
                try
                {
                    held = XOpenDisplay(IntPtr.Zero);
                    if (held != IntPtr.Zero) return true;
                }
                catch (DllNotFoundException) { return false; }
                catch (EntryPointNotFoundException) { return false; }
                Thread.Sleep(100);
            }
            return false;
        }
    }
}
