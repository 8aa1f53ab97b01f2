using System.Numerics;

namespace KestanRun.Engine;

public enum WrapMode { Once, Loop, ClampForever }

/// <summary>One bone's local offset and rotation at a moment.</summary>
public struct BonePose
{
    public Vector3 position;
    public Quaternion rotation;
    public BonePose(Vector3 p, Quaternion r) { position = p; rotation = r; }
    public static BonePose Identity => new(Vector3.Zero, Quaternion.Identity);
}

/// <summary>A clip: keyed poses of named bones, sampled with linear interpolation between keys.</summary>
public sealed class AnimationClip
{
    public string Name { get; }
    public float Length { get; set; }
    public WrapMode WrapMode { get; set; }
    /// <summary>Key times, ascending, from 0 to <see cref="Length"/>.</summary>
    public List<float> Times { get; } = new();
    /// <summary>One pose per key: bone name → pose.</summary>
    public List<Dictionary<string, BonePose>> Keys { get; } = new();

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Loop)
    {
        this.Name = name; this.Length = MathF.Max(1e-3f, length); this.WrapMode = wrapMode;
    }

    public AnimationClip Key(float time, Dictionary<string, BonePose> pose) { Times.Add(time); Keys.Add(pose); return this; }

    public float WrapTime(float t) => WrapMode == WrapMode.Loop ? ((t % Length) + Length) % Length : Math.Clamp(t, 0f, Length);

    /// <summary>The pose of one bone at time t (after wrapping); false when the clip does not key it.</summary>
    public bool Sample(string bone, float t, out BonePose pose)
    {
        pose = BonePose.Identity;
        if (Keys.Count == 0) return false;
        t = WrapTime(t);
        int i = 0;
        while (i + 1 < Times.Count && Times[i + 1] <= t) i++;
        if (!Keys[i].TryGetValue(bone, out var a)) return false;
        if (i + 1 >= Times.Count || !Keys[i + 1].TryGetValue(bone, out var b)) { pose = a; return true; }
        float span = Times[i + 1] - Times[i];
        float u = span <= 0 ? 0 : (t - Times[i]) / span;
        pose = new BonePose(Vector3.Lerp(a.position, b.position, u), Quaternion.Slerp(a.rotation, b.rotation, u));
        return true;
    }

    public IEnumerable<string> Bones => Keys.SelectMany(k => k.Keys).Distinct();
}

/// <summary>Playback state of one clip on an animation component.</summary>
public sealed class AnimationState
{
    public AnimationClip Clip { get; }
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    public float Weight { get; set; }
    public bool Enabled { get; set; }
    internal float TargetWeight { get; set; }
    internal float FadeRate { get; set; }
    public AnimationState(AnimationClip clip) { this.Clip = clip; }
    public string name => Clip.Name;
    public float length => Clip.Length;
    public float normalizedTime { get => Time / Clip.Length; set => Time = value * Clip.Length; }
}

/// <summary>
/// Plays clips by name on the bones below its object (children found by name), with cross-fades and
/// a queue of clips to play after the current one ends.
/// </summary>
public sealed class Animation : Component
{
    private readonly Dictionary<string, AnimationState> states = new(StringComparer.Ordinal);
    private readonly List<AnimationState> ordered = new();
    private readonly Dictionary<string, Transform> bones = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BonePose> rest = new(StringComparer.Ordinal);
    // Sized ahead: the first queued clip of a session must not grow it mid-run.
    private readonly List<(string clip, float fade, bool blend)> queue = new(8);
    private AnimationState? current;

    public bool IgnoreTimeScale { get; set; }

    public AnimationState? this[string name] => states.TryGetValue(name, out var s) ? s : null;
    public AnimationState? Current => current;
    public int ClipCount => states.Count;
    public IEnumerable<string> ClipNames => states.Keys;

    public void AddClip(AnimationClip clip)
    {
        var s = new AnimationState(clip);
        if (states.TryGetValue(clip.Name, out var old)) ordered.Remove(old);
        states[clip.Name] = s;
        ordered.Add(s);
    }

    public bool HasClip(string name) => states.ContainsKey(name);

    /// <summary>Finds the bones once the model is built (children by name, and their rest poses).</summary>
    public void BindBones()
    {
        bones.Clear(); rest.Clear();
        Bind(transform);
    }

    private void Bind(Transform t)
    {
        foreach (var c in t.Children)
        {
            bones[c.GameObject.Name] = c;
            rest[c.GameObject.Name] = new BonePose(c.localPosition, c.localRotation);
            Bind(c);
        }
    }

    /// <summary>Starts a clip at once at full weight, stopping the others.</summary>
    public bool Play(string name)
    {
        if (!states.TryGetValue(name, out var s)) return false;
        foreach (var o in ordered) { o.Enabled = false; o.Weight = 0; o.TargetWeight = 0; }
        s.Enabled = true; s.Time = 0; s.Weight = 1; s.TargetWeight = 1;
        current = s;
        queue.Clear();
        return true;
    }

    /// <summary>Fades a clip in over <paramref name="fadeLength"/> seconds while the others fade out.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f, bool rewind = true)
    {
        if (!states.TryGetValue(name, out var s)) return false;
        if (fadeLength <= 0f) return Play(name);
        if (rewind || !s.Enabled) s.Time = 0;
        s.Enabled = true;
        foreach (var o in ordered)
        {
            o.TargetWeight = o == s ? 1f : 0f;
            o.FadeRate = 1f / fadeLength;
        }
        current = s;
        queue.Clear();
        return true;
    }

    /// <summary>Plays a clip when the current one has finished (a looping clip finishes at its end).</summary>
    public void PlayQueued(string name, float fade = 0f, bool blend = false)
    {
        if (states.ContainsKey(name)) queue.Add((name, fade, blend));
    }

    public bool IsPlaying(string name) => states.TryGetValue(name, out var s) && s.Enabled && s.Weight > 0f;
    public bool isPlaying => current != null && current.Enabled;

    public void Stop()
    {
        foreach (var o in ordered) { o.Enabled = false; o.Weight = 0; o.TargetWeight = 0; }
        current = null;
        queue.Clear();
    }

    /// <summary>Applies the current blend at once (after a Play that must show this frame).</summary>
    public void Sample() => ApplyPose();

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void LateUpdate()
    {
        float dt = IgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        for (int i = 0; i < ordered.Count; i++)
        {
            var s = ordered[i];
            if (!s.Enabled) continue;
            float prev = s.Time;
            s.Time += dt * s.Speed;
            if (s.Weight != s.TargetWeight) s.Weight = MathUtil.MoveTowards(s.Weight, s.TargetWeight, s.FadeRate * dt);
            if (s.TargetWeight == 0f && s.Weight <= 0f) { s.Enabled = false; continue; }
            if (s == current && queue.Count > 0 && prev < s.Clip.Length && s.Time >= s.Clip.Length)
            {
                var (next, fade, blend) = queue[0];
                queue.RemoveAt(0);
                if (blend && fade > 0) CrossFade(next, fade); else Play(next);
            }
            else if (s.Clip.WrapMode == WrapMode.Once && s.Time >= s.Clip.Length && s == current && queue.Count == 0)
            {
                s.Time = s.Clip.Length;
            }
        }
        ApplyPose();
    }

    private void ApplyPose()
    {
        if (bones.Count == 0) return;
        foreach (var kv in bones)
        {
            float total = 0f;
            Vector3 pos = Vector3.Zero;
            Quaternion rot = Quaternion.Identity;
            bool any = false;
            for (int i = 0; i < ordered.Count; i++)
            {
                var s = ordered[i];
                if (!s.Enabled || s.Weight <= 0f) continue;
                if (!s.Clip.Sample(kv.Key, s.Time, out var p)) continue;
                float w = s.Weight;
                total += w;
                pos += p.position * w;
                rot = any ? Quaternion.Slerp(rot, p.rotation, w / total) : p.rotation;
                any = true;
            }
            var r = rest[kv.Key];
            if (!any) { kv.Value.localPosition = r.position; kv.Value.localRotation = r.rotation; continue; }
            pos /= total;
            kv.Value.localPosition = r.position + pos;
            kv.Value.localRotation = Quaternion.Normalize(r.rotation * rot);
        }
    }
}
