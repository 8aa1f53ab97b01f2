/*
 * Keeps a named scene object's components and its active state in step with the transform tree.
 * The constructor registers the object with its scene, and attaching a component wakes it if the
 * object is active. Switching the object, moving it to another parent or destroying it all go
 * through RefreshActive, which recomputes the cached state, tells the components and walks down
 * the children. Lookups search this same tree and skip destroyed components. Destroy only queues
 * the work on the scene, while DestroyNow tears the subtree down from the children up.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace KestanRun.Engine;

/// <summary>A scene object: a name, a tag, a layer, a transform and components.</summary>
public sealed class GameObject
{
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; }
    private readonly List<Component> components = new();
    private bool selfActive = true;
    /// <summary>
    /// Cached result of own flag, parent state and destruction; only RefreshActive changes it after
    /// construction.
    /// </summary>
    private bool hierActive;
    private bool destroyed;
    internal bool InScene { get; set; }

    /// <summary>Free slot for owners (pools store their bookkeeping here).</summary>
    public object? UserData { get; set; }

    public GameObject(string name = "GameObject", Scene? scene = null)
    {
        this.Name = name;
        this.Scene = scene ?? Scene.Current ?? throw new InvalidOperationException("no scene is current");
        Transform = new Transform(this);
        this.Scene.RegisterObject(this);
        // Set directly, as there is no parent or component yet that would need telling.
        hierActive = true;
    }

    public GameObject(string name, Transform parent) : this(name, parent.GameObject.Scene)
    {
        Transform.SetParent(parent, false);
    }

    public bool activeSelf => selfActive;
    public bool activeInHierarchy => hierActive;
    public bool IsDestroyed => destroyed;
    /// <summary>
    /// A live view of the list, not a copy: it changes as components are attached or removed.
    /// </summary>
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string t) => Tag == t;

    public void SetActive(bool value)
    {
        if (selfActive == value) return;
        selfActive = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    /// <summary>
    /// A child with selfActive true under a parent switched off gets false here, and true again
    /// when the parent returns, since its own flag was kept.
    /// </summary>
    private void RefreshActive()
    {
        var parentActive = Transform.parent == null || Transform.parent.GameObject.activeInHierarchy;
        var now = selfActive && parentActive && !destroyed;
        if (now != hierActive)
        {
            hierActive = now;
            // Handlers run in here may attach components; an index loop tolerates the list
            // growing, where foreach would throw.
            for (int i = 0; i < components.Count; i++) components[i].RefreshEnabledState();
        }
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Component c) { Attach(c); return c; }

    /// <summary>
    /// The owner and the list entry are set first, because RefreshEnabledState reads gameObject and
    /// may run Awake and OnEnable at once, which can look up sibling components. On an inactive
    /// object Awake waits for the first activation.
    /// </summary>
    private void Attach(Component c)
    {
        if (c.gameObject != null) throw new InvalidOperationException("component already attached");
        c.gameObject = this;
        components.Add(c);
        c.RefreshEnabledState();
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (ComponentOf<T>.Matches(components[i]) && !components[i].IsDestroyed) return Unsafe.As<T>(components[i]);
        return null;
    }

    /// <summary>
    /// On false, component is null despite its non-nullable type.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var c = GetComponent<T>();
            if (c != null) return c;
        }
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var r = kids[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// Starts at this object itself and ignores active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Appends to a list passed in without clearing it, so a reused list must be emptied by the
    /// caller.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        CollectInChildren(includeInactive, into);
        return into;
    }

    private void CollectInChildren<T>(bool includeInactive, List<T> into) where T : class
    {
        // Descendants of an inactive object are inactive too, so the whole branch can be skipped.
        if (!includeInactive && !activeInHierarchy) return;
        for (int i = 0; i < components.Count; i++)
            if (ComponentOf<T>.Matches(components[i]) && !components[i].IsDestroyed) into.Add(Unsafe.As<T>(components[i]));
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].GameObject.CollectInChildren(includeInactive, into);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? go) { if (go != null && !go.destroyed) go.Scene.QueueDestroy(go); }
    public static void Destroy(Component? c) { if (c != null && !c.IsDestroyed) c.gameObject.Scene.QueueDestroy(c); }

    /// <summary>Destroys at once (for set-up and tear-down, never in the middle of a frame's iteration).</summary>
    public static void DestroyImmediate(GameObject? go) { if (go != null && !go.destroyed) go.DestroyNow(); }

    internal void DestroyNow()
    {
        if (destroyed) return;
        var kids = Transform.Children;
        // Backwards, since each child detaches itself as it goes.
        for (int i = kids.Count - 1; i >= 0; i--) kids[i].GameObject.DestroyNow();
        // Must precede RefreshActive, which then turns the state off, so live components get
        // OnDisable before the first OnDestroy below.
        destroyed = true;
        RefreshActive();
        // Backwards again, as each component removes itself from this list.
        for (int i = components.Count - 1; i >= 0; i--) components[i].DestroyNow();
        Transform.SetParent(null, false);
        Scene.UnregisterObject(this);
    }

    public override string ToString() => Name;

    /// <summary>Convenience: a new object at a position.</summary>
    public static GameObject Create(string name, Vector3 position, Transform? parent = null)
    {
        // With a parent the object joins the parent's scene, otherwise the current one.
        var go = parent != null ? new GameObject(name, parent) : new GameObject(name);
        go.Transform.position = position;
        return go;
    }
}
