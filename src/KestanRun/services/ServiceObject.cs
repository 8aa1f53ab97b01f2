using KestanRun.Engine;
using KestanRun.Flow;

namespace KestanRun.Services;

/// <summary>
/// The persistent service object: one instance kept across scene loads, holding the game's services
/// in a name → component table.
/// </summary>
public sealed class ServiceObject : Component
{
    /// <summary>True while this is its scene's service object.</summary>
    public bool ServicesActive { get; private set; }
    private readonly Dictionary<string, Component> table = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Component> Table => table;

    protected override void Awake()
    {
        // One per scene: a second one made in the same scene goes away.
        var run = RunContext.Of(this);
        if (run.Services != null && run.Services != this && !run.Services.IsDestroyed)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        run.Services = this;
        ServicesActive = true;
        // The scene's own services (its random source, objectives, store, console readout, profile) live on the
        // scene and its RunContext.
        // The game server's request queue, check-in, news, account and friends sit on the scene's "GameServer" object.
        // TODO(content packages): the download and package managers and their screens, subscribed to RunEvents.PromptsStarted.
    }

    protected override void OnDestroy() { var run = RunContext.Of(this); if (run.Services == this) { run.Services = null; ServicesActive = false; } }

    /// <summary>Adds a service component under "Services(Clone) (" + name + ")".</summary>
    public void Register(string name, Component component) => table["Services(Clone) (" + name + ")"] = component;

    public T? Get<T>() where T : Component
    {
        foreach (var c in table.Values) if (c is T t) return t;
        return null;
    }

    public Component? Get(string name) => table.TryGetValue("Services(Clone) (" + name + ")", out var c) ? c : null;
}
