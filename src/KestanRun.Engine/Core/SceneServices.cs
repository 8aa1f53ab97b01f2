namespace KestanRun.Engine;

/// <summary>
/// What a scene's composition root hands its components: one object per type, looked up by the
/// components of that scene only, so two scenes in one process never see each other's.
/// </summary>
public sealed class SceneServices
{
    private readonly Dictionary<Type, object> byType = new();

    public void Set<T>(T service) where T : class => byType[typeof(T)] = service;

    public T? Find<T>() where T : class => byType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The scene's service of type T, made with <paramref name="create"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (byType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create();
        byType[typeof(T)] = made;
        return made;
    }
}
