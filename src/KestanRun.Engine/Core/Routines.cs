using System.Collections;

namespace KestanRun.Engine;

/// <summary>Wait in scaled time. Reusable: the runner keeps its own deadline.</summary>
public sealed class WaitForSeconds { public float seconds; public WaitForSeconds(float s) { seconds = s; } }
/// <summary>Wait in real (unscaled) time; goes on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime { public float seconds; public WaitForSecondsRealtime(float s) { seconds = s; } }
public sealed class WaitUntil { public readonly Func<bool> predicate; public WaitUntil(Func<bool> p) { predicate = p; } }
public sealed class WaitWhile { public readonly Func<bool> predicate; public WaitWhile(Func<bool> p) { predicate = p; } }

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    // Room for a routine and a few it waits on, so that a routine made ahead starts without allocating.
    internal readonly Stack<IEnumerator> stack = new(4);
    internal Component? owner;
    internal object? waitingOn;
    internal float until;
    internal int startFrame;
    internal bool running;
    // In the runner's lists (running, or stopped and not yet dropped by a step).
    internal bool listed;
    public bool IsRunning => running;
}

/// <summary>Steps every routine once per frame after Update.</summary>
public sealed class RoutineRunner
{
    // Room for a scene's usual routines from the start: the first one started (a run's first death) allocates nothing.
    private readonly List<Routine> routines = new(16);
    private readonly List<Routine> added = new(16);
    private readonly Time Time;

    public RoutineRunner(Time time) => Time = time;

    public int Count => routines.Count + added.Count;

    public Routine Start(Component? owner, IEnumerator body) => Restart(null, owner, body);

    /// <summary>
    /// Starts <paramref name="body"/> in <paramref name="reuse"/> (stopping what it ran) instead of a new
    /// routine, so a routine started again and again (with a reusable body) allocates nothing.
    /// </summary>
    public Routine Restart(Routine? reuse, Component? owner, IEnumerator body)
    {
        var r = reuse ?? new Routine();
        r.stack.Clear();
        r.owner = owner;
        r.running = true;
        r.waitingOn = null;
        r.startFrame = Time.frameCount;
        r.stack.Push(body);
        // Like a direct call, a routine runs up to its first yield at once.
        Advance(r);
        if (r.running && !r.listed) { added.Add(r); r.listed = true; }
        return r;
    }

    public void Stop(Routine r) => r.running = false;

    public void StopAll(Component owner)
    {
        for (int i = 0; i < routines.Count; i++) if (routines[i].owner == owner) routines[i].running = false;
        for (int i = 0; i < added.Count; i++) if (added[i].owner == owner) added[i].running = false;
    }

    internal void Step()
    {
        if (added.Count > 0) { routines.AddRange(added); added.Clear(); }
        int write = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            // Started during this frame: it already ran to its first yield, so it resumes next frame.
            if (r.running && r.startFrame != Time.frameCount && Ready(r)) Advance(r);
            if (r.running) routines[write++] = r;
            else r.listed = false;
        }
        if (write < routines.Count) routines.RemoveRange(write, routines.Count - write);
    }

    private bool Ready(Routine r)
    {
        switch (r.waitingOn)
        {
            case null: return true;
            case WaitForSeconds: return Time.time >= r.until;
            case WaitForSecondsRealtime: return Time.unscaledTime >= r.until;
            case WaitUntil wu: return wu.predicate();
            case WaitWhile ww: return !ww.predicate();
            case Routine other: return !other.running;
            default: return true;
        }
    }

    private void Advance(Routine r)
    {
        r.waitingOn = null;
        while (r.running && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"routine of {r.owner} failed: {e}");
                r.running = false;
                return;
            }
            if (!moved) { r.stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null: r.waitingOn = null; return;
                case IEnumerator nested: r.stack.Push(nested); continue;
                case WaitForSeconds w: r.until = Time.time + w.seconds; r.waitingOn = w; return;
                case WaitForSecondsRealtime w: r.until = Time.unscaledTime + w.seconds; r.waitingOn = w; return;
                default: r.waitingOn = y; return;
            }
        }
        if (r.stack.Count == 0) r.running = false;
    }
}

/// <summary>Delayed calls by name, cancellable by name.</summary>
public sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public Component? owner;
        public string name = "";
        public Action action = null!;
        public float due, rate;
        public bool realtime, cancelled;
    }

    private readonly List<Entry> entries = new();
    private readonly List<Entry> pendingAdds = new();
    private readonly Time Time;

    public InvokeScheduler(Time time) => Time = time;
    private bool stepping;

    public void Schedule(Component? owner, string name, Action action, float delay, float rate, bool realtime)
    {
        var e = new Entry
        {
            owner = owner, name = name, action = action, rate = rate, realtime = realtime,
            due = (realtime ? Time.unscaledTime : Time.time) + MathF.Max(0f, delay),
        };
        (stepping ? pendingAdds : entries).Add(e);
    }

    public void Cancel(Component? owner, string name)
    {
        foreach (var e in entries) if (e.owner == owner && e.name == name) e.cancelled = true;
        foreach (var e in pendingAdds) if (e.owner == owner && e.name == name) e.cancelled = true;
    }

    public void CancelAll(Component owner)
    {
        foreach (var e in entries) if (e.owner == owner) e.cancelled = true;
        foreach (var e in pendingAdds) if (e.owner == owner) e.cancelled = true;
    }

    public bool IsPending(Component? owner, string name)
    {
        foreach (var e in entries) if (!e.cancelled && e.owner == owner && e.name == name) return true;
        foreach (var e in pendingAdds) if (!e.cancelled && e.owner == owner && e.name == name) return true;
        return false;
    }

    internal void Step()
    {
        stepping = true;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.cancelled) continue;
            var now = e.realtime ? Time.unscaledTime : Time.time;
            if (now < e.due) continue;
            // An owner that is switched off keeps its delayed calls, as a disabled component would.
            if (e.owner != null && e.owner.IsDestroyed) { e.cancelled = true; continue; }
            if (e.rate >= 0f) e.due += MathF.Max(e.rate, 1e-4f); else e.cancelled = true;
            try { e.action(); }
            catch (Exception ex) { Log.Error($"delayed call {e.name} failed: {ex}"); }
        }
        stepping = false;
        entries.RemoveAll(static e => e.cancelled);
        if (pendingAdds.Count > 0) { entries.AddRange(pendingAdds); pendingAdds.Clear(); }
    }
}
