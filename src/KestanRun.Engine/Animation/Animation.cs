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
    public readonly string name;
    public float length;
    public WrapMode wrapMode;
    /// <summary>Key times, ascending, from 0 to <see cref="length"/>.</summary>
    public readonly List<float> times = new();
    /// <summary>One pose per key: bone name → pose.</summary>
    public readonly List<Dictionary<string, BonePose>> keys = new();

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Loop)
    {
        this.name = name; this.length = MathF.Max(1e-3f, length); this.wrapMode = wrapMode;
    }

    public AnimationClip Key(float time, Dictionary<string, BonePose> pose) { times.Add(time); keys.Add(pose); return this; }

    public float WrapTime(float t) => wrapMode == WrapMode.Loop ? ((t % length) + length) % length : Math.Clamp(t, 0f, length);

    /// <summary>The pose of one bone at time t (after wrapping); false when the clip does not key it.</summary>
    public bool Sample(string bone, float t, out BonePose pose)
    {
        pose = BonePose.Identity;
        if (keys.Count == 0) return false;
        t = WrapTime(t);
        int i = 0;
        while (i + 1 < times.Count && times[i + 1] <= t) i++;
        if (!keys[i].TryGetValue(bone, out var a)) return false;
        if (i + 1 >= times.Count || !keys[i + 1].TryGetValue(bone, out var b)) { pose = a; return true; }
        float span = times[i + 1] - times[i];
        float u = span <= 0 ? 0 : (t - times[i]) / span;
        pose = new BonePose(Vector3.Lerp(a.position, b.position, u), Quaternion.Slerp(a.rotation, b.rotation, u));
        return true;
    }

    public IEnumerable<string> Bones => keys.SelectMany(k => k.Keys).Distinct();
}

/// <summary>Playback state of one clip on an animation component.</summary>
public sealed class AnimationState
{
    public readonly AnimationClip clip;
    public float time;
    public float speed = 1f;
    public float weight;
    public bool enabled;
    internal float targetWeight, fadeRate;
    public AnimationState(AnimationClip clip) { this.clip = clip; }
    public string name => clip.name;
    public float length => clip.length;
    public float normalizedTime { get => time / clip.length; set => time = value * clip.length; }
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

    public bool ignoreTimeScale;

    public AnimationState? this[string name] => states.TryGetValue(name, out var s) ? s : null;
    public AnimationState? Current => current;
    public int ClipCount => states.Count;
    public IEnumerable<string> ClipNames => states.Keys;

    public void AddClip(AnimationClip clip)
    {
        var s = new AnimationState(clip);
        if (states.TryGetValue(clip.name, out var old)) ordered.Remove(old);
        states[clip.name] = s;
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
            bones[c.gameObject.name] = c;
            rest[c.gameObject.name] = new BonePose(c.localPosition, c.localRotation);
            Bind(c);
        }
    }

    /// <summary>Starts a clip at once at full weight, stopping the others.</summary>
    public bool Play(string name)
    {
        if (!states.TryGetValue(name, out var s)) return false;
        foreach (var o in ordered) { o.enabled = false; o.weight = 0; o.targetWeight = 0; }
        s.enabled = true; s.time = 0; s.weight = 1; s.targetWeight = 1;
        current = s;
        queue.Clear();
        return true;
    }

    /// <summary>Fades a clip in over <paramref name="fadeLength"/> seconds while the others fade out.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f, bool rewind = true)
    {
        if (!states.TryGetValue(name, out var s)) return false;
        if (fadeLength <= 0f) return Play(name);
        if (rewind || !s.enabled) s.time = 0;
        s.enabled = true;
        foreach (var o in ordered)
        {
            o.targetWeight = o == s ? 1f : 0f;
            o.fadeRate = 1f / fadeLength;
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

    public bool IsPlaying(string name) => states.TryGetValue(name, out var s) && s.enabled && s.weight > 0f;
    public bool isPlaying => current != null && current.enabled;

    public void Stop()
    {
        foreach (var o in ordered) { o.enabled = false; o.weight = 0; o.targetWeight = 0; }
        current = null;
        queue.Clear();
    }

    /// <summary>Applies the current blend at once (after a Play that must show this frame).</summary>
    public void Sample() => ApplyPose();

    protected override FrameHooks Hooks => FrameHooks.LateUpdate;

    protected override void LateUpdate()
    {
        float dt = ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        for (int i = 0; i < ordered.Count; i++)
        {
            var s = ordered[i];
            if (!s.enabled) continue;
            float prev = s.time;
            s.time += dt * s.speed;
            if (s.weight != s.targetWeight) s.weight = MathUtil.MoveTowards(s.weight, s.targetWeight, s.fadeRate * dt);
            if (s.targetWeight == 0f && s.weight <= 0f) { s.enabled = false; continue; }
            if (s == current && queue.Count > 0 && prev < s.clip.length && s.time >= s.clip.length)
            {
                var (next, fade, blend) = queue[0];
                queue.RemoveAt(0);
                if (blend && fade > 0) CrossFade(next, fade); else Play(next);
            }
            else if (s.clip.wrapMode == WrapMode.Once && s.time >= s.clip.length && s == current && queue.Count == 0)
            {
                s.time = s.clip.length;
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
                if (!s.enabled || s.weight <= 0f) continue;
                if (!s.clip.Sample(kv.Key, s.time, out var p)) continue;
                float w = s.weight;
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
