using System.Numerics;

namespace KestanRun.Engine.UI;

/// <summary>
/// One sprite of an atlas: a source rect in a texture (pixels, origin top left, as images are stored)
/// and the border kept unscaled when sliced. A sprite without a texture is a plain colour box
/// (rounded by <see cref="cornerRadius"/>); it is drawn as a rect command.
/// </summary>
public sealed class UIAtlasSprite
{
    public readonly string name;
    public string? texture;
    public UIRect source;
    public UIInsets border;
    /// <summary>Base colour, multiplied by the widget's tint.</summary>
    public Color color = Color.White;
    /// <summary>Corner radius of a colour sprite, in virtual units.</summary>
    public float cornerRadius;
    /// <summary>Head-side handle (a loaded texture); the engine never reads it.</summary>
    public object? backendHandle;

    public UIAtlasSprite(string name) { this.name = name; }

    public bool IsColorOnly => texture == null;
    /// <summary>Natural size in virtual units (one texture pixel is one unit).</summary>
    public Vector2 Size => new(source.width, source.height);
}

/// <summary>A named set of sprites. A replacement atlas (a higher resolution set) answers lookups in its place.</summary>
public sealed class UIAtlas
{
    // Bumped on any change to any atlas or registry, so widgets know to look their sprite up again.
    private static int changeStamp;
    internal static int ChangeStamp => Volatile.Read(ref changeStamp);
    internal static void Touch() => Interlocked.Increment(ref changeStamp);

    private readonly Dictionary<string, UIAtlasSprite> sprites = new(StringComparer.Ordinal);
    private UIAtlas? replacement;

    public readonly string name;
    /// <summary>Texture used by sprites added without one of their own.</summary>
    public string? texture;

    public UIAtlas(string name, string? texture = null) { this.name = name; this.texture = texture; }

    public int Count => sprites.Count;
    public IEnumerable<string> SpriteNames => sprites.Keys;

    /// <summary>When set, every lookup goes to this atlas instead (following its own replacement too).</summary>
    public UIAtlas? Replacement
    {
        get => replacement;
        set
        {
            for (var a = value; a != null; a = a.replacement)
                if (a == this) throw new InvalidOperationException($"atlas {name}: replacement loop");
            replacement = value;
            Touch();
        }
    }

    /// <summary>The atlas lookups actually use.</summary>
    public UIAtlas Effective
    {
        get
        {
            var a = this;
            while (a.replacement != null) a = a.replacement;
            return a;
        }
    }

    public UIAtlasSprite AddSprite(string spriteName, UIRect source, UIInsets border = default, string? spriteTexture = null)
    {
        var s = new UIAtlasSprite(spriteName) { texture = spriteTexture ?? texture ?? name, source = source, border = border };
        sprites[spriteName] = s;
        Touch();
        return s;
    }

    /// <summary>A sprite that is just a colour box; <paramref name="size"/> is its natural size.</summary>
    public UIAtlasSprite AddColorSprite(string spriteName, Color color, float cornerRadius = 0f, Vector2 size = default)
    {
        var s = new UIAtlasSprite(spriteName)
        {
            texture = null, color = color, cornerRadius = cornerRadius,
            source = new UIRect(0, 0, size.X, size.Y),
        };
        sprites[spriteName] = s;
        Touch();
        return s;
    }

    public bool RemoveSprite(string spriteName)
    {
        bool removed = sprites.Remove(spriteName);
        if (removed) Touch();
        return removed;
    }

    /// <summary>The sprite by name, from the replacement atlas when there is one; null when missing.</summary>
    public UIAtlasSprite? GetSprite(string spriteName) =>
        Effective.sprites.TryGetValue(spriteName, out var s) ? s : null;
}

/// <summary>Atlases by name. Each UI root has one; roots may share one.</summary>
public sealed class UIAtlasRegistry
{
    private readonly Dictionary<string, UIAtlas> atlases = new(StringComparer.Ordinal);

    public int Count => atlases.Count;
    public IEnumerable<UIAtlas> All => atlases.Values;

    /// <summary>Icon sheets the head draws into textures for atlases of the same name.</summary>
    public readonly List<UIIconSheet> IconSheets = new();

    /// <summary>Adds or replaces the atlas under its name.</summary>
    public UIAtlas Register(UIAtlas atlas)
    {
        atlases[atlas.name] = atlas;
        UIAtlas.Touch();
        return atlas;
    }

    public bool Remove(string atlasName)
    {
        bool removed = atlases.Remove(atlasName);
        if (removed) UIAtlas.Touch();
        return removed;
    }

    public UIAtlas? Get(string atlasName) => atlases.TryGetValue(atlasName, out var a) ? a : null;

    public UIAtlasSprite? GetSprite(string atlasName, string spriteName) => Get(atlasName)?.GetSprite(spriteName);
}
