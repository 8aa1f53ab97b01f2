using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace KestanRun.Engine;

/// <summary>
/// Behaviour attached to a scene object. Life cycle: Awake (first activation), OnEnable, Start (before
/// its first Update), Update, LateUpdate, OnDisable, OnDestroy; trigger contacts for colliders.
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.Transform;
    public Scene scene => gameObject.Scene;
    public string name => gameObject.Name;
    public string tag => gameObject.Tag;
    // Named after their types so that Time.deltaTime and GameRandom.Range read the scene's own.
    public Time Time => gameObject is { } go ? go.Scene.Time : ownTime ??= new Time();
    public GameRandom GameRandom => gameObject is { } go ? go.Scene.Random : ownRandom ??= new GameRandom();
    // A component made without an object (tests drive some so) keeps a clock and draws of its own.
    private Time? ownTime;
    private GameRandom? ownRandom;

    private bool enabledSelf = true;
    internal bool Awoken { get; set; }
    internal bool Live { get; set; }
    internal bool Destroyed { get; set; }
    internal bool StartQueued { get; set; }
    internal bool started;
    internal int UpdateSlot { get; set; } = -1;
    internal int LateSlot { get; set; } = -1;
    internal readonly FrameHooks hooks;

    protected Component() { hooks = Hooks; }

    /// <summary>
    /// The per-frame methods this type overrides: the scene calls only those, so idle types cost nothing
    /// per frame. A type that overrides Update, LateUpdate or a trigger method names it here (a derived
    /// type adds to <c>base.Hooks</c>); a test checks every component type against its overrides.
    /// Read once, when the component is made, so it must be a constant of the type.
    /// </summary>
    protected virtual FrameHooks Hooks => FrameHooks.None;

    public bool enabled
    {
        get => enabledSelf;
        set { if (enabledSelf == value) return; enabledSelf = value; RefreshEnabledState(); }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => Live;
    public bool IsDestroyed => Destroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    // Protected, not protected internal, so overrides read the same inside and outside the engine.
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallStart() { if (!started && !Destroyed) { started = true; Start(); } }

    internal void RefreshEnabledState()
    {
        var shouldLive = enabledSelf && !Destroyed && gameObject.activeInHierarchy;
        if (gameObject.activeInHierarchy && !Awoken && !Destroyed)
        {
            Awoken = true;
            try { Awake(); }
            catch (Exception e) { Log.Error($"Awake of {this} failed: {e}"); }
            shouldLive = enabledSelf && !Destroyed && gameObject.activeInHierarchy;
        }
        if (shouldLive == Live) return;
        Live = shouldLive;
        // A throwing handler is logged so the engine's own bookkeeping is never left half done.
        if (Live)
        {
            scene.OnComponentLive(this);
            try { OnEnable(); }
            catch (Exception e) { Log.Error($"OnEnable of {this} failed: {e}"); }
        }
        else
        {
            scene.OnComponentDead(this);
            scene.Routines.StopAll(this);
            try { OnDisable(); }
            catch (Exception e) { Log.Error($"OnDisable of {this} failed: {e}"); }
        }
    }

    internal void DestroyNow()
    {
        if (Destroyed) return;
        Destroyed = true;
        RefreshEnabledState();
        scene.Invokes.CancelAll(this);
        if (Awoken)
        {
            try { OnDestroy(); }
            catch (Exception e) { Log.Error($"OnDestroy of {this} failed: {e}"); }
        }
        gameObject.RemoveComponent(this);
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // Routines across frames: stop when the component is disabled or destroyed.
    public Routine StartCoroutine(IEnumerator routine)
    {
        // An inactive object would never hear that its routines stop, so none start there.
        if (!gameObject.activeInHierarchy)
        {
            Log.Warning($"routine not started: {this} is on an inactive object");
            return new Routine();
        }
        return scene.Routines.Start(this, routine);
    }
    /// <summary>Starts a routine in <paramref name="reuse"/> when given (stopping what it ran), else in a new one.</summary>
    public Routine RestartCoroutine(Routine? reuse, IEnumerator routine)
    {
        if (!gameObject.activeInHierarchy) return StartCoroutine(routine);
        return scene.Routines.Restart(reuse, this, routine);
    }
    public void StopCoroutine(Routine? routine) { if (routine != null) scene.Routines.Stop(routine); }
    public void StopAllCoroutines() => scene.Routines.StopAll(this);

    // Delayed calls by name. Finding a method by its name needs reflection, which a trimmed or
    // ahead-of-time compiled build cannot promise: the game passes an action instead.
    private const string ByNameNeedsReflection = "Finds the method by name through reflection; pass an Action instead.";

    /// <summary>Calls the parameterless method of this component with that name after the delay (scaled time).</summary>
    [RequiresUnreferencedCode(ByNameNeedsReflection)]
    public void Invoke(string methodName, float delay) => scene.Invokes.Schedule(this, methodName, MethodAction(methodName), delay, -1f, false);
    /// <summary>Calls an action after the delay under a name that <see cref="CancelInvoke(string)"/> can cancel.</summary>
    public void Invoke(string name, Action action, float delay, bool realtime = false) => scene.Invokes.Schedule(this, name, action, delay, -1f, realtime);
    [RequiresUnreferencedCode(ByNameNeedsReflection)]
    public void InvokeRepeating(string methodName, float delay, float rate) => scene.Invokes.Schedule(this, methodName, MethodAction(methodName), delay, rate, false);
    public void InvokeRepeating(string name, Action action, float delay, float rate) => scene.Invokes.Schedule(this, name, action, delay, rate, false);
    public void CancelInvoke(string name) => scene.Invokes.Cancel(this, name);
    public void CancelInvoke() => scene.Invokes.CancelAll(this);
    public bool IsInvoking(string name) => scene.Invokes.IsPending(this, name);

    [RequiresUnreferencedCode(ByNameNeedsReflection)]
    private Action MethodAction(string methodName)
    {
        // Private methods of base types are not returned for the derived type, so walk up.
        MethodInfo? m = null;
        for (var t = GetType(); m == null && t != null && t != typeof(Component); t = t.BaseType)
            m = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
        if (m == null)
        {
            Log.Warning($"Trying to Invoke method: {GetType().Name}.{methodName} couldn't be called.");
            return static () => { };
        }
        if (m.ReturnType == typeof(void)) return (Action)Delegate.CreateDelegate(typeof(Action), this, m);
        // A result is ignored, as a delayed call has nowhere to return it.
        return () => m.Invoke(this, null);
    }

    public override string ToString() => $"{gameObject?.Name} ({GetType().Name})";
}

/// <summary>Per-frame methods a component type overrides (see <see cref="Component"/>'s Hooks).</summary>
[Flags]
public enum FrameHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    /// <summary>Any of OnTriggerEnter, OnTriggerStay and OnTriggerExit.</summary>
    Triggers = 4,
}
