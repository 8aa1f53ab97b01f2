/*
 * Shows either a row of land tiles or a list of characters on one page, and writes the player's
 * choice to the profile. BuildPage makes both parts once; Fill switches between them by Showing
 * and brings marks, texts and rows in line with the profile. A land press goes to PickLand, which
 * changes the set manager and the profile together and undoes both if saving fails. A character
 * press goes through the characters list to BuyOrPickCharacter, which borrows its gem question and
 * status texts from UpgradesScreen. Both paths end in Fill.
 */
using System.Globalization;
using System.Numerics;
using KestanRun.Content.Character;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Profile;
using KestanRun.Runner;
using KestanRun.Track;

namespace KestanRun.UI;

/// <summary>
/// The world screen: the five lands side by side (the chosen one marked; picking one makes the next
/// run start there) and the characters (bought with coins or gems, then picked as the runner).
/// </summary>
public sealed class WorldScreen : MenuPage
{
    public const string PageName = "world";
    /// <summary>
    /// The values index tabs and follow the label order in BuildPage.
    /// </summary>
    public enum Tab { Lands = 0, Characters = 1 }

    private UIButton[] tabs = Array.Empty<UIButton>();
    /// <summary>
    /// Null until BuildPage, like list; Fill returns early while either is missing.
    /// </summary>
    private UIWidget? lands;
    /// <summary>
    /// This array and the two below share one index, the set id, so the button, frame and state
    /// text of a land sit at the same place in each.
    /// </summary>
    private readonly UIButton[] landButtons = new UIButton[EnvironmentSetIds.Count];
    private readonly UIPanel[] landMarks = new UIPanel[EnvironmentSetIds.Count];
    private readonly UILabel[] landStates = new UILabel[EnvironmentSetIds.Count];
    private MenuList? list;
    /// <summary>
    /// Positions in profile.Characters, in the order the rows show them. A row's Item is an index
    /// into this list, not a character.
    /// </summary>
    private readonly List<int> characters = new(8);
    public Tab Showing { get; private set; }

    public WorldScreen(UIRoot ui) : base(ui) { }

    protected override string TitleKey => "Ttl_World";
    public UIButton TabButton(Tab t) { _ = Root; return tabs[(int)t]; }
    /// <summary>
    /// The set id is used as it comes, so one outside 0 to Count - 1 throws.
    /// </summary>
    public UIButton LandButton(int setId) { _ = Root; return landButtons[setId]; }
    public MenuList List { get { _ = Root; return list!; } }

    public MenuRow? RowForCharacter(int id)
    {
        _ = Root;
        foreach (var r in list!.Rows) if (r.Root.active && r.Item >= 0 && characters[r.Item] == id) return r;
        return null;
    }

    protected override UIButton? FirstFocus => tabs[(int)Showing];

    protected override void BuildPage(UIWidget content)
    {
        tabs = Tabs(content, new[] { "Tab_Lands", "Tab_Characters" }, i => ShowTab((Tab)i));
        lands = content.Add(new UIWidget("Lands") { Anchor = UIAnchor.Top, Pivot = new Vector2(0.5f, 1), Position = new Vector2(0, -80), Size = new Vector2(ContentWidth, 300) });
        const float w = 166f, gap = 12f;
        for (int i = 0; i < EnvironmentSetIds.Count; i++)
        {
            // A copy for the click handler. A lambda captures the loop variable itself, so using i
            // would make each button pick the value i holds after the loop.
            int set = i;
            // Centres the row on x = 0. The step is 166 + 12 = 178, so five lands stand at -356,
            // -178, 0, 178 and 356.
            float x = (i - (EnvironmentSetIds.Count - 1) * 0.5f) * (w + gap);
            // The gold frame behind the chosen land.
            landMarks[i] = lands.Add(new UIPanel("Chosen" + i) { Anchor = UIAnchor.Top, Pivot = new Vector2(0.5f, 1), Position = new Vector2(x, 6), Size = new Vector2(w + 12, 312), color = UIArt.Gold, CornerRadius = 16f });
            // The frame added just before is 12 wider and 12 taller than this button and starts 6
            // higher, so a 6-wide gold edge shows on all four sides.
            var b = lands.Add(new UIButton("Land" + i)
            {
                Anchor = UIAnchor.Top, Pivot = new Vector2(0.5f, 1), Position = new Vector2(x, 0), Size = new Vector2(w, 300), CornerRadius = 12f,
                NormalColor = UIArt.RowColor, HoverColor = UIArt.Shade(UIArt.RowColor, 1.6f), PressedColor = UIArt.Shade(UIArt.RowColor, 0.8f),
            });
            var tile = b.Add(LandPicture.Build("Tile", i, new Vector2(w - 16, 180)));
            tile.Anchor = UIAnchor.Top; tile.Pivot = new Vector2(0.5f, 1); tile.Position = new Vector2(0, -8);
            // The land's name is looked up here, when the page is built; Fill renews just the
            // state text under it.
            var name = b.Add(UIArt.Text("Name", Strings.Get("Lbl_Env_" + i.ToString(CultureInfo.InvariantCulture)), 24f, Color.White));
            name.Anchor = UIAnchor.Top; name.Pivot = new Vector2(0.5f, 1); name.Position = new Vector2(0, -200);
            landStates[i] = b.Add(UIArt.Text("State", "", 20f, UIArt.Chosen));
            landStates[i].Anchor = UIAnchor.Bottom; landStates[i].Pivot = new Vector2(0.5f, 0); landStates[i].Position = new Vector2(0, 20);
            b.OnClick += () => PickLand(set);
            landButtons[i] = b;
        }
        list = new MenuList(content, -62, 6, OnCharacterAction, Refresh);
    }

    public void ShowTab(Tab t)
    {
        if (Blocked) return;
        Showing = t;
        SetStatus("");
        Fill();
    }

    protected override void Refresh() => Fill();

    private PlayerStats? Player => run.Profile?.Player;

    /// <summary>The set the next run starts in, as the track builder will read it.</summary>
    public int ChosenLand()
    {
        // With no player yet, the default land is shown as chosen.
        int saved = Player?.SavedEnvSet ?? EnvironmentSetIds.Glimmerfen;
        // A saved number outside the known sets falls back too: with five sets, 7 and -1 both give
        // Glimmerfen. The result can therefore be used as an index.
        return saved >= 0 && saved < EnvironmentSetIds.Count ? saved : EnvironmentSetIds.Glimmerfen;
    }

    private void Fill()
    {
        if (list == null || lands == null) return;
        LightTab(tabs, (int)Showing);
        bool showLands = Showing == Tab.Lands;
        lands.SetActive(showLands);
        if (showLands)
        {
            int chosen = ChosenLand();
            for (int i = 0; i < EnvironmentSetIds.Count; i++)
            {
                // ChosenLand stays in range, so exactly one frame is visible.
                landMarks[i].Visible = i == chosen;
                landStates[i].text = i == chosen ? Strings.Get("Lbl_NextRunHere") : Strings.Get("Btn_Pick");
                landStates[i].color = i == chosen ? UIArt.Chosen : UIArt.SoftText;
            }
            // Asks for zero rows to empty the list, which shares the page with the tiles;
            // character rows would otherwise stay behind. The fill method has nothing to do.
            list.Show(0, (_, _) => { });
        }
        else
        {
            characters.Clear();
            var profile = run.Profile;
            // Entries that point at no character are dropped, so FillCharacter can index without a
            // check: the order 2, 0, 9 with four characters leaves 2 and 0.
            if (profile != null) foreach (int i in profile.CharacterOrder) if (i >= 0 && i < profile.Characters.Count) characters.Add(i);
            list.Show(characters.Count, FillCharacter);
        }
        UpdateCurrency();
    }

    private void FillCharacter(MenuRow row, int index)
    {
        // There are rows to fill only if Fill found a profile, hence no null test.
        var profile = run.Profile!;
        int id = characters[index];
        var c = profile.Characters[id];
        var player = profile.Player;
        // Compares CharacterId and not the list position, which is a separate number.
        bool active = profile.GetActiveCharacter()?.CharacterId == c.CharacterId;
        // Locked and unlocked portraits need different numbers, or buying would not change the
        // picture's key: character 3 is 6006 locked and 6007 unlocked.
        row.SetIcon(6000 + id * 2 + (c.Unlocked ? 1 : 0), () => UIArt.CharacterIcon("Portrait", c.IconName, 48f, !c.Unlocked));
        row.Title.text = c.DisplayName;
        // Fill does not load the power store on this screen, so it is done before the lookup
        // below.
        PowerStore.EnsureLoaded();
        // The power the character comes with, not the one the player has on now.
        int own = CharacterRoster.OwnPower(id);
        // A negative own means the roster names no power, and the character's current one is used;
        // if the store doesn't know that either, the name is left empty.
        string power = PowerStore.PowerFromID(own >= 0 ? own : c.PowerID)?.Title ?? "";
        row.Detail.text = string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_CharacterPower"), power);
        if (active) { row.ShowState(Strings.Get("Lbl_InUse"), UIArt.Chosen); row.ShowAction(null); }
        else if (c.Unlocked) { row.ShowState(Strings.Get("Lbl_Owned"), UIArt.SoftText); row.ShowAction("Btn_Pick"); }
        else
        {
            bool can = player.CanAffordHero(id);
            row.ShowPrice(c.GetFinalCost(), c.UnlockCostType != CostType.Coin, can, player.BalanceFor(c.UnlockCostType));
            row.ShowAction("Btn_Buy", can);
        }
    }

    /// <summary>Makes the set the one the next run starts in, and saves it.</summary>
    public void PickLand(int set)
    {
        // Once() comes last, so a press refused for another reason does not reach it.
        if (!IsShown || Blocked || !Once()) return;
        var profile = run.Profile;
        if (profile == null || set < 0 || set >= EnvironmentSetIds.Count) return;
        var p = profile.Player;
        string name = Strings.Get("Lbl_Env_" + set.ToString(CultureInfo.InvariantCulture));
        // Picking the saved land again writes nothing but still confirms the choice. The raw saved
        // value is compared, not ChosenLand, so picking Glimmerfen over an out-of-range 7 does
        // store a valid number.
        if (p.SavedEnvSet != set)
        {
            int before = p.SavedEnvSet;
            var manager = run.Sets;
            // Kept apart from before, because the manager's current set may differ from the saved
            // one and each must get its own value back.
            int managerBefore = manager?.CurrentSetId ?? before;
            // The save writes the set being played: the manager's, once it has one.
            if (manager != null && !manager.ChooseSet(set)) { SetStatus(Strings.Get("Lbl_SaveFailed")); Fill(); return; }
            p.SavedEnvSet = set;
            // Both the manager and the player already hold the new set here, as the save needs. If
            // it fails, both are put back, so the screen and the next run agree with what was last
            // saved.
            if (!profile.Serialize())
            {
                p.SavedEnvSet = before;
                manager?.ChooseSet(managerBefore);
                SetStatus(Strings.Get("Lbl_SaveFailed"));
                Fill();
                return;
            }
        }
        SetStatus(string.Format(CultureInfo.InvariantCulture, Strings.Get("Lbl_LandPicked"), name));
        Fill();
    }

    private void OnCharacterAction(int rowIndex)
    {
        if (!IsShown || Blocked || list == null || !Once()) return;
        int item = list.Rows[rowIndex].Item;
        // Guards against an empty row or a position beyond the current list.
        if (item < 0 || item >= characters.Count) return;
        BuyOrPickCharacter(characters[item]);
    }

    /// <summary>
    /// Buying and picking take the same path: StoreLists.BuyCharacter is called for locked and
    /// unlocked characters alike, and its outcome decides the message.
    /// </summary>
    public void BuyOrPickCharacter(int id)
    {
        var profile = run.Profile;
        if (profile == null || id < 0 || id >= profile.Characters.Count) return;
        var c = profile.Characters[id];
        // Run at once or after the gem question is accepted. The refill follows the purchase, so
        // the row shows the new state.
        void Go()
        {
            SetStatus(UpgradesScreen.StatusFor(StoreLists.BuyCharacter(run, id), c.DisplayName, c.UnlockCostType));
            Fill();
        }
        // Asks only when gems would be spent and the player has enough. Coin prices, owned
        // characters and a short balance go straight to Go, which reports the result.
        if (!c.Unlocked && c.UnlockCostType != CostType.Coin && profile.Player.CanAffordHero(id))
            ConfirmGems(UpgradesScreen.GemQuestion(c.GetFinalCost(), c.DisplayName), Go);
        else Go();
    }
}
