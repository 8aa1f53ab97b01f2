using KestanRun.Config;
using KestanRun.Engine;

namespace KestanRun.Profile;

/// <summary>Another game holds the data folder: two games on one folder would each save over the other's progress.</summary>
public sealed class DataFolderInUseException(string folder)
    : Exception($"the data folder {Log.Clip(folder)} is in use by another running game; close it or pass another --data-dir");

/// <summary>
/// The one game that may write a data folder: an operating-system lock on a small file in it, held for the
/// session's life. The system drops it when the process ends, crashed or not, so a stale lock never stays.
/// The lock is per process: two sessions of one process (tests, tools) on different folders never meet.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "kestanrun.lock";
    private readonly FileStream? stream;

    public string Folder { get; }
    /// <summary>False when the folder could not hold a lock file (read-only, say): the game plays on, unguarded.</summary>
    public bool Held => stream != null;

    private DataFolderLock(string folder, FileStream? stream) { Folder = folder; this.stream = stream; }

    /// <summary>Takes the folder's lock; throws <see cref="DataFolderInUseException"/> when another process holds it.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        FileStream? fs = null;
        try
        {
            Directory.CreateDirectory(folder);
            // Nothing is written: the file only carries the lock, so a link at its name harms nothing.
            var path = Path.Combine(folder, FileName);
            if (OperatingSystem.IsMacOS())
            {
                // No record locks there: the whole-file lock a FileShare.None open takes.
                fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                fs.Dispose();
                fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            }
            else
            {
                // A record lock, not a whole-file one: readers of the folder (a copy, a backup tool) still open the file.
                fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                fs.Lock(0, 1);
            }
            return new DataFolderLock(folder, fs);
        }
        catch (IOException e) when (fs != null)
        {
            fs.Dispose();
            new Notify("DataFolderLock").Debug($"lock refused: {e.Message}");
            throw new DataFolderInUseException(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            new Notify("DataFolderLock").Warning($"no lock file in {Log.Clip(folder)} ({Log.Clip(e.Message)}); another game on this folder would not be noticed");
            return new DataFolderLock(folder, null);
        }
    }

    public void Dispose() => stream?.Dispose();
}
