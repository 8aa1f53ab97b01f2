using System.Numerics;

namespace KestanRun.Engine;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, OutBack, InOutSine }

public static class Easing
{
    /// <summary>
    /// Maps progress 0..1 to a blend factor. The InOut power curves join two halves at 0.5:
    /// InOutQuad gives 0.125 at 0.25 and 0.875 at 0.75. OutBack goes past 1 before settling, about
    /// 1.088 at 0.5, so callbacks can receive values beyond the end value.
    /// </summary>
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
    internal float Elapsed { get; set; }
    internal float Duration { get; set; }
    internal float Delay { get; set; }
    internal Ease Ease { get; set; }
    internal bool IgnoreTimeScale { get; set; }
    internal bool Running { get; set; }
    internal bool Loop { get; set; }
    internal bool Listed { get; set; }
    internal Action<float>? OnValue { get; set; }
    internal Action<Vector4>? OnVector { get; set; }
    internal Vector4 From { get; set; }
    internal Vector4 To { get; set; }
    internal Action? onComplete;
    public bool IsRunning => Running;
    public object? Target { get; internal set; }

    public Tween SetEase(Ease e) { Ease = e; return this; }
    public Tween SetDelay(float d) { Delay = d; return this; }
    public Tween SetIgnoreTimeScale(bool v = true) { IgnoreTimeScale = v; return this; }
    public Tween OnComplete(Action a) { onComplete = a; return this; }
    public Tween SetLoop(bool v = true) { Loop = v; return this; }
}

/// <summary>Value, position, scale and vector tweens with update and completion callbacks.</summary>
public sealed class TweenManager
{
    // Room for a busy screen's tweens from the start: a fade that starts beside them grows nothing.
    private readonly List<Tween> active = new(64);
    private readonly List<Tween> added = new(64);
    private int prepared;
    private readonly Time time;

    public TweenManager(Time time) => this.time = time;

    /// <summary>
    /// Cancelled tweens still count until a Step removes them.
    /// </summary>
    public int Count => active.Count + added.Count;

    private Tween Make(float duration, object? target)
    {
        // Tweens are not recycled: a caller may still hold one to cancel it.
        var t = new Tween();
        t.Elapsed = 0; t.Duration = MathF.Max(0, duration); t.Delay = 0; t.Ease = Ease.Linear;
        t.IgnoreTimeScale = false; t.Running = true; t.Loop = false; t.OnValue = null; t.OnVector = null;
        t.onComplete = null; t.Target = target;
        added.Add(t);
        t.Listed = true;
        return t;
    }

    /// <summary>
    /// A value tween that does not run until <see cref="Restart"/>: its owner keeps it and runs it again
    /// and again, so a fade that comes back (a volume ramp) allocates nothing after the first.
    /// </summary>
    public Tween Prepared(Action<float> onUpdate, object? target = null)
    {
        var t = new Tween { OnValue = onUpdate, Target = target };
        // Room for every kept tween running at once, so starting one never grows a list mid-game.
        prepared++;
        added.EnsureCapacity(added.Count + prepared);
        active.EnsureCapacity(active.Count + prepared);
        return t;
    }

    /// <summary>Runs a tween the caller keeps from <paramref name="from"/> to <paramref name="to"/>, from the start, its callbacks unchanged.</summary>
    public void Restart(Tween t, float from, float to, float duration)
    {
        t.Elapsed = 0; t.Duration = MathF.Max(0, duration); t.Delay = 0;
        t.From = new Vector4(from, 0, 0, 0); t.To = new Vector4(to, 0, 0, 0);
        t.Running = true;
        if (t.Listed) return;
        t.Listed = true;
        added.Add(t);
    }

    public Tween Value(float from, float to, float duration, Action<float> onUpdate, object? target = null)
    {
        var t = Make(duration, target);
        t.From = new Vector4(from, 0, 0, 0); t.To = new Vector4(to, 0, 0, 0); t.OnValue = onUpdate;
        return t;
    }

    public Tween Vector(Vector4 from, Vector4 to, float duration, Action<Vector4> onUpdate, object? target = null)
    {
        var t = Make(duration, target);
        t.From = from; t.To = to; t.OnVector = onUpdate;
        return t;
    }

    public Tween Position(Transform tr, Vector3 to, float duration, bool local = false)
    {
        // The start is read here, at the call, so a delayed tween still begins from this position
        // even if the transform moves meanwhile.
        var start = local ? tr.localPosition : tr.position;
        return Vector(new Vector4(start, 0), new Vector4(to, 0), duration,
            v => { if (local) tr.localPosition = new Vector3(v.X, v.Y, v.Z); else tr.position = new Vector3(v.X, v.Y, v.Z); }, tr);
    }

    public Tween Scale(Transform tr, Vector3 to, float duration) =>
        Vector(new Vector4(tr.localScale, 0), new Vector4(to, 0), duration, v => tr.localScale = new Vector3(v.X, v.Y, v.Z), tr);

    public void Cancel(Tween? t) { if (t != null) t.Running = false; }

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
            if (!t.Running || !ReferenceEquals(t.Target, target)) continue;
            t.Running = false;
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
            if (t.Running)
            {
                var dt = t.IgnoreTimeScale ? time.unscaledDeltaTime : time.deltaTime;
                if (t.Delay > 0) { t.Delay -= dt; if (t.Delay > 0) { active[w++] = t; continue; } dt = -t.Delay; t.Delay = 0; }
                t.Elapsed += dt;
                float p = t.Duration <= 0 ? 1 : MathF.Min(1, t.Elapsed / t.Duration);
                try { if (p >= 1) ApplyEnd(t); else Apply(t, Easing.Apply(t.Ease, p)); }
                catch (Exception e) { Log.Error("tween update failed: " + e); t.Running = false; }
                // Not when the update callback cancelled the tween itself.
                if (p >= 1 && t.Running)
                {
                    if (t.Loop) t.Elapsed = 0;
                    else
                    {
                        t.Running = false;
                        try { t.onComplete?.Invoke(); }
                        catch (Exception e) { Log.Error("tween completion failed: " + e); }
                    }
                }
            }
            if (t.Running) active[w++] = t;
            else t.Listed = false;
        }
        active.RemoveRange(w, active.Count - w);
    }

    // The end is set as given: from + (to - from) * 1 can round away from it.
    private static void ApplyEnd(Tween t)
    {
        if (t.OnValue != null) t.OnValue(t.To.X);
        else t.OnVector?.Invoke(t.To);
    }

    private static void Apply(Tween t, float k)
    {
        if (t.OnValue != null) t.OnValue(t.From.X + (t.To.X - t.From.X) * k);
        else t.OnVector?.Invoke(t.From + (t.To - t.From) * k);
    }
}
