using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.UI;

/// <summary>
/// The HUD's notice of a pickup collected: its name over the track for a moment. Told by the run's
/// PickupCollected; the names are made once, so showing one allocates nothing.
/// </summary>
public sealed class PickupNotice
{
    public const float ShowSeconds = 1.5f;

    private readonly UILabel label;
    private readonly string?[] names;
    private readonly Action<int> onPickup;
    private RunEvents? events;
    private float left;

    public PickupNotice(UIWidget into)
    {
        label = into.Add(UIArt.Text("PickupNotice", "", 44f, UIArt.Gold));
        label.position = new Vector2(0, 190);
        label.SetActive(false);
        var kinds = Enum.GetValues<BonusItemType>();
        names = new string?[kinds.Max(k => (int)k) + 1];
        foreach (var k in kinds)
        {
            // Coins have their own counter; the rest are named.
            if (k < 0 || BonusItem.IsCoinType(k)) continue;
            names[(int)k] = Strings.Get("Hud_Pickup_" + k);
        }
        onPickup = Show;
    }

    /// <summary>The text showing, or null when no notice is up.</summary>
    public string? Shown => label.active ? label.text : null;

    public void Listen(RunEvents? hub)
    {
        if (hub == events) return;
        Unlisten();
        events = hub;
        hub?.PickupCollected.Add(onPickup);
    }

    public void Unlisten()
    {
        events?.PickupCollected.Remove(onPickup);
        events = null;
    }

    private void Show(int kind)
    {
        if (kind < 0 || kind >= names.Length || names[kind] is not { } name) return;
        label.text = name;
        label.SetActive(true);
        left = ShowSeconds;
    }

    /// <summary>Game time, so a pause holds the notice.</summary>
    public void Tick(float dt)
    {
        if (left <= 0f) return;
        left -= dt;
        if (left <= 0f) label.SetActive(false);
    }
}
