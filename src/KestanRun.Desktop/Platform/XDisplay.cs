using System.Runtime.InteropServices;

namespace KestanRun.Desktop;

/// <summary>
/// Asks the X server whether it will take a connection. Raylib's window creation kills the
/// process when no display answers, so the head checks first and falls back to headless.
/// </summary>
public static partial class XDisplay
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>True when DISPLAY is set and an X server accepts a connection on it.</summary>
    public static bool IsAvailable()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        // A server that has only just started can refuse the very first connection; ask a few times.
        for (int attempt = 0; attempt < 4; attempt++)
        {
            try
            {
                var d = XOpenDisplay(IntPtr.Zero);
                if (d != IntPtr.Zero)
                {
                    XCloseDisplay(d);
                    return true;
                }
            }
            catch (DllNotFoundException) { return false; }
            catch (EntryPointNotFoundException) { return false; }
            Thread.Sleep(100);
        }
        return false;
    }
}
