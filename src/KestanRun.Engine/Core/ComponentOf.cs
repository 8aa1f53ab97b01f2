namespace KestanRun.Engine;

/// <summary>
/// Whether a component is a T, without the runtime's cast cache. A cast to a type parameter in shared
/// generic code goes through that cache, and the runtime empties it at some collections and grows it
/// again on the next miss: a 24 KB table allocated on the game thread, in whichever frame came next.
/// A class is matched by walking the component's own type and its bases (nothing cached, nothing
/// allocated), and the caller hands it on with Unsafe.As, as the checked cast would use the cache
/// again; an interface falls back to the ordinary cast.
/// </summary>
internal static class ComponentOf<T> where T : class
{
    private static readonly Type Wanted = typeof(T);
    private static readonly bool IsInterface = typeof(T).IsInterface;

    public static bool Matches(Component c)
    {
        if (IsInterface) return c is T;
        for (var type = c.GetType(); type != null; type = type.BaseType)
            if (type == Wanted) return true;
        return false;
    }
}
