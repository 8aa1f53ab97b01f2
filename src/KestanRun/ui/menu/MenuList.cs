using System.Numerics;
using KestanRun.Engine;
using KestanRun.Engine.UI;

namespace KestanRun.UI;

/// <summary>
/// One line of a menu list: an icon, a title and a line of detail on the left, a price (or a state)
/// with why it cannot be paid under it, and up to one button on the right.
/// </summary>
public sealed class MenuRow
{
    public const float Height = 66f;
    /// <summary>Room for the title and the detail line, inside the texts' box.</summary>
    public const float TextWidth = 482f;

    public UIPanel Root { get; }
    public UIWidget IconSlot { get; }
    public UILabel Title { get; }
    public UILabel Detail { get; }
    public UILabel Price { get; }
    public UILabel Reason { get; }
    public UIWidget CoinIcon { get; }
    public UIWidget GemIcon { get; }
    public UIButton Action { get; }
    /// <summary>What the row shows (an item id); the page reads it when the button is pressed.</summary>
    public int Item { get; set; } = -1;
    private int iconKey = int.MinValue;

    public MenuRow(UIWidget into, int index, Action<int> onAction)
    {
        Root = into.Add(new UIPanel("Row" + index) { Size = new Vector2(MenuPage.ContentWidth, Height), color = UIArt.RowColor, CornerRadius = 12f, BlocksPointer = true });
        IconSlot = Root.Add(new UIWidget("Icon") { Anchor = UIAnchor.Left, Position = new Vector2(38, 0), Size = new Vector2(48, 48) });
        // Texts are cut at their box: a long name never runs under the price.
        var texts = Root.Add(new UIWidget("Texts") { Anchor = UIAnchor.Left, Pivot = new Vector2(0, 0.5f), Position = new Vector2(71, 0), Size = new Vector2(489, Height), ClipChildren = true });
        Title = texts.Add(UIArt.Text("Title", "", 26f, Color.White));
        Title.Anchor = UIAnchor.Left; Title.Pivot = new Vector2(0, 0.5f); Title.Position = new Vector2(3, 13);
        Detail = texts.Add(UIArt.Text("Detail", "", 18f, UIArt.SoftText));
        Detail.Anchor = UIAnchor.Left; Detail.Pivot = new Vector2(0, 0.5f); Detail.Position = new Vector2(3, -15);
        // What does not fit is cut at a word, with an ellipsis to say so.
        Title.MaxWidth = Detail.MaxWidth = TextWidth;

        CoinIcon = Root.Add(UIArt.CoinIcon("PriceCoin", 24f));
        CoinIcon.Anchor = UIAnchor.Left; CoinIcon.Position = new Vector2(586, 12);
        GemIcon = Root.Add(UIArt.GemIcon("PriceGem", 24f));
        GemIcon.Anchor = UIAnchor.Left; GemIcon.Position = new Vector2(586, 12);
        Price = Root.Add(UIArt.Text("Price", "", 24f, Color.White));
        Price.Anchor = UIAnchor.Left; Price.Pivot = new Vector2(0, 0.5f); Price.Position = new Vector2(604, 12);
        Reason = Root.Add(UIArt.Text("Reason", "", 16f, UIArt.Warning));
        Reason.Anchor = UIAnchor.Left; Reason.Pivot = new Vector2(0, 0.5f); Reason.Position = new Vector2(574, -16);

        Action = Root.Add(UIArt.Button("Action", "Btn_Buy", new Vector2(140, 48), 0, 24f));
        Action.Anchor = UIAnchor.Right; Action.Pivot = new Vector2(1, 0.5f); Action.Position = new Vector2(-10, 0);
        Action.OnClick += () => onAction(index);
    }

    /// <summary>Shows a price in coins or gems; a price the player cannot pay is grey, with why under it.</summary>
    public void ShowPrice(int price, bool gems, bool affordable, int balance)
    {
        CoinIcon.Visible = !gems;
        GemIcon.Visible = gems;
        Price.text = price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        Price.color = affordable ? (gems ? UIArt.GemGreen : UIArt.Gold) : UIArt.Greyed;
        Reason.text = affordable ? "" : string.Format(System.Globalization.CultureInfo.InvariantCulture,
            Strings.Get(gems ? "Lbl_NeedGems" : "Lbl_NeedCoins"), Math.Max(0, price - balance));
    }

    /// <summary>No price: a state in its place ("Owned", "In use", "Max level").</summary>
    public void ShowState(string text, Color color)
    {
        CoinIcon.Visible = GemIcon.Visible = false;
        Price.text = text;
        Price.color = color;
        Reason.text = "";
    }

    /// <summary>The row's button: its caption, whether it shows, and how it looks when the price is out of reach.</summary>
    public void ShowAction(string? captionKey, bool affordable = true)
    {
        Action.Visible = captionKey != null;
        if (captionKey == null) return;
        Action.SetText(Strings.Get(captionKey), 24f);
        var n = affordable ? UIArt.GoColor : UIArt.Greyed;
        Action.NormalColor = n;
        Action.HoverColor = UIArt.Shade(n, 1.2f);
        Action.PressedColor = UIArt.Shade(n, 0.75f);
    }

    /// <summary>Puts the icon in; a row showing the same item again keeps the one it has.</summary>
    public void SetIcon(int key, Func<UIWidget> make)
    {
        if (key == iconKey) return;
        iconKey = key;
        for (int i = IconSlot.Children.Count - 1; i >= 0; i--) IconSlot.Children[i].Destroy();
        IconSlot.Add(make());
    }
}

/// <summary>A list of rows shown a page at a time, with Previous and Next under it when it is longer than a page.</summary>
public sealed class MenuList
{
    public MenuRow[] Rows { get; }
    public UIButton Previous { get; }
    public UIButton Next { get; }
    private readonly UILabel pageLabel;
    public int Page { get; private set; }
    public int Count { get; private set; }

    public MenuList(UIWidget content, float top, int rowsShown, Action<int> onAction, Action onPage)
    {
        Rows = new MenuRow[rowsShown];
        for (int i = 0; i < rowsShown; i++)
        {
            Rows[i] = new MenuRow(content, i, onAction);
            var r = Rows[i].Root;
            r.Anchor = UIAnchor.Top; r.Pivot = new Vector2(0.5f, 1); r.Position = new Vector2(0, top - i * (MenuRow.Height + 6f));
        }
        float bottom = top - rowsShown * (MenuRow.Height + 6f) - 6f;
        Previous = content.Add(UIArt.Button("Previous", "Btn_Previous", new Vector2(150, 44), 1, 22f));
        Previous.Anchor = UIAnchor.Top; Previous.Pivot = new Vector2(0.5f, 1); Previous.Position = new Vector2(-170, bottom);
        Previous.OnClick += () => { if (Page > 0) { Page--; onPage(); } };
        pageLabel = content.Add(UIArt.Text("PageNumber", "", 22f, UIArt.SoftText));
        pageLabel.Anchor = UIAnchor.Top; pageLabel.Pivot = new Vector2(0.5f, 1); pageLabel.Position = new Vector2(0, bottom - 10);
        Next = content.Add(UIArt.Button("Next", "Btn_Next", new Vector2(150, 44), 1, 22f));
        Next.Anchor = UIAnchor.Top; Next.Pivot = new Vector2(0.5f, 1); Next.Position = new Vector2(170, bottom);
        Next.OnClick += () => { if (Page < Pages - 1) { Page++; onPage(); } };
    }

    public int Pages => Math.Max(1, (Count + Rows.Length - 1) / Rows.Length);

    /// <summary>
    /// Sets how many items there are and calls <paramref name="fill"/> for each row shown with its item's
    /// index in the list; rows past the end are hidden.
    /// </summary>
    public void Show(int count, Action<MenuRow, int> fill, bool firstPage = false)
    {
        Count = count;
        if (firstPage) Page = 0;
        Page = Math.Clamp(Page, 0, Pages - 1);
        for (int i = 0; i < Rows.Length; i++)
        {
            int item = Page * Rows.Length + i;
            var row = Rows[i];
            row.Root.SetActive(item < count);
            row.Item = item < count ? item : -1;
            if (item < count) fill(row, item);
        }
        bool paged = Pages > 1;
        Previous.Visible = Next.Visible = pageLabel.Visible = paged;
        Previous.Interactable = Page > 0;
        Next.Interactable = Page < Pages - 1;
        if (paged) pageLabel.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Strings.Get("Lbl_PageOf"), Page + 1, Pages);
    }

    /// <summary>The first row's button that can take the focus, or null.</summary>
    public UIButton? FirstAction()
    {
        foreach (var r in Rows) if (r.Root.active && r.Action.Visible && r.Action.Interactable) return r.Action;
        return null;
    }
}
