using System.Numerics;

namespace KestanRun.Engine;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, OutBack, InOutSine }

public static class Easing
{
    public static float Apply(Ease e, float t) => e switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
        Ease.InOutCubic => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2,
        Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
        _ => t,
    };
}

/// <summary>A running tween; keep it to cancel it.</summary>
public sealed class Tween
{
    internal float elapsed, duration, delay;
    internal Ease ease;
    internal bool ignoreTimeScale, running, loop, listed;
    internal Action<float>? onValue;
    internal Action<Vector4>? onVector;
    internal Vector4 from, to;
    internal Action? onComplete;
    internal object? target;
    public bool IsRunning => running;
    public object? Target => target;

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float d) { delay = d; return this; }
    public Tween SetIgnoreTimeScale(bool v = true) { ignoreTimeScale = v; return this; }
    public Tween OnComplete(Action a) { onComplete = a; return this; }
    public Tween SetLoop(bool v = true) { loop = v; return this; }
}

/// <summary>Value, position, scale and vector tweens with update and completion callbacks.</summary>
public sealed class TweenManager
{
    // Room for a busy screen's tweens from the start: a fade that starts beside them grows nothing.
    private readonly List<Tween> active = new(64);
    private readonly List<Tween> added = new(64);
    private int prepared;
    private readonly Time Time;

    public TweenManager(Time time) => Time = time;

    public int Count => active.Count + added.Count;

    private Tween Make(float duration, object? target)
    {
        // Tweens are not recycled: a caller may still hold one to cancel it.
        var t = new Tween();
        t.elapsed = 0; t.duration = MathF.Max(0, duration); t.delay = 0; t.ease = Ease.Linear;
        t.ignoreTimeScale = false; t.running = true; t.loop = false; t.onValue = null; t.onVector = null;
        t.onComplete = null; t.target = target;
        added.Add(t);
        t.listed = true;
        return t;
    }

    /// <summary>
    /// A value tween that does not run until <see cref="Restart"/>: its owner keeps it and runs it again
    /// and again, so a fade that comes back (a volume ramp) allocates nothing after the first.
    /// </summary>
    public Tween Prepared(Action<float> onUpdate, object? target = null)
    {
        var t = new Tween { onValue = onUpdate, target = target };
        // Room for every kept tween running at once, so starting one never grows a list mid-game.
        prepared++;
        added.EnsureCapacity(added.Count + prepared);
        active.EnsureCapacity(active.Count + prepared);
        return t;
    }

    /// <summary>Runs a tween the caller keeps from <paramref name="from"/> to <paramref name="to"/>, from the start, its callbacks unchanged.</summary>
    public void Restart(Tween t, float from, float to, float duration)
    {
        t.elapsed = 0; t.duration = MathF.Max(0, duration); t.delay = 0;
        t.from = new Vector4(from, 0, 0, 0); t.to = new Vector4(to, 0, 0, 0);
        t.running = true;
        if (t.listed) return;
        t.listed = true;
        added.Add(t);
    }

    public Tween Value(float from, float to, float duration, Action<float> onUpdate, object? target = null)
    {
        var t = Make(duration, target);
        t.from = new Vector4(from, 0, 0, 0); t.to = new Vector4(to, 0, 0, 0); t.onValue = onUpdate;
        return t;
    }

    public Tween Vector(Vector4 from, Vector4 to, float duration, Action<Vector4> onUpdate, object? target = null)
    {
        var t = Make(duration, target);
        t.from = from; t.to = to; t.onVector = onUpdate;
        return t;
    }

    public Tween Position(Transform tr, Vector3 to, float duration, bool local = false)
    {
        var start = local ? tr.localPosition : tr.position;
        return Vector(new Vector4(start, 0), new Vector4(to, 0), duration,
            v => { if (local) tr.localPosition = new Vector3(v.X, v.Y, v.Z); else tr.position = new Vector3(v.X, v.Y, v.Z); }, tr);
    }

    public Tween Scale(Transform tr, Vector3 to, float duration) =>
        Vector(new Vector4(tr.localScale, 0), new Vector4(to, 0), duration, v => tr.localScale = new Vector3(v.X, v.Y, v.Z), tr);

    public void Cancel(Tween? t) { if (t != null) t.running = false; }

    /// <summary>
    /// Stops every tween on a target. With <paramref name="complete"/> the target jumps to the end value
    /// and the completion callback runs, as if the tween had finished.
    /// </summary>
    public void CancelTarget(object target, bool complete = false)
    {
        CancelTarget(active, target, complete);
        CancelTarget(added, target, complete);
    }

    private static void CancelTarget(List<Tween> list, object target, bool complete)
    {
        // By index: a completion callback may start new tweens.
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (!t.running || !ReferenceEquals(t.target, target)) continue;
            t.running = false;
            if (!complete) continue;
            try { ApplyEnd(t); t.onComplete?.Invoke(); }
            catch (Exception e) { Log.Error("tween completion failed: " + e); }
        }
    }

    internal void Step()
    {
        if (added.Count > 0) { active.AddRange(added); added.Clear(); }
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (t.running)
            {
                var dt = t.ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
                if (t.delay > 0) { t.delay -= dt; if (t.delay > 0) { active[w++] = t; continue; } dt = -t.delay; t.delay = 0; }
                t.elapsed += dt;
                float p = t.duration <= 0 ? 1 : MathF.Min(1, t.elapsed / t.duration);
                try { if (p >= 1) ApplyEnd(t); else Apply(t, Easing.Apply(t.ease, p)); }
                catch (Exception e) { Log.Error("tween update failed: " + e); t.running = false; }
                // Not when the update callback cancelled the tween itself.
                if (p >= 1 && t.running)
                {
                    if (t.loop) t.elapsed = 0;
                    else
                    {
                        t.running = false;
                        try { t.onComplete?.Invoke(); }
                        catch (Exception e) { Log.Error("tween completion failed: " + e); }
                    }
                }
            }
            if (t.running) active[w++] = t;
            else t.listed = false;
        }
        active.RemoveRange(w, active.Count - w);
    }

    // The end is set as given: from + (to - from) * 1 can round away from it.
    private static void ApplyEnd(Tween t)
    {
        if (t.onValue != null) t.onValue(t.to.X);
        else t.onVector?.Invoke(t.to);
    }

    private static void Apply(Tween t, float k)
    {
        if (t.onValue != null) t.onValue(t.from.X + (t.to.X - t.from.X) * k);
        else t.onVector?.Invoke(t.from + (t.to - t.from) * k);
    }
}
