using System.Numerics;

namespace KestanRun.Engine.UI;

/// <summary>
/// One sprite of an atlas: a source rect in a texture (pixels, origin top left, as images are stored)
/// and the border kept unscaled when sliced. A sprite without a texture is a plain colour box
/// (rounded by <see cref="CornerRadius"/>); it is drawn as a rect command.
/// </summary>
public sealed class UIAtlasSprite
{
    public string Name { get; }
    public string? Texture { get; set; }
    public UIRect Source { get; set; }
    public UIInsets Border { get; set; }
    /// <summary>Base colour, multiplied by the widget's tint.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Corner radius of a colour sprite, in virtual units.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Head-side handle (a loaded texture); the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    public UIAtlasSprite(string name) { this.Name = name; }

    public bool IsColorOnly => Texture == null;
    /// <summary>Natural size in virtual units (one texture pixel is one unit).</summary>
    public Vector2 Size => new(Source.width, Source.height);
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

    public string Name { get; }
    /// <summary>Texture used by sprites added without one of their own.</summary>
    public string? Texture { get; set; }

    public UIAtlas(string name, string? texture = null) { this.Name = name; this.Texture = texture; }

    public int Count => sprites.Count;
    public IEnumerable<string> SpriteNames => sprites.Keys;

    /// <summary>When set, every lookup goes to this atlas instead (following its own replacement too).</summary>
    public UIAtlas? Replacement
    {
        get => replacement;
        set
        {
            for (var a = value; a != null; a = a.replacement)
                if (a == this) throw new InvalidOperationException($"atlas {Name}: replacement loop");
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
        var s = new UIAtlasSprite(spriteName) { Texture = spriteTexture ?? Texture ?? Name, Source = source, Border = border };
        sprites[spriteName] = s;
        Touch();
        return s;
    }

    /// <summary>A sprite that is just a colour box; <paramref name="size"/> is its natural size.</summary>
    public UIAtlasSprite AddColorSprite(string spriteName, Color color, float cornerRadius = 0f, Vector2 size = default)
    {
        var s = new UIAtlasSprite(spriteName)
        {
            Texture = null, Color = color, CornerRadius = cornerRadius,
            Source = new UIRect(0, 0, size.X, size.Y),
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
    public List<UIIconSheet> IconSheets { get; } = new();

    /// <summary>Adds or replaces the atlas under its name.</summary>
    public UIAtlas Register(UIAtlas atlas)
    {
        atlases[atlas.Name] = atlas;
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
