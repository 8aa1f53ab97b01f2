namespace KestanRun.Engine;

/// <summary>
/// The world. One frame runs in this order:
/// 1. time advances; 2. components waiting for Start get it; 3. frame hooks (input, UI events);
/// 4. trigger contacts (enter, stay, exit) from the positions the last frame left;
/// 5. Update of every live component in the order they went live; 6. routines; 7. delayed calls;
/// 8. tweens; 9. LateUpdate; 10. late frame hooks; 11. objects destroyed during the frame go.
/// </summary>
public sealed class Scene
{
    [ThreadStatic] private static Scene? current;
    public static Scene? Current => current;

    private readonly List<GameObject> objects = new();
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBatch = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> destroyComponentQueue = new();
    private bool updatersHoles, lateHoles;

    /// <summary>This scene's clock, advanced at the start of each frame.</summary>
    public Time Time { get; } = new();
    /// <summary>This scene's seeded generator: two scenes draw independent sequences.</summary>
    public GameRandom Random { get; } = new();
    public RoutineRunner Routines { get; }
    public InvokeScheduler Invokes { get; }
    public PhysicsWorld Physics { get; }
    public PoolManager Pools { get; }
    public TweenManager Tweens { get; }
    public InputState Input { get; } = new();
    public RenderSettings Render { get; } = new();
    /// <summary>The sound requests this scene's sources made since the head last took them.</summary>
    public AudioMixer Audio { get; } = new();
    /// <summary>The services the scene's composition root built for its components.</summary>
    public SceneServices Services { get; } = new();
    /// <summary>The data folder this scene's saves and preferences go to.</summary>
    public DataFolder Data { get; }
    /// <summary>What the host and the machine tell this scene's game (focus, quitting, quality).</summary>
    public ApplicationState Application { get; }
    /// <summary>The built-in data folder this scene's resources are read from (<see cref="Resources.DataFolder"/>).</summary>
    public string BuiltInDataFolder { get; set; }

    /// <summary>Hooks run before triggers and Update (input mapping, UI event dispatch).</summary>
    public List<Action> EarlyFrameHooks { get; } = new();
    /// <summary>Hooks run after LateUpdate (UI layout and tweens, statistics).</summary>
    public List<Action> LateFrameHooks { get; } = new();

    /// <param name="data">The scene's own data folder; without one it shares that of the scene current on this thread, else the process's (<see cref="PersistentData.Default"/>).</param>
    public Scene(bool makeCurrent = true, DataFolder? data = null)
    {
        Data = data ?? current?.Data ?? PersistentData.Default;
        // A scene starts from what its maker's thread (or scene) was told, so a host or a test sets it up first.
        Application = KestanRun.Engine.Application.Current.CopyValues();
        BuiltInDataFolder = Resources.DataFolder;
        Routines = new RoutineRunner(Time);
        Invokes = new InvokeScheduler(Time);
        Tweens = new TweenManager(Time);
        Physics = new PhysicsWorld(this);
        Pools = new PoolManager(this);
        if (makeCurrent) MakeCurrent();
    }

    // The scene that was current when this one was made current: the thread goes back to it when this one goes.
    private Scene? outer;
    private bool disposed;

    public void MakeCurrent()
    {
        if (current == this) return;
        outer = current;
        current = this;
    }

    public int ObjectCount => objects.Count;
    public IReadOnlyList<GameObject> Objects => objects;
    public int LiveUpdaterCount => updaters.Count;
    /// <summary>
    /// Room in the frame lists for this many more live components, so that pooled copies woken for the
    /// first time mid-run (waiting for their Start, then updated each frame) grow nothing.
    /// </summary>
    public void ReserveFrameHooks(int more)
    {
        updaters.EnsureCapacity(updaters.Count + more);
        pendingStart.EnsureCapacity(pendingStart.Count + more);
        startBatch.EnsureCapacity(startBatch.Count + more);
    }
    /// <summary>Components waiting for their Start (only live ones wait).</summary>
    public int PendingStartCount => pendingStart.Count;

    /// <summary>Runs one frame of the given real duration.</summary>
    public void Step(float realDelta)
    {
        current = this;
        Time.Advance(realDelta);

        RunPendingStarts();

        for (int i = 0; i < EarlyFrameHooks.Count; i++) EarlyFrameHooks[i]();

        Physics.Step();

        // New components that go live during Update run from the next frame.
        int n = updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = updaters[i];
            if (c == null! || !c.Live || !c.started) continue;
            try { c.CallUpdate(); }
            catch (Exception e) { Log.Error($"Update of {c} failed: {e}"); }
        }

        Routines.Step();
        Invokes.Step();
        Tweens.Step();

        n = lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = lateUpdaters[i];
            if (c == null! || !c.Live || !c.started) continue;
            try { c.CallLateUpdate(); }
            catch (Exception e) { Log.Error($"LateUpdate of {c} failed: {e}"); }
        }

        for (int i = 0; i < LateFrameHooks.Count; i++) LateFrameHooks[i]();

        FlushDestroyed();
        if (updatersHoles) { Compact(updaters, true); updatersHoles = false; }
        if (lateHoles) { Compact(lateUpdaters, false); lateHoles = false; }
    }

    /// <summary>Runs Start on components created so far (used once after building the scene).</summary>
    public void StartPending()
    {
        current = this;
        // Start may create components; they start in this same call.
        int guard = 0;
        while (pendingStart.Count > 0 && guard++ < 64)
            if (!RunPendingStarts()) break;
    }

    /// <summary>Starts every live pending component; inactive ones wait. False when none started.</summary>
    private bool RunPendingStarts()
    {
        if (pendingStart.Count == 0) return false;
        bool any = false;
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        for (int i = 0; i < startBatch.Count; i++)
        {
            var c = startBatch[i];
            c.StartQueued = false;
            if (c.Live)
            {
                any = true;
                try { c.CallStart(); }
                catch (Exception e) { Log.Error($"Start of {c} failed: {e}"); }
            }
            // A component switched off before its Start leaves the queue; going live again queues it anew.
        }
        startBatch.Clear();
        return any;
    }

    internal void RegisterObject(GameObject go) { objects.Add(go); go.InScene = true; }
    internal void UnregisterObject(GameObject go) { objects.Remove(go); go.InScene = false; }

    internal void OnComponentLive(Component c)
    {
        if (!c.started && !c.StartQueued) { c.StartQueued = true; pendingStart.Add(c); }
        if ((c.hooks & FrameHooks.Update) != 0 && c.UpdateSlot < 0) { c.UpdateSlot = updaters.Count; updaters.Add(c); }
        if ((c.hooks & FrameHooks.LateUpdate) != 0 && c.LateSlot < 0) { c.LateSlot = lateUpdaters.Count; lateUpdaters.Add(c); }
    }

    internal void OnComponentDead(Component c)
    {
        if (c.UpdateSlot >= 0) { updaters[c.UpdateSlot] = null!; c.UpdateSlot = -1; updatersHoles = true; }
        if (c.LateSlot >= 0) { lateUpdaters[c.LateSlot] = null!; c.LateSlot = -1; lateHoles = true; }
    }

    /// <summary>Whether the component is in this frame's Update list (live, and its type has an Update).</summary>
    public bool CallsUpdate(Component c) => c.UpdateSlot >= 0 && c.scene == this;
    /// <summary>Whether the component is in this frame's LateUpdate list.</summary>
    public bool CallsLateUpdate(Component c) => c.LateSlot >= 0 && c.scene == this;

    private static void Compact(List<Component> list, bool update)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null!) continue;
            if (update) c.UpdateSlot = w; else c.LateSlot = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
    }

    internal void QueueDestroy(GameObject go) { if (!destroyQueue.Contains(go)) destroyQueue.Add(go); }
    internal void QueueDestroy(Component c) { if (!destroyComponentQueue.Contains(c)) destroyComponentQueue.Add(c); }

    private void FlushDestroyed()
    {
        // OnDestroy may ask for more destroys: they happen in this same pass, not a frame later.
        while (destroyComponentQueue.Count > 0 || destroyQueue.Count > 0)
        {
            for (int i = 0; i < destroyComponentQueue.Count; i++) destroyComponentQueue[i].DestroyNow();
            destroyComponentQueue.Clear();
            for (int i = 0; i < destroyQueue.Count; i++) destroyQueue[i].DestroyNow();
            destroyQueue.Clear();
        }
    }

    /// <summary>Objects without a parent (what the renderer walks).</summary>
    public void CollectRoots(List<GameObject> into)
    {
        for (int i = 0; i < objects.Count; i++) if (objects[i].Transform.parent == null) into.Add(objects[i]);
    }

    public GameObject? Find(string name)
    {
        foreach (var o in objects) if (o.Name == name && !o.IsDestroyed) return o;
        return null;
    }

    /// <summary>Builds an object from a template (a factory registered under a resource path).</summary>
    public GameObject Instantiate(Prefab prefab, Transform? parent = null)
    {
        current = this;
        var go = prefab.Build(this);
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Destroys every object; the scene is unusable afterwards.</summary>
    public void Dispose()
    {
        for (int i = objects.Count - 1; i >= 0; i--)
            if (i < objects.Count && objects[i].Transform.parent == null) objects[i].DestroyNow();
        disposed = true;
        if (current == this)
        {
            var back = outer;
            while (back is { disposed: true }) back = back.outer;
            current = back;
        }
        outer = null;
    }
}

/// <summary>A template: builds a fresh scene object each time it is instantiated.</summary>
public sealed class Prefab
{
    public string Name { get; }
    private readonly Func<Scene, GameObject> factory;
    public Prefab(string name, Func<Scene, GameObject> factory) { this.Name = name; this.factory = factory; }
    public GameObject Build(Scene scene) => factory(scene);
}
