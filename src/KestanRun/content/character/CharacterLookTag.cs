using KestanRun.Engine;

namespace KestanRun.Content.Character;

/// <summary>Marks a built character model with the look it was built from, so a set-up can tell whether to rebuild.</summary>
public sealed class CharacterLookTag : Component
{
    public CharacterLook? Look { get; set; }
}
