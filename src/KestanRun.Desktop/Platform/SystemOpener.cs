using System.Diagnostics;
using KestanRun.Services;

namespace KestanRun.Desktop;

/// <summary>
/// Opens a checked web address in the desktop's browser through the system's opener: xdg-open on
/// Linux, open on macOS, the URL handler on Windows. The address is passed as a single argument of an
/// argument list, never through a shell, so nothing in it is read as a command.
/// </summary>
public static class SystemOpener
{
    /// <summary>The program and its leading arguments for this platform; the address comes last.</summary>
    public static (string program, string[] args) Command()
    {
        if (OperatingSystem.IsWindows()) return ("rundll32", new[] { "url.dll,FileProtocolHandler" });
        if (OperatingSystem.IsMacOS()) return ("open", Array.Empty<string>());
        return ("xdg-open", Array.Empty<string>());
    }

    /// <summary>The start information for an address: no shell, the address one argument.</summary>
    public static ProcessStartInfo StartInfo(string address)
    {
        var (program, args) = Command();
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true, RedirectStandardOutput = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.ArgumentList.Add(address);
        return info;
    }

    /// <summary>Starts the opener for an address the game has already checked; false when it cannot start.</summary>
    public static bool Open(string address)
    {
        if (!LinkOpener.IsOpenable(address)) return false;
        try
        {
            using var p = Process.Start(StartInfo(address));
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            KestanRun.Engine.Log.Warning($"could not start {Command().program}: {KestanRun.Engine.Log.Clip(e.Message)}");
            return false;
        }
    }
}
