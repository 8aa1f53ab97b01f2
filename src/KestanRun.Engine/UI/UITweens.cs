using System.Numerics;

namespace KestanRun.Engine.UI;

/// <summary>
/// Tweens of a widget's position, scale, colour, alpha, a slider's value and a sprite's fill, run by
/// the scene's <see cref="TweenManager"/>. A new tween of one kind replaces the running one of that
/// kind on the same widget. Chain the returned tween for a delay, easing, completion or real time:
/// <c>panel.TweenAlpha(0, 0.3f).SetIgnoreTimeScale().OnComplete(() => panel.SetActive(false))</c>.
/// onUpdate gets the eased progress each frame (overshooting eases go past 1 before they settle).
/// </summary>
public static class UITween
{
    private const int Position = 0, Scale = 1, Tint = 2, Alpha = 3, Value = 4, Fill = 5, KindCount = 6;

    public static Tween TweenPosition(this UIWidget w, Vector2 to, float duration, Ease ease = Ease.Linear, Action<float>? onUpdate = null)
    {
        var from = w.Position;
        return Start(w, Position, duration, ease, onUpdate, k => w.Position = k == 1f ? to : Vector2.Lerp(from, to, k));
    }

    public static Tween TweenScale(this UIWidget w, Vector2 to, float duration, Ease ease = Ease.Linear, Action<float>? onUpdate = null)
    {
        var from = w.Scale;
        return Start(w, Scale, duration, ease, onUpdate, k => w.Scale = k == 1f ? to : Vector2.Max(Vector2.Zero, Vector2.Lerp(from, to, k)));
    }

    public static Tween TweenScale(this UIWidget w, float to, float duration, Ease ease = Ease.Linear, Action<float>? onUpdate = null) =>
        w.TweenScale(new Vector2(to, to), duration, ease, onUpdate);

    public static Tween TweenColor(this UIWidget w, Color to, float duration, Ease ease = Ease.Linear, Action<float>? onUpdate = null)
    {
        var from = w.color;
        return Start(w, Tint, duration, ease, onUpdate, k => w.color = k == 1f ? to : Color.Lerp(from, to, k));
    }

    public static Tween TweenAlpha(this UIWidget w, float to, float duration, Ease ease = Ease.Linear, Action<float>? onUpdate = null)
    {
        var from = w.Alpha;
        return Start(w, Alpha, duration, ease, onUpdate, k => w.Alpha = k == 1f ? to : MathUtil.Lerp(from, to, k));
    }

    public static Tween TweenValue(this UISlider s, float to, float duration, Ease ease = Ease.Linear, Action<float>? onUpdate = null)
    {
        var from = s.Value;
        return Start(s, Value, duration, ease, onUpdate, k => s.Value = k == 1f ? to : MathUtil.Lerp(from, to, k));
    }

    public static Tween TweenFill(this UISprite s, float to, float duration, Ease ease = Ease.Linear, Action<float>? onUpdate = null)
    {
        var from = s.FillAmount;
        return Start(s, Fill, duration, ease, onUpdate, k => s.FillAmount = k == 1f ? to : MathUtil.Lerp(from, to, k));
    }

    /// <summary>Stops the widget's tweens; with <paramref name="complete"/> they jump to their ends and complete.</summary>
    public static void CancelTweens(this UIWidget w, bool complete = false)
    {
        if (w.TweenSlots == null) return;
        for (int i = 0; i < w.TweenSlots.Length; i++)
        {
            var t = w.TweenSlots[i];
            w.TweenSlots[i] = null;
            if (t == null || !t.IsRunning) continue;
            t.Running = false;
            if (!complete) continue;
            // Progress 1 is the end value of every kind.
            try { t.OnValue?.Invoke(1f); t.onComplete?.Invoke(); }
            catch (Exception e) { Log.Error($"UI tween completion of {w} failed: {e}"); }
        }
    }

    /// <summary>The widget has a tween of any kind running.</summary>
    public static bool IsTweening(this UIWidget w)
    {
        if (w.TweenSlots == null) return false;
        foreach (var t in w.TweenSlots) if (t != null && t.IsRunning) return true;
        return false;
    }

    private static Tween Start(UIWidget w, int kind, float duration, Ease ease, Action<float>? onUpdate, Action<float> apply)
    {
        var manager = ManagerOf(w);
        w.TweenSlots ??= new Tween?[KindCount];
        manager.Cancel(w.TweenSlots[kind]);
        // Tweened as progress 0..1 so every kind shares one path and onUpdate sees the eased progress.
        var t = manager.Value(0f, 1f, duration, k => { apply(k); onUpdate?.Invoke(k); }, w).SetEase(ease);
        w.TweenSlots[kind] = t;
        return t;
    }

    private static TweenManager ManagerOf(UIWidget w) =>
        w.Root?.Scene.Tweens ?? Scene.Current?.Tweens
        ?? throw new InvalidOperationException($"{w}: no scene to run its tween (attach a UIRoot first)");
}
