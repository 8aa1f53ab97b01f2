using KestanRun.Profile;

namespace KestanRun.Content.Character;

/// <summary>
/// The playable characters as the scene configures them: names, prices, powers and portraits. Only
/// whether each is unlocked and its power are saved; the rest is read from here every start.
/// </summary>
public static class CharacterRoster
{
    // Power ids: 3 boost, 4 magnet, 5 poof, 6 shield, 8 magic wand.
    private static readonly (string Name, int Cost, CostType Type, int Power, CharacterPortrait Portrait)[] Rows =
    {
        // The starter: a magnet is the friendliest first power (coins come to you).
        ("Wren", 0, CostType.Coin, 4, new CharacterPortrait(0xE8B98AFF, 0x6B3A1FFF, 0x2E7D5BFF, 0xF2C14EFF, PortraitHair.Short)),
        // A few good runs of coins buys the second.
        ("Tobin", 6000, CostType.Coin, 3, new CharacterPortrait(0xC68A5CFF, 0x1E1A17FF, 0xB5432FFF, 0xE9E2D0FF, PortraitHair.Cap)),
        ("Marek", 15000, CostType.Coin, 5, new CharacterPortrait(0xF1C9A5FF, 0xB8B2A8FF, 0x4B3C6EFF, 0x9AD3DEFF, PortraitHair.Hood)),
        // Gem characters take weeks of pickups and rewards, as gems come only from play.
        ("Isolde", 20, CostType.Special, 6, new CharacterPortrait(0xF6D7BEFF, 0xD9A441FF, 0x2F5D9EFF, 0xFFFFFFFF, PortraitHair.Braids)),
        ("Juno", 40, CostType.Special, 8, new CharacterPortrait(0x8D5B3FFF, 0x2A1B3DFF, 0x7A2E6EFF, 0xF5D76EFF, PortraitHair.Long)),
    };

    public static int Count => Rows.Length;

    /// <summary>The power a character comes with; −1 for no such character.</summary>
    public static int OwnPower(int index) => index >= 0 && index < Rows.Length ? Rows[index].Power : -1;

    /// <summary>Each character's name and portrait colours, in roster order.</summary>
    public static IEnumerable<(string Name, CharacterPortrait Portrait)> Portraits()
    {
        foreach (var r in Rows) yield return (r.Name, r.Portrait);
    }

    public static void Configure(PlayerProfile profile)
    {
        profile.Characters.Clear();
        profile.CharacterOrder.Clear();
        for (int i = 0; i < Rows.Length; i++)
        {
            var r = Rows[i];
            var c = new CharacterStats(i)
            {
                DisplayName = r.Name,
                UnlockCost = r.Cost,
                UnlockCostType = r.Type,
                ProtoVisualIndex = i,
                Unlocked = i == 0,
                IconName = "char_" + r.Name.ToLowerInvariant(),
                DeathImagePrefix = "death_" + r.Name.ToLowerInvariant(),
                ColliderRadius = 0.3f,
                Portrait = r.Portrait,
            };
            c.PowerID = c.OwnPowerID = r.Power;
            profile.Characters.Add(c);
            profile.CharacterOrder.Add(i);
        }
    }
}
