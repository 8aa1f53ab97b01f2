namespace KestanRun.Server;

/// <summary>
/// A value read from the database and served for a short time. One caller reloads it when it is stale while the
/// others go on serving the old value, so a busy key costs one query per period, not one per request.
/// </summary>
public sealed class Cached<T>(Func<Task<T>> load, TimeSpan life) where T : class
{
    private T? value;
    private long expiresAt;
    private Task<T>? loading;
    private readonly Lock gate = new();

    public async Task<T> GetAsync()
    {
        var v = value;
        if (v != null && Environment.TickCount64 < Volatile.Read(ref expiresAt)) return v;
        Task<T> task;
        lock (gate)
        {
            // Someone is already reloading: serve what we have, or wait for the first value.
            if (loading != null) { if (value != null) return value; task = loading; }
            else task = loading = Reload();
        }
        return await task;
    }

    /// <summary>Makes the next read go to the database (this process's own writes).</summary>
    public void Invalidate() => Volatile.Write(ref expiresAt, 0);

    private async Task<T> Reload()
    {
        // Leave the caller's lock before any work, so the reset below never runs before the task is stored.
        await Task.Yield();
        try
        {
            var v = await load();
            value = v;
            Volatile.Write(ref expiresAt, Environment.TickCount64 + (long)life.TotalMilliseconds);
            return v;
        }
        finally { lock (gate) loading = null; }
    }
}
