using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;
using KestanRun.Flow;
using KestanRun.Profile;

namespace KestanRun.UI;

/// <summary>What a presentation shows: a used button or a picked-up item.</summary>
public enum BonusButtonType { Consumable = 0, Modifier = 1, Pickup = 2, Power = 3 }

/// <summary>The small pictures of the side buttons, the presentation and the power icon.</summary>
public enum BonusIcon
{
    HeadStart, MegaHeadStart, Multiplier, SureFoot, ThirdEye, FastTravel,
    CoinMeter, DoubleCoins, Luck, Discount, PowerDuration,
    Gem, MegaCoin, ScoreBonus, Magnet, Boost, Poof, Shield, Token, Wand, Clock, CoinBonus,
    Count,
}

/// <summary>
/// The in-run side panels: the gemmable artifacts (modifiers) down the left with the gem count, the
/// owned consumables and a fast-travel button down the right, the active power's icon beside the
/// meter, and the presentation that flies a used button or a picked-up item to the middle with its
/// name. Buttons slide in at a run's start and out seven seconds later. Everything moves on real
/// time, so slow motion and a paused time scale never freeze it. Stepped by the HUD; a steady frame
/// allocates nothing.
/// </summary>
public sealed class BonusButtons
{
    /// <summary>How far off screen a hidden button waits.</summary>
    public const float PixelsToOffscreen = 150f;
    /// <summary>The overshoot of a button's slide (1 is none).</summary>
    public const float AnimationBounciness = 1.5f;
    /// <summary>Slide progress per second (a third of a second in or out).</summary>
    public const float AnimationSpeed = 3f;
    /// <summary>The player has this long after a run's start to use a button before the panels slide away.</summary>
    public const float ShowSeconds = 7f;
    /// <summary>A hidden button is switched off this long after its slide out.</summary>
    public const float DeactivateAfterSeconds = 6f;
    public const float ButtonSize = 76f, RowHeight = 88f;
    // Rows start under the counters on the left and stay clear of the power meter on the right.
    private const float FirstRowY = 140f, EdgeInset = 20f;
    private static readonly Vector2 DisplayLocator = new(0f, 150f);

    /// <summary>One side button: its widget, what it spends, and where its slide is.</summary>
    public sealed class Slot
    {
        public UIButton Button { get; }
        public UILabel? Count { get; }
        public bool IsConsumable { get; }
        public int Index { get; }
        public BonusIcon Icon { get; set; }
        public int Id { get; set; } = -1;
        public string Description { get; set; } = "";
        /// <summary>In its column's list (shown or sliding in).</summary>
        public bool Listed { get; set; }
        /// <summary>Slide progress: 0 off screen, 1 in place.</summary>
        public float T { get; set; }
        public float Y { get; set; }
        public float RestY { get; set; }
        public float HiddenFor { get; set; }
        public int ShownCount { get; set; } = -1;

        public Slot(UIButton button, UILabel? count, bool isConsumable, int index, BonusIcon icon)
        {
            Button = button; Count = count; IsConsumable = isConsumable; Index = index; Icon = icon;
        }

        public bool Visible => Button.active;
    }

    private readonly UIWidget root, left, right;
    private readonly Slot[] modifiers = new Slot[RunButtons.ModifierSlotCount];
    private readonly Slot[] consumables = new Slot[RunConsumables.ConsumableSlotCount];
    private readonly Slot fastTravel;
    public List<Slot> PurchasedModifiers { get; } = new(8);
    public List<Slot> PurchasedConsumables { get; } = new(8);
    private readonly List<Slot> fastTravelList = new(2);
    private readonly UIPanel gemChip;
    private readonly UILabel gemLabel;
    private bool gemShown;
    private float gemY, gemT;
    private int shownGems = int.MinValue;
    private Countdown gemBlinkLeft;

    private readonly UIWidget presenter;
    private readonly UIWidget[] presenterIcons = new UIWidget[(int)BonusIcon.Count];
    private readonly UILabel description;
    private readonly UIPanel powerIcon;
    private readonly UIWidget[] powerGlyphs = new UIWidget[(int)BonusIcon.Count];
    private int shownPower = int.MinValue;

    private float clock, hideAt = float.PositiveInfinity, blinkFrom = float.PositiveInfinity;
    private bool buttonsEnabled = true;

    // The presentation: 0 none, 1 growing, 2 bouncing.
    private int phase;
    private float showT, descY = 400f, descTarget = 400f, descOutAt = float.PositiveInfinity;
    /// <summary>Seconds the out-of-gems line stays before it slides away.</summary>
    public const float OutOfGemsSeconds = 3f;
    private Vector2 showPos, showEnd;
    private BonusIcon shownIcon = BonusIcon.Count;
    private BonusButtonType shownType;
    /// <summary>The number of the newest presentation.</summary>
    public int Cur_show_id { get; set; }
    public bool IsDisplaying { get; set; }

    /// <summary>The run's ability flags as a player would list them (for the objectives and tests).</summary>
    public int UsedAbilityFlags { get; set; }

    private readonly Action<int> onConsumable, onGemmed, onPickup, onPower;
    private RunEvents? events;

    private readonly RunContext run;

    public BonusButtons(UIWidget into, RunContext run)
    {
        this.run = run;
        onConsumable = OnConsumableUsed;
        onGemmed = OnArtifactGemmed;
        onPickup = OnPickup;
        onPower = OnPowerUsed;
        root = into.Add(new UIWidget("BonusButtons") { Anchor = UIAnchor.Stretch, BlocksPointer = false });
        left = root.Add(new UIWidget("Modifiers") { Anchor = UIAnchor.Left, Pivot = new Vector2(0, 0.5f), Size = new Vector2(ButtonSize, ButtonSize) });
        right = root.Add(new UIWidget("Consumables") { Anchor = UIAnchor.Right, Pivot = new Vector2(1, 0.5f), Size = new Vector2(ButtonSize, ButtonSize) });

        // The gem count heads the modifier column: gemming is paid in gems.
        gemChip = left.Add(new UIPanel("GemCount") { Anchor = UIAnchor.Left, Pivot = new Vector2(0, 0.5f), Size = new Vector2(120, 44), color = UIArt.ChipColor, CornerRadius = 12f });
        var gi = gemChip.Add(UIArt.GemIcon("GemIcon", 28f));
        gi.Anchor = UIAnchor.Left; gi.Position = new Vector2(22, 0);
        gemLabel = gemChip.Add(UIArt.Text("GemCountLabel", "", 28f, UIArt.GemGreen));
        gemLabel.Anchor = UIAnchor.Left; gemLabel.Pivot = new Vector2(0, 0.5f); gemLabel.Position = new Vector2(44, 0);
        gemLabel.SetText("0,000,000,000"); gemLabel.SetText("");
        gemChip.SetActive(false);

        var modIcons = new[] { BonusIcon.CoinMeter, BonusIcon.DoubleCoins, BonusIcon.Luck, BonusIcon.Discount, BonusIcon.PowerDuration };
        for (int i = 0; i < modifiers.Length; i++)
        {
            int slot = i;
            var s = modifiers[i] = MakeSlot(left, "Modifier" + (i + 1), false, i, modIcons[i]);
            s.Id = RunButtons.ModifierArtifactIds[i];
            s.Button.OnClick += () => run.Controller?.Buttons.PressModifierButton(slot);
        }
        for (int i = 0; i < consumables.Length; i++)
        {
            int slot = i;
            var s = consumables[i] = MakeSlot(right, "Consumable" + (i + 1), true, i, BonusIcon.HeadStart);
            s.Button.OnClick += () => run.Controller?.Buttons.PressConsumableButton(slot);
        }
        fastTravel = MakeSlot(right, "FastTravel", true, -1, BonusIcon.FastTravel);
        fastTravel.Button.OnClick += () => run.Controller?.Buttons.FastTravelButtonPressed(fastTravel.Id);

        // The active power's icon, just left of the power meter.
        powerIcon = root.Add(new UIPanel("ActivePowerIcon") { Anchor = UIAnchor.BottomRight, Pivot = new Vector2(1, 0), Position = new Vector2(-278, 24), Size = new Vector2(68, 68), color = UIArt.ChipColor, CornerRadius = 34f, BlocksPointer = false });
        for (int i = 0; i < powerGlyphs.Length; i++)
        {
            var g = powerIcon.Add(BonusIcons.Build((BonusIcon)i, 56f));
            g.SetActive(false);
            powerGlyphs[i] = g;
        }

        presenter = root.Add(new UIWidget("Presentation") { Size = new Vector2(ButtonSize, ButtonSize), BlocksPointer = false });
        for (int i = 0; i < presenterIcons.Length; i++)
        {
            var g = presenter.Add(BonusIcons.Build((BonusIcon)i, ButtonSize));
            g.SetActive(false);
            presenterIcons[i] = g;
        }
        presenter.SetActive(false);
        description = root.Add(new UILabel("DescriptionLabel", "", 40f) { Anchor = UIAnchor.Center, Position = new Vector2(0, 400f), color = Color.White, Effect = UITextEffect.Outline, EffectColor = UIArt.Ink, EffectDistance = 3f, BlocksPointer = false });
        // Catalogues read and slot pictures built now: a run's start builds nothing.
        ArtifactStore.EnsureLoaded();
        ConsumableStore.EnsureLoaded();
        var c = run.Controller;
        for (int i = 0; i < consumables.Length; i++) Configure(consumables[i], c?.Consumables.ConsumableIdOfSlot(i) ?? -1);
    }

    private static Slot MakeSlot(UIWidget column, string name, bool consumable, int index, BonusIcon icon)
    {
        var b = column.Add(new UIButton(name)
        {
            Anchor = consumable ? UIAnchor.Right : UIAnchor.Left, Pivot = new Vector2(consumable ? 1 : 0, 0.5f), Size = new Vector2(ButtonSize, ButtonSize), CornerRadius = 20f,
            NormalColor = UIArt.ChipColor, HoverColor = new Color(0.2f, 0.24f, 0.36f, 0.85f), PressedColor = new Color(0.05f, 0.06f, 0.1f, 0.85f),
        });
        // Modifiers wear a green rim: they are paid in gems.
        if (!consumable) b.Add(new UIPanel("Rim") { Anchor = UIAnchor.Stretch, StretchInsets = new UIInsets(-3, -3, -3, -3), color = new Color(0.43f, 1f, 0.69f, 0.8f), CornerRadius = 23f, BlocksPointer = false }).depth = -1;
        b.Add(BonusIcons.Build(icon, ButtonSize - 14f)).Name = "Icon";
        UILabel? count = null;
        if (consumable)
        {
            var badge = b.Add(new UIPanel("CountBadge") { Anchor = UIAnchor.BottomLeft, Pivot = new Vector2(0.5f, 0.5f), Position = new Vector2(6, 6), Size = new Vector2(34, 28), color = new Color(0.85f, 0.2f, 0.25f), CornerRadius = 10f, BlocksPointer = false });
            badge.depth = 2;
            count = badge.Add(UIArt.Text("Count", "", 22f, Color.White));
            count.SetText("0000"); count.SetText("");
        }
        b.SetActive(false);
        return new Slot(b, count, consumable, index, icon);
    }

    // ---------------------------------------------------------------- life of a run

    public bool IsListening => events != null;

    /// <summary>Subscribes to the run's events (once the scene's hub exists).</summary>
    public void Listen(RunEvents? hub)
    {
        if (hub == events) return;
        Unlisten();
        events = hub;
        if (hub == null) return;
        hub.ConsumableUsed.Add(onConsumable);
        hub.ArtifactGemmed.Add(onGemmed);
        hub.PickupCollected.Add(onPickup);
        hub.PowerUsed.Add(onPower);
    }

    public void Unlisten()
    {
        if (events == null) return;
        events.ConsumableUsed.Remove(onConsumable);
        events.ArtifactGemmed.Remove(onGemmed);
        events.PickupCollected.Remove(onPickup);
        events.PowerUsed.Remove(onPower);
        events = null;
    }

    /// <summary>A run's start: what the player owns slides in; seven seconds later it slides away.</summary>
    public void ShowAllButtons()
    {
        EmergePurchasedModifierButtons(false);
        EmergePurchasedConsumableButtons(false);
        SnapOut();
        var stats = run.Profile?.Player;
        gemShown = stats != null && OwnsAnyArtifact(stats);
        gemChip.SetActive(gemShown);
        shownGems = int.MinValue;
        UpdateGemCount();
        EmergePurchasedModifierButtons(true);
        EmergePurchasedConsumableButtons(true);
        HidePickupImages();
        UsedAbilityFlags = 0;
        // The icons blink once, five seconds in, to catch the eye before they go.
        blinkFrom = clock + 5f;
        HideConsumableAndModifierButtons();
    }

    private static bool OwnsAnyArtifact(PlayerStats stats)
    {
        ArtifactStore.EnsureLoaded();
        foreach (var a in ArtifactStore.Artifacts) if (stats.IsArtifactPurchased(a.Id)) return true;
        return false;
    }

    /// <summary>True when any modifier but the discount (which waits for a head start) can be offered.</summary>
    public bool CanShowModifiers()
    {
        var stats = run.Profile?.Player;
        if (stats == null) return false;
        for (int i = 0; i < RunButtons.ModifierSlotCount; i++)
            if (i != RunButtons.DiscountModifierSlot && stats.IsArtifactPurchased(RunButtons.ModifierArtifactIds[i])) return true;
        return false;
    }

    /// <summary>True when any consumable of the number keys is owned.</summary>
    public bool CanShowConsumables()
    {
        var c = run.Controller;
        var stats = run.Profile?.Player;
        if (c == null || stats == null) return false;
        for (int i = 0; i < RunConsumables.ConsumableSlotCount; i++)
        {
            int id = c.Consumables.ConsumableIdOfSlot(i);
            if (id >= 0 && stats.GetConsumableCount(id) > 0) return true;
        }
        return false;
    }

    public void EmergePurchasedModifierButtons(bool show)
    {
        var stats = run.Profile?.Player;
        for (int i = 0; i < modifiers.Length; i++)
        {
            var s = modifiers[i];
            bool owned = stats != null && stats.IsArtifactPurchased(s.Id);
            if (show && (!owned || i == RunButtons.DiscountModifierSlot)) continue;
            ShowButton(s, show, 0);
        }
    }

    public void EmergePurchasedConsumableButtons(bool show)
    {
        var c = run.Controller;
        var stats = run.Profile?.Player;
        for (int i = 0; i < consumables.Length; i++)
        {
            var s = consumables[i];
            int id = c?.Consumables.ConsumableIdOfSlot(i) ?? -1;
            if (id != s.Id) Configure(s, id);
            ShowButton(s, show, id >= 0 && stats != null ? stats.GetConsumableCount(id) : 0);
        }
        int travel = -1, travelCount = 0;
        if (show && stats != null)
        {
            ConsumableStore.EnsureLoaded();
            foreach (var con in ConsumableStore.consumablesList)
                if (con.Kind == ConsumableType.FastTravelConsumable && stats.GetConsumableCount(con.PID) > 0) { travel = con.PID; travelCount = stats.GetConsumableCount(con.PID); break; }
        }
        fastTravel.Id = travel;
        if (show && travel >= 0) ShowButton(fastTravel, true, travelCount);
        else if (!show) ShowButton(fastTravel, false, 0);
    }

    // A consumable slot takes its picture and name from the catalogue record it spends.
    private void Configure(Slot s, int id)
    {
        s.Id = id;
        var con = id >= 0 ? ConsumableStore.ConsumableFromID(id) : null;
        s.Description = con?.Title ?? "";
        var icon = BonusIcons.ForConsumable(con);
        var old = s.Button.Find("Icon");
        if (old != null && s.Icon == icon) return;
        old?.Destroy();
        var fresh = s.Button.Add(BonusIcons.Build(icon, ButtonSize - 14f));
        fresh.Name = "Icon";
        s.Icon = icon;
    }

    /// <summary>Shows or hides one button with its count: a consumable with none left is never shown.</summary>
    private void ShowButton(Slot s, bool show, int count)
    {
        var list = s == fastTravel ? fastTravelList : s.IsConsumable ? PurchasedConsumables : PurchasedModifiers;
        if (show && s.IsConsumable && count <= 0) { Deactivate(s); list.Remove(s); return; }
        if (show == s.Listed) { if (show) SetCount(s, count); return; }
        s.Listed = show;
        if (show)
        {
            list.Add(s);
            SetCount(s, count);
            // Fast travel stands beside the top consumable, clear of the power meter below the column.
            s.RestY = s == fastTravel ? RowY(0) : RowY(s.IsConsumable ? list.Count - 1 : list.Count - 1 + (gemShown ? 1 : 0));
            s.Y = s.RestY;
            s.HiddenFor = 0f;
            s.Button.SetActive(true);
            s.Button.Interactable = buttonsEnabled;
        }
        else
        {
            list.Remove(s);
            s.Button.Interactable = false;
        }
        Place(s);
    }

    private static float RowY(int row) => FirstRowY - RowHeight * row;

    private static void SetCount(Slot s, int count)
    {
        if (s.Count == null || s.ShownCount == count) return;
        s.ShownCount = count;
        s.Count.SetNumber(count);
    }

    private static void Deactivate(Slot s)
    {
        s.Listed = false;
        s.T = 0f;
        s.Button.Interactable = false;
        s.Button.SetActive(false);
    }

    private void SnapOut()
    {
        foreach (var s in modifiers) Deactivate(s);
        foreach (var s in consumables) Deactivate(s);
        Deactivate(fastTravel);
        PurchasedModifiers.Clear();
        PurchasedConsumables.Clear();
        fastTravelList.Clear();
    }

    /// <summary>Starts the seven seconds after which the panels slide away; a pending hide starts again.</summary>
    public void HideConsumableAndModifierButtons() => hideAt = clock + ShowSeconds;

    public void CancelHideConsumableAndModifierButtons() => hideAt = float.PositiveInfinity;

    /// <summary>Both columns and the gem count slide away now.</summary>
    public void HideConsumableAndModifierButtonsNow()
    {
        hideAt = float.PositiveInfinity;
        gemShown = false;
        EmergePurchasedModifierButtons(false);
        EmergePurchasedConsumableButtons(false);
    }

    /// <summary>Everything gone at once (the run is over or left).</summary>
    public void HideAllNow()
    {
        HideConsumableAndModifierButtonsNow();
        SnapOut();
        gemChip.SetActive(false);
        gemT = 0f;
        EndPresentation();
    }

    /// <summary>Switches every button's touch; presses while off do nothing.</summary>
    public void EnableAllButtons(bool on)
    {
        buttonsEnabled = on;
        foreach (var s in modifiers) s.Button.Interactable = on && s.Listed;
        foreach (var s in consumables) s.Button.Interactable = on && s.Listed;
        fastTravel.Button.Interactable = on && fastTravel.Listed;
    }

    // ---------------------------------------------------------------- what was used

    private void OnConsumableUsed(int id)
    {
        var con = ConsumableStore.ConsumableFromID(id);
        Slot? s = null;
        foreach (var c in consumables) if (c.Id == id) s = c;
        UsedAbilityFlags |= 1 << (5 + Math.Clamp(s?.Index ?? 0, 0, 4));
        if (s != null) Present(s);
        else DisplayButton(BonusIcons.ForConsumable(con), BonusButtonType.Consumable, con?.Title ?? "", RowPoint(true, 0));
        if (con?.Kind == ConsumableType.HeadStartConsumable)
        {
            // One head start a run: the other goes, the discount is offered, fast travel is out.
            foreach (var c in consumables)
                if (c.Listed && ConsumableStore.ConsumableFromID(c.Id)?.Kind == ConsumableType.HeadStartConsumable) ShowButton(c, false, 0);
            var stats = run.Profile?.Player;
            var discount = modifiers[RunButtons.DiscountModifierSlot];
            if (stats != null && stats.IsArtifactPurchased(discount.Id) && !stats.IsArtifactGemmed(discount.Id)) ShowButton(discount, true, 0);
            ShowButton(fastTravel, false, 0);
        }
    }

    private void OnArtifactGemmed(int artifactId)
    {
        foreach (var s in modifiers)
            if (s.Id == artifactId)
            {
                UsedAbilityFlags |= 1 << s.Index;
                var proto = ArtifactStore.GetArtifactProtoData(artifactId);
                s.Description = proto?.GemmedTitle ?? "";
                Present(s);
            }
        shownGems = int.MinValue;
        UpdateGemCount();
    }

    private void OnPickup(int kind)
    {
        var icon = BonusIcons.ForPickup(kind, out var key);
        if (icon == BonusIcon.Count) return;
        // From the runner's chest, a little below the middle of the screen.
        DisplayButton(icon, BonusButtonType.Pickup, Strings.Get(key), new Vector2(0f, -120f));
    }

    private void OnPowerUsed(int id) => UsedAbilityFlags |= 1 << (10 + Math.Clamp(id, 0, 5));

    // A used button leaves its column (the ones below move up a row) and flies to the middle.
    private void Present(Slot s)
    {
        var list = s.IsConsumable ? PurchasedConsumables : PurchasedModifiers;
        int at = list.IndexOf(s);
        if (at >= 0)
        {
            for (int i = at + 1; i < list.Count; i++) list[i].RestY += RowHeight;
            list.RemoveAt(at);
        }
        var from = RowPoint(s.IsConsumable, 0);
        from.Y = s.Y;
        Deactivate(s);
        DisplayButton(s.Icon, s.IsConsumable ? BonusButtonType.Consumable : BonusButtonType.Modifier, s.Description, from);
    }

    private Vector2 RowPoint(bool consumable, int row)
    {
        float half = (root.Root?.VirtualSize.X ?? 1280f) * 0.5f;
        float x = consumable ? half - EdgeInset - ButtonSize * 0.5f : -half + EdgeInset + ButtonSize * 0.5f;
        return new Vector2(x, RowY(row));
    }

    /// <summary>The presentation: the picture grows, flies to the middle, bounces and goes; its name slides in above.</summary>
    public void DisplayButton(BonusIcon icon, BonusButtonType type, string text, Vector2 from)
    {
        Cur_show_id++;
        IsDisplaying = true;
        if (shownIcon != BonusIcon.Count) presenterIcons[(int)shownIcon].SetActive(false);
        shownIcon = icon;
        if (icon != BonusIcon.Count) presenterIcons[(int)icon].SetActive(true);
        shownType = type;
        presenter.SetActive(true);
        presenter.Position = showPos = from;
        presenter.Scale = Vector2.One;
        showEnd = DisplayLocator;
        showT = 0f;
        phase = 1;
        description.text = text;
        descTarget = DisplayLocator.Y + 80f;
        descOutAt = float.PositiveInfinity;
    }

    /// <summary>
    /// A modifier pressed without the gems for it: the gem count blinks and a line says where gems come from.
    /// Gems cannot be bought here, so the run goes on rather than pausing to offer a purchase.
    /// </summary>
    public void ShowOutOfGems()
    {
        gemBlinkLeft.Start(10f);
        if (phase != 0) return;
        description.text = Strings.Get("Lbl_NotEnoughGems");
        descTarget = DisplayLocator.Y + 80f;
        descOutAt = clock + OutOfGemsSeconds;
    }

    /// <summary>Whether the gem count is blinking.</summary>
    public bool GemCountBlinking => gemBlinkLeft.Running;

    private void HidePickupImages()
    {
        if (shownType == BonusButtonType.Pickup) EndPresentation();
    }

    private void EndPresentation()
    {
        phase = 0;
        IsDisplaying = false;
        presenter.SetActive(false);
        descTarget = 400f;
    }

    /// <summary>The gem count: the player's gems, blinking for ten seconds when there are none.</summary>
    public void UpdateGemCount()
    {
        int gems = run.Profile?.Player.GetGemCount() ?? 0;
        if (gems == shownGems) return;
        shownGems = gems;
        gemLabel.SetNumber(gems, "N0");
        if (gems <= 0) gemBlinkLeft.Start(10f); else gemBlinkLeft.Stop();
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Bump(total, t, b) = total·t + (1 − t)·total·t·b: a slide that overshoots and settles.</summary>
    public static float Bump(float total, float t, float bounciness) => total * t + (1f - t) * total * t * bounciness;

    /// <summary>One frame, on real time; the HUD calls it while it shows.</summary>
    public void Tick(float dt)
    {
        clock += dt;
        if (clock >= hideAt) HideConsumableAndModifierButtonsNow();
        for (int i = 0; i < modifiers.Length; i++) StepSlot(modifiers[i], dt);
        for (int i = 0; i < consumables.Length; i++) StepSlot(consumables[i], dt);
        StepSlot(fastTravel, dt);
        StepGems(dt);
        StepBlink();
        StepPowerIcon();
        StepPresentation(dt);
        if (clock >= descOutAt) { descOutAt = float.PositiveInfinity; if (phase == 0) descTarget = 400f; }
        float y = description.Position.Y;
        descY = y + (descTarget - y) * MathF.Min(1f, 10f * dt);
        if (descY != y) description.Position = new Vector2(0f, descY);
    }

    private void StepSlot(Slot s, float dt)
    {
        if (!s.Button.active) return;
        float target = s.Listed ? 1f : 0f;
        if (s.T == target && s.Y == s.RestY)
        {
            if (!s.Listed && (s.HiddenFor += dt) >= DeactivateAfterSeconds) Deactivate(s);
            return;
        }
        s.T = MathUtil.MoveTowards(s.T, target, AnimationSpeed * dt);
        // A row freed above: down one row, fast at first.
        if (s.Y != s.RestY) s.Y = MathUtil.MoveTowards(s.Y, s.RestY, (MathF.Abs(s.RestY - s.Y) + 0.2f * RowHeight) * 5f * dt);
        Place(s);
    }

    private void Place(Slot s)
    {
        float o = s.IsConsumable ? PixelsToOffscreen : -PixelsToOffscreen;
        if (s == fastTravel) o += ButtonSize + 12f;
        float x = Bump(-o, s.T, AnimationBounciness) + o;
        float rest = s == fastTravel ? -EdgeInset - ButtonSize - 12f : s.IsConsumable ? -EdgeInset : EdgeInset;
        s.Button.Position = new Vector2(rest + x, s.Y);
    }

    private void StepGems(float dt)
    {
        if (!gemChip.active) return;
        UpdateGemCount();
        gemT = MathUtil.MoveTowards(gemT, gemShown ? 1f : 0f, AnimationSpeed * dt);
        gemY = RowY(0);
        float x = Bump(PixelsToOffscreen, gemT, AnimationBounciness) - PixelsToOffscreen;
        gemChip.Position = new Vector2(EdgeInset + x, gemY);
        if (!gemShown && gemT <= 0f) gemChip.SetActive(false);
        if (gemBlinkLeft.Running)
        {
            bool over = gemBlinkLeft.TickToZero(dt);
            gemLabel.Alpha = !over ? PingPong(clock, 0.5f) + 0.5f : 1f;
        }
    }

    private void StepBlink()
    {
        // For two seconds from the blink's start: alpha PingPong(5t + 0.85, 0.85) + 0.15.
        float since = clock - blinkFrom;
        float a = since >= 0f && since < 2f ? PingPong(5f * since + 0.85f, 0.85f) + 0.15f : 1f;
        if (left.Alpha != a) { left.Alpha = a; right.Alpha = a; }
    }

    private void StepPowerIcon()
    {
        var c = run.Controller;
        int id = c?.Powers.ActiveCharacterPowerID() ?? -1;
        if (id == shownPower) return;
        if (shownPower >= 0) powerGlyphs[(int)BonusIcons.ForPower(shownPower)].SetActive(false);
        shownPower = id;
        if (id >= 0) powerGlyphs[(int)BonusIcons.ForPower(id)].SetActive(true);
        powerIcon.Visible = id >= 0;
    }

    /// <summary>The character power the icon shows (−1 none).</summary>
    public int ShownPowerId => shownPower;

    private void StepPresentation(float dt)
    {
        if (phase == 0) return;
        var c = run.Controller;
        var p = run.Player;
        if (phase == 1)
        {
            showT = MathF.Min(4.5f, showT + AnimationSpeed * dt);
            float k = showT < 1f ? showT * showT - showT + 1f : 0.25f * MathF.Sqrt(showT) + 0.75f;
            presenter.Scale = new Vector2(k, k);
            float speed = shownType == BonusButtonType.Pickup ? 7f : 3.75f;
            showPos += (showEnd - showPos) * MathF.Min(1f, speed * dt);
            presenter.Position = showPos;
            bool cut = c != null && c.IsPaused || p != null && (p.Dying || p.IsDead);
            if (showT >= 4.5f || cut) { phase = 2; showT = 1f; showEnd = showPos; }
            return;
        }
        showT = MathF.Max(0f, showT - 5f * dt);
        float up = 1f - (showT + 2f * (showT - showT * showT));
        presenter.Position = showEnd + new Vector2(0f, 30f * up);
        if (showT <= 0f) EndPresentation();
    }

    private static float PingPong(float t, float length)
    {
        float m = t % (2f * length);
        return m <= length ? m : 2f * length - m;
    }

    // ---------------------------------------------------------------- for tests and the readout

    public Slot ModifierSlot(int i) => modifiers[i];
    public Slot ConsumableSlot(int i) => consumables[i];
    public Slot FastTravelSlot => fastTravel;
    public bool GemCountShown => gemChip.active;
    public bool IsPresenting => phase != 0;
    public BonusIcon PresentedIcon => phase != 0 ? shownIcon : BonusIcon.Count;
    public string DescriptionText => description.text;
    /// <summary>Buttons shown or sliding in (not those on their way out).</summary>
    public int ShownButtonCount => PurchasedModifiers.Count + PurchasedConsumables.Count + (fastTravel.Listed ? 1 : 0);
    /// <summary>Buttons that a click would press now.</summary>
    public int PressableButtonCount
    {
        get
        {
            int n = 0;
            foreach (var s in modifiers) if (s.Button.active && s.Button.Interactable) n++;
            foreach (var s in consumables) if (s.Button.active && s.Button.Interactable) n++;
            if (fastTravel.Button.active && fastTravel.Button.Interactable) n++;
            return n;
        }
    }
    /// <summary>Buttons on screen (shown or still sliding out).</summary>
    public int VisibleButtonCount
    {
        get
        {
            int n = 0;
            foreach (var s in modifiers) if (s.Button.active) n++;
            foreach (var s in consumables) if (s.Button.active) n++;
            if (fastTravel.Button.active) n++;
            return n;
        }
    }
}
