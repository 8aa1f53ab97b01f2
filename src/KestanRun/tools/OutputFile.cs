using KestanRun.Engine;

namespace KestanRun.Tools;

/// <summary>
/// What a run writes besides its saves (its report, its recording) goes exactly where it was asked to:
/// the folder must already be there, because a mistyped path must not leave folders behind it, and the
/// path itself must not be a folder. The reasons are short and plain, for one line on standard error.
/// </summary>
public static class OutputFile
{
    /// <summary>
    /// Why <paramref name="path"/> cannot be written, or null when writing it can be tried. A folder that
    /// <paramref name="folderToBeMade"/> (the data folder, which the session makes) lies in counts as there.
    /// </summary>
    public static string? Problem(string path, string? folderToBeMade = null)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "it is not a usable path"; }
        if (Directory.Exists(full)) return "it is a folder";
        var dir = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(dir) || Directory.Exists(dir)) return null;
        if (File.Exists(dir)) return $"{Log.Clip(dir)} is a file, not a folder";
        if (folderToBeMade != null && IsAtOrUnder(FullOrNull(folderToBeMade), dir)) return null;
        return $"the folder {Log.Clip(dir)} does not exist";
    }

    /// <summary>A failed write said in a few words.</summary>
    public static string Reason(Exception e) => e switch
    {
        DirectoryNotFoundException => "its folder does not exist",
        UnauthorizedAccessException => "permission denied",
        _ => Log.Clip(WithoutPath(e.Message)),
    };

    // The runtime ends many messages with " : '/the/path'", which the line has already given.
    private static string WithoutPath(string message)
    {
        int at = message.LastIndexOf(" : '", StringComparison.Ordinal);
        return at > 0 && message.EndsWith('\'') ? message[..at] : message;
    }

    private static string? FullOrNull(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    private static bool IsAtOrUnder(string? path, string folder)
    {
        if (path == null) return false;
        var f = Path.TrimEndingDirectorySeparator(folder);
        var p = Path.TrimEndingDirectorySeparator(path);
        return p == f || p.StartsWith(f + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}

/// <summary>A recording cannot be written where it was asked for; the message says why in one line.</summary>
public sealed class RecordingUnwritableException(string path, string reason)
    : IOException($"could not write recording {Log.Clip(path)}: {reason}");
