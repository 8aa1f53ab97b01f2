using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.UI;

/// <summary>
/// The main menu, reached from the title's Menu button: the way to every list screen, the records, the
/// statistics and the settings. Back returns to the title.
/// </summary>
public sealed class MainMenuPage : MenuPage
{
    public const string PageName = "main";

    // Entry, caption key and the page it opens, in the order the focus walks them.
    private static readonly (string Name, string Key, string Page)[] Entries =
    {
        ("UpgradesButton", "Btn_Upgrades", UpgradesScreen.PageName),
        ("ObjectivesButton", "Btn_Objectives", ObjectivesScreen.PageName),
        ("WorldButton", "Btn_World", WorldScreen.PageName),
        ("RecordsButton", "Btn_Records", "records"),
        ("StatsButton", "Btn_Stats", "stats"),
        ("SettingsButton", "Btn_Settings", "settings"),
    };

    private readonly UIButton[] buttons = new UIButton[Entries.Length];

    public MainMenuPage(UIRoot ui) : base(ui) { }

    protected override string TitleKey => "Ttl_Menu2";

    /// <summary>The entry's button by its page name ("upgrades", "world", "settings"...).</summary>
    public UIButton? ButtonFor(string page)
    {
        _ = Root;
        for (int i = 0; i < Entries.Length; i++) if (Entries[i].Page == page) return buttons[i];
        return null;
    }

    protected override UIButton? FirstFocus => buttons[0];

    protected override void BuildPage(UIWidget content)
    {
        // Two columns of three, the run's lists on the left and the player's pages on the right.
        for (int i = 0; i < Entries.Length; i++)
        {
            var (name, key, page) = Entries[i];
            var b = content.Add(UIArt.Button(name, key, new Vector2(380, 100), 1, 34f));
            int col = i / 3, row = i % 3;
            b.Anchor = UIAnchor.Top; b.Pivot = new Vector2(0.5f, 1);
            b.Position = new Vector2(col == 0 ? -205 : 205, -40 - row * 124);
            b.Add(EntryIcon(i)).Position = new Vector2(-150, 0);
            b.OnClick += () => Open(page);
            buttons[i] = b;
        }
    }

    private static UIWidget EntryIcon(int i) => i switch
    {
        0 => UIArt.PowerIcon("Icon", 3, 52f),
        1 => UIArt.ArtifactIcon("Icon", 1, 5, 52f),
        2 => UIArt.SetTile("Icon", Color.Hex("#4d7fc4"), Color.Hex("#cbc8e0"), Color.Hex("#5f9a4a"), new Vector2(56, 46)),
        3 => UIArt.MenuIcon("Icon", UIArt.MenuGlyph.Records, 52f),
        4 => UIArt.MenuIcon("Icon", UIArt.MenuGlyph.Statistics, 52f),
        _ => UIArt.MenuIcon("Icon", UIArt.MenuGlyph.Settings, 52f),
    };

    private void Open(string page)
    {
        if (!IsShown || Blocked || !Once()) return;
        if (Manager != null && !Manager.OpenPage(page)) SetStatus(Strings.Get("Lbl_NotAvailable"));
    }

    protected override void Refresh() { }
}
