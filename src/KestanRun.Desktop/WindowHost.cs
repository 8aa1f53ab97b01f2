namespace KestanRun.Desktop;

/// <summary>The windowed game loop.</summary>
public static class WindowHost
{
    public static int Run(HeadOptions o)
    {
        // TODO: the window, renderer and input mapping land with the Raylib head.
        Console.Error.WriteLine("kestanrun: the window is not built yet; use --headless");
        return Head.ExitUsage;
    }
}

internal static class XDisplay
{
    public static bool IsAvailable() => false;
}
