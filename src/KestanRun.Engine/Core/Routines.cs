using System.Collections;

namespace KestanRun.Engine;

/// <summary>Wait in scaled time. Reusable: the runner keeps its own deadline.</summary>
public sealed class WaitForSeconds { public float Seconds { get; set; } public WaitForSeconds(float s) { Seconds = s; } }
/// <summary>Wait in real (unscaled) time; goes on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime { public float Seconds { get; set; } public WaitForSecondsRealtime(float s) { Seconds = s; } }
public sealed class WaitUntil { public Func<bool> Predicate { get; } public WaitUntil(Func<bool> p) { Predicate = p; } }
public sealed class WaitWhile { public Func<bool> Predicate { get; } public WaitWhile(Func<bool> p) { Predicate = p; } }

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    // Room for a routine and a few it waits on, so that a routine made ahead starts without allocating.
    internal Stack<IEnumerator> Stack { get; } = new(4);
    internal Component? Owner { get; set; }
    internal object? WaitingOn { get; set; }
    internal float Until { get; set; }
    internal int StartFrame { get; set; }
    internal bool Running { get; set; }
    // In the runner's lists (running, or stopped and not yet dropped by a step).
    internal bool Listed { get; set; }
    public bool IsRunning => Running;
}

/// <summary>Steps every routine once per frame after Update.</summary>
public sealed class RoutineRunner
{
    // Room for a scene's usual routines from the start: the first one started (a run's first death) allocates nothing.
    private readonly List<Routine> routines = new(16);
    private readonly List<Routine> added = new(16);
    private readonly Time time;

    public RoutineRunner(Time time) => this.time = time;

    public int Count => routines.Count + added.Count;

    public Routine Start(Component? owner, IEnumerator body) => Restart(null, owner, body);

    /// <summary>
    /// Starts <paramref name="body"/> in <paramref name="reuse"/> (stopping what it ran) instead of a new
    /// routine, so a routine started again and again (with a reusable body) allocates nothing.
    /// </summary>
    public Routine Restart(Routine? reuse, Component? owner, IEnumerator body)
    {
        var r = reuse ?? new Routine();
        r.Stack.Clear();
        r.Owner = owner;
        r.Running = true;
        r.WaitingOn = null;
        r.StartFrame = time.frameCount;
        r.Stack.Push(body);
        // Like a direct call, a routine runs up to its first yield at once.
        Advance(r);
        if (r.Running && !r.Listed) { added.Add(r); r.Listed = true; }
        return r;
    }

    public void Stop(Routine r) => r.Running = false;

    public void StopAll(Component owner)
    {
        for (int i = 0; i < routines.Count; i++) if (routines[i].Owner == owner) routines[i].Running = false;
        for (int i = 0; i < added.Count; i++) if (added[i].Owner == owner) added[i].Running = false;
    }

    internal void Step()
    {
        if (added.Count > 0) { routines.AddRange(added); added.Clear(); }
        int write = 0;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            // Started during this frame: it already ran to its first yield, so it resumes next frame.
            if (r.Running && r.StartFrame != time.frameCount && Ready(r)) Advance(r);
            if (r.Running) routines[write++] = r;
            else r.Listed = false;
        }
        if (write < routines.Count) routines.RemoveRange(write, routines.Count - write);
    }

    private bool Ready(Routine r)
    {
        switch (r.WaitingOn)
        {
            case null: return true;
            case WaitForSeconds: return time.time >= r.Until;
            case WaitForSecondsRealtime: return time.unscaledTime >= r.Until;
            case WaitUntil wu: return wu.Predicate();
            case WaitWhile ww: return !ww.Predicate();
            case Routine other: return !other.Running;
            default: return true;
        }
    }

    private void Advance(Routine r)
    {
        r.WaitingOn = null;
        while (r.Running && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"routine of {r.Owner} failed: {e}");
                r.Running = false;
                return;
            }
            if (!moved) { r.Stack.Pop(); continue; }
            var y = top.Current;
            switch (y)
            {
                case null: r.WaitingOn = null; return;
                case IEnumerator nested: r.Stack.Push(nested); continue;
                case WaitForSeconds w: r.Until = time.time + w.Seconds; r.WaitingOn = w; return;
                case WaitForSecondsRealtime w: r.Until = time.unscaledTime + w.Seconds; r.WaitingOn = w; return;
                default: r.WaitingOn = y; return;
            }
        }
        if (r.Stack.Count == 0) r.Running = false;
    }
}

/// <summary>Delayed calls by name, cancellable by name.</summary>
public sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public Component? Owner { get; set; }
        public string Name { get; set; } = "";
        public Action Action { get; set; } = null!;
        public float Due { get; set; }
        public float Rate { get; set; }
        public bool Realtime { get; set; }
        public bool Cancelled { get; set; }
    }

    private readonly List<Entry> entries = new();
    private readonly List<Entry> pendingAdds = new();
    private readonly Time time;

    public InvokeScheduler(Time time) => this.time = time;
    private bool stepping;

    public void Schedule(Component? owner, string name, Action action, float delay, float rate, bool realtime)
    {
        var e = new Entry
        {
            Owner = owner, Name = name, Action = action, Rate = rate, Realtime = realtime,
            Due = (realtime ? time.unscaledTime : time.time) + MathF.Max(0f, delay),
        };
        (stepping ? pendingAdds : entries).Add(e);
    }

    public void Cancel(Component? owner, string name)
    {
        foreach (var e in entries) if (e.Owner == owner && e.Name == name) e.Cancelled = true;
        foreach (var e in pendingAdds) if (e.Owner == owner && e.Name == name) e.Cancelled = true;
    }

    public void CancelAll(Component owner)
    {
        foreach (var e in entries) if (e.Owner == owner) e.Cancelled = true;
        foreach (var e in pendingAdds) if (e.Owner == owner) e.Cancelled = true;
    }

    public bool IsPending(Component? owner, string name)
    {
        foreach (var e in entries) if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        foreach (var e in pendingAdds) if (!e.Cancelled && e.Owner == owner && e.Name == name) return true;
        return false;
    }

    internal void Step()
    {
        stepping = true;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Cancelled) continue;
            var now = e.Realtime ? time.unscaledTime : time.time;
            if (now < e.Due) continue;
            // An owner that is switched off keeps its delayed calls, as a disabled component would.
            if (e.Owner != null && e.Owner.IsDestroyed) { e.Cancelled = true; continue; }
            if (e.Rate >= 0f) e.Due += MathF.Max(e.Rate, 1e-4f); else e.Cancelled = true;
            try { e.Action(); }
            catch (Exception ex) { Log.Error($"delayed call {e.Name} failed: {ex}"); }
        }
        stepping = false;
        entries.RemoveAll(static e => e.Cancelled);
        if (pendingAdds.Count > 0) { entries.AddRange(pendingAdds); pendingAdds.Clear(); }
    }
}
