using System.Runtime.InteropServices;

namespace KestanRun.Desktop;

/// <summary>
/// Counts mouse button presses as the X server reports them, over a connection of its own: X Input 2
/// raw button events selected on the root window. The window's own event poll keeps only each button's
/// state at the end of the poll, so a press and release that both land in one poll (a quick tap, a
/// scripted click) leave no trace there; the raw events still carry the press. Any number of clients may
/// select raw events, so this takes nothing from the window's own connection.
/// Where there is no X server, no libXi or no X Input 2.1, <see cref="TryOpen"/> gives null and the head
/// goes on with the window's poll alone.
/// </summary>
public sealed partial class XRawButtonPresses : IDisposable
{
    // X protocol and X Input 2 constants (X.h, XI2.h).
    private const int GenericEvent = 35;
    private const int MappingNotify = 34;
    private const int MappingPointer = 2;
    private const int XIAllMasterDevices = 1;
    private const int XI_RawButtonPress = 15;

    // Offsets into Xlib's structures on a 64-bit system (TryOpen gives up on any other).
    private const int XEventSize = 192;
    private const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48;
    private const int MappingRequest = 40;
    private const int RawDetail = 56;

    // Buttons 1..3 of X; 4..7 are the wheel.
    private const int ButtonSlots = 4;

    private IntPtr display;
    private readonly int opcode;
    private readonly IntPtr eventBuffer;
    // Physical button to the logical one the window sees (a left-handed mapping swaps 1 and 3).
    private readonly byte[] pointerMap = new byte[256];
    private int pointerMapLength;
    private readonly int[] presses = new int[ButtonSlots];

    private XRawButtonPresses(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        eventBuffer = Marshal.AllocHGlobal(XEventSize);
        ReadPointerMap();
    }

    /// <summary>A listener on the display named by DISPLAY, or null where raw button events cannot be had.</summary>
    public static XRawButtonPresses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (IntPtr.Size != 8) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr dpy = IntPtr.Zero;
        try
        {
            dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return null;
            if (XQueryExtension(dpy, "XInputExtension", out int op, out _, out _) == 0) { XCloseDisplay(dpy); return null; }
            // 2.1 and later deliver raw events even while another client grabs the pointer.
            int major = 2, minor = 2;
            if (XIQueryVersion(dpy, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) { XCloseDisplay(dpy); return null; }
            Span<byte> mask = stackalloc byte[4];
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            unsafe
            {
                fixed (byte* m = mask)
                {
                    var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = mask.Length, mask = (IntPtr)m };
                    if (XISelectEvents(dpy, XDefaultRootWindow(dpy), ref em, 1) != 0) { XCloseDisplay(dpy); return null; }
                }
            }
            XFlush(dpy);
            return new XRawButtonPresses(dpy, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            if (dpy != IntPtr.Zero) XCloseDisplay(dpy);
            return null;
        }
    }

    /// <summary>
    /// Reads every event that has arrived and counts the presses of left (1), middle (2) and right (3),
    /// after the pointer mapping. Nothing waits: only what is already there is read.
    /// </summary>
    public void Poll()
    {
        Array.Clear(presses);
        if (display == IntPtr.Zero) return;
        // A bounded drain: a flood of events cannot hold the frame.
        for (int guard = 0; guard < 256 && XPending(display) > 0; guard++)
        {
            XNextEvent(display, eventBuffer);
            int type = Marshal.ReadInt32(eventBuffer);
            if (type == MappingNotify)
            {
                if (Marshal.ReadInt32(eventBuffer, MappingRequest) == MappingPointer) ReadPointerMap();
                continue;
            }
            if (type != GenericEvent || Marshal.ReadInt32(eventBuffer, CookieExtension) != opcode) continue;
            if (Marshal.ReadInt32(eventBuffer, CookieEvtype) != XI_RawButtonPress) continue;
            if (XGetEventData(display, eventBuffer) == 0) continue;
            IntPtr data = Marshal.ReadIntPtr(eventBuffer, CookieData);
            int button = data == IntPtr.Zero ? 0 : Marshal.ReadInt32(data, RawDetail);
            XFreeEventData(display, eventBuffer);
            int logical = button > 0 && button <= pointerMapLength ? pointerMap[button - 1] : button;
            if (logical is >= 1 and < ButtonSlots) presses[logical]++;
        }
    }

    /// <summary>Presses of X button <paramref name="button"/> (1 left, 2 middle, 3 right) found by the last <see cref="Poll"/>.</summary>
    public int Presses(int button) => button is >= 1 and < ButtonSlots ? presses[button] : 0;

    private void ReadPointerMap()
    {
        pointerMapLength = Math.Clamp(XGetPointerMapping(display, pointerMap, pointerMap.Length), 0, pointerMap.Length);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);
    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);
    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);
    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);
    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);
    [LibraryImport("libX11.so.6")]
    private static partial int XGetPointerMapping(IntPtr display, [Out] byte[] map, int nmap);
    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);
}
