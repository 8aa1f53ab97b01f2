using System.Runtime.InteropServices;

namespace KestanRun.Desktop;

/// <summary>
/// The C heap that the renderer, the GL driver and the font rasteriser share. Start-up frees much of
/// what it took (font atlases built, shaders compiled, meshes staged), but glibc keeps the freed pages
/// resident until asked to hand them back.
/// </summary>
public static partial class NativeHeap
{
    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Returns the heap's free pages to the system; false where the C library has no such call.</summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return MallocTrim(0) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
