/*
 * Reads the week's sales from a local JSON file and turns them into the state a sale banner draws.
 * WeeklyDiscountManager.Load fills the list that belongs to the active PersistentData, building
 * each sale and its items from parsed dictionaries. SaleBanner.Status then takes the first sale of
 * one item type and works out its texts, countdown and list offset. Load has to run first: until
 * then nothing here has filled the list and the banner stays hidden.
 */
using System.Globalization;
using KestanRun.Config;
using KestanRun.Engine;

namespace KestanRun.Profile;

public enum DiscountItemType { Artifact = 0, Consumable = 1, Powerup = 2, StoreItem = 3, Character = 4 }
public enum DiscountIcon { None = 0, Sale = 1, LimitedTimeOffer = 2, MostPopular = 3 }

/// <summary>One discounted item of a sale.</summary>
public sealed class DiscountItemProtoData
{
    public int Id { get; set; }
    public int SalePriority { get; set; }
    public int CostValue { get; set; }
    public CostType CostType { get; set; } = CostType.Coin;
    public string ShortCode { get; set; } = "";
    public DiscountIcon DiscountIcon { get; set; } = DiscountIcon.None;
    public DiscountItemType ItemType { get; set; } = DiscountItemType.Artifact;

    public DiscountItemProtoData() { }

    public DiscountItemProtoData(OrderedDictionary<string, object?> d)
    {
        // PID is read only when the ID key is absent; an ID that is present but null still wins.
        // ToDict writes ID alone, so its output reads back through the first branch.
        Id = JSONTools.ReadInt(d.TryGetValue("ID", out var id) ? id : d.GetValueOrDefault("PID"));
        SalePriority = JSONTools.ReadInt(d.GetValueOrDefault("salePriority"));
        CostValue = JSONTools.ReadInt(d.GetValueOrDefault("CostValue"));
        CostType = EnumText.Named(d.GetValueOrDefault("CostType"), CostType.Coin);
        if (d.GetValueOrDefault("shortCode") is string code) ShortCode = code;
        // discountIconIndex counts only when there is no DiscountIcon key.
        DiscountIcon = EnumText.Named(d.TryGetValue("DiscountIcon", out var icon) ? icon : d.GetValueOrDefault("discountIconIndex"), DiscountIcon.None);
        ItemType = EnumText.Named(d.GetValueOrDefault("ItemType"), DiscountItemType.Artifact);
    }

    public OrderedDictionary<string, object?> ToDict() => new()
    {
        ["ID"] = Id, ["salePriority"] = SalePriority, ["CostValue"] = CostValue, ["CostType"] = CostType,
        ["DiscountIcon"] = DiscountIcon, ["shortCode"] = ShortCode, ["ItemType"] = ItemType,
    };
}

/// <summary>One week's sale: its texts, when it ends, the kind of item it discounts and the items.</summary>
public sealed class WeeklyDiscountProtoData
{
    public int SaleIndex { get; set; }
    public string SaleTitle { get; set; } = "";
    public string SaleBody { get; set; } = "";
    /// <summary>
    /// A sale whose date is missing or unreadable keeps this value, so its countdown reads as
    /// already over.
    /// </summary>
    public DateTime EndDate { get; set; } = DateTime.MinValue;
    public DiscountItemType ItemType { get; set; } = DiscountItemType.Artifact;
    public int MaxDiscount { get; set; }
    public List<DiscountItemProtoData> ItemList { get; set; } = new();

    public WeeklyDiscountProtoData() { }

    public WeeklyDiscountProtoData(OrderedDictionary<string, object?> d)
    {
        SaleIndex = JSONTools.ReadInt(d.GetValueOrDefault("saleIndex"));
        if (d.GetValueOrDefault("saleTitle") is string title) SaleTitle = title;
        if (d.GetValueOrDefault("saleBody") is string body) SaleBody = body;
        // A date without a zone is taken as UTC, so a sale ends at one moment wherever it is read.
        if (d.GetValueOrDefault("endDate") is string end && DateTime.TryParse(end, CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
            EndDate = date;
        ItemType = EnumText.Named(d.GetValueOrDefault("itemTypeName"), ItemType);
        MaxDiscount = JSONTools.ReadInt(d.GetValueOrDefault("maxDiscount"));
        // Entries that are not objects are skipped without a log line, so ItemList can end up
        // shorter than the file's array, or empty, which keeps the banner hidden.
        if (d.GetValueOrDefault("Items") is List<object?> items)
            foreach (var item in items)
                if (item is OrderedDictionary<string, object?> i) ItemList.Add(new DiscountItemProtoData(i));
    }

    /// <summary>
    /// The "o" format keeps the full fraction of a second and marks a UTC time with Z, so the
    /// constructor reads the same moment back.
    /// </summary>
    public OrderedDictionary<string, object?> ToDict() => new()
    {
        ["saleIndex"] = SaleIndex, ["saleTitle"] = SaleTitle, ["saleBody"] = SaleBody,
        ["endDate"] = EndDate.ToString("o", CultureInfo.InvariantCulture),
        ["Items"] = ItemList.ConvertAll(i => (object?)i.ToDict()),
    };
}

/// <summary>
/// The week's sales. No sales feed exists: the list is empty unless the persistent folder holds a
/// "WeeklyDiscounts.txt" (a JSON array of sale records), and no price is changed by it.
/// </summary>
public static class WeeklyDiscountManager
{
    public const string FileName = "WeeklyDiscounts.txt";
    public const int MaxFileBytes = 256 * 1024;
    // The sales read from a session's own folder stay with that folder.
    private sealed class Sales { public List<WeeklyDiscountProtoData> List { get; } = new(); }
    /// <summary>
    /// Looked up through the active data on each access, so the same expression can give another
    /// list once the active data changes.
    /// </summary>
    public static List<WeeklyDiscountProtoData> weeklyDiscounts => PersistentData.Active.Attached(static _ => new Sales()).List;
    private static Notify? logger;
    private static Notify Logger => LazyInitializer.EnsureInitialized(ref logger, static () => new Notify("WeeklyDiscounts"));

    /// <summary>Reads the local sales file; a missing file is no sales, a bad one is logged and gives none.</summary>
    public static void Load(string folder)
    {
        // One lookup held in a local, so the clear and the adds below reach the same list.
        var weeklyDiscounts = WeeklyDiscountManager.weeklyDiscounts;
        // Emptied before the file is touched, so a missing, oversized or malformed file cannot
        // leave the previous sales in place. The list object stays the same, so a caller still
        // holding it sees the change.
        weeklyDiscounts.Clear();
        var path = Path.Combine(folder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return;
            // The size is checked before the text is read, so an oversized file is not loaded into
            // memory; exactly 262144 bytes still passes.
            if (info.Length > MaxFileBytes) { Logger.Warning($"{FileName} is larger than {MaxFileBytes} bytes; no sales"); return; }
            if (!JsonText.TryParse(File.ReadAllText(path), out var value) || value is not List<object?> list)
            {
                Logger.Warning($"{FileName} is not a JSON list of sales; no sales");
                return;
            }
            // A bad entry costs only itself: an array of a sale, the number 5 and another sale
            // gives two sales and one warning.
            foreach (var item in list)
            {
                if (item is OrderedDictionary<string, object?> d) weeklyDiscounts.Add(new WeeklyDiscountProtoData(d));
                else Logger.Warning($"{FileName}: a sale that is not an object left out");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Also covers a file removed between the Exists check and the read, as
            // FileNotFoundException is an IOException. Other exception types pass on to the
            // caller.
            Logger.Warning($"{FileName} could not be read: {Log.Clip(e.Message)}; no sales");
        }
    }

    public static List<WeeklyDiscountProtoData> GetWeeklyDiscounts() => weeklyDiscounts;

    /// <summary>
    /// Gives a new list in file order that shares the sale objects. End dates are not looked at, so
    /// finished sales are included.
    /// </summary>
    public static List<WeeklyDiscountProtoData> GetDiscountsByItemType(DiscountItemType itemType) =>
        weeklyDiscounts.FindAll(w => w.ItemType == itemType);
}

/// <summary>What the sale banner above a list shows; <see cref="ListOffset"/> moves the list down under it.</summary>
public readonly record struct SaleBannerState(bool Visible, float ListOffset, string OffKey, int MaxDiscount, string SaleLabel, string Timer, bool EndsLater);

public static class SaleBanner
{
    public const float BannerHeight = 37f;

    public static SaleBannerState Status(DiscountItemType itemType, DateTime nowUtc)
    {
        var sales = WeeklyDiscountManager.GetDiscountsByItemType(itemType);
        // Only the first match counts: if it has no discount or no items, later sales of the type
        // are not tried. The count is tested first, so sales[0] exists by the time it is read.
        if (sales.Count == 0 || sales[0].MaxDiscount <= 0 || sales[0].ItemList.Count == 0)
            return new SaleBannerState(false, 0f, "", 0, "", "", false);
        var sale = sales[0];
        var offKey = sale.ItemList.Count == 1 ? "Lbl_SaleBanner_Off" : "Lbl_SaleBanner_Upto";
        var label = sale.SaleTitle.Length > 0 ? sale.SaleTitle : "Lbl_SaleBanner_Sale";
        // Subtracting DateTime values ignores their Kind, so both sides have to be UTC. A UTC
        // argument passes unchanged, while one of unspecified kind is taken as local time and
        // shifted.
        var left = sale.EndDate - nowUtc.ToUniversalTime();
        // A sale past its end still shows the banner, with a zero timer and EndsLater false.
        return new SaleBannerState(true, BannerHeight, offKey, sale.MaxDiscount, label, Timer(left), left > TimeSpan.Zero);
    }

    /// <summary>Days:hours:minutes:seconds, two digits each; a time already past is all zeros.</summary>
    public static string Timer(TimeSpan left)
    {
        if (left <= TimeSpan.Zero) return "00:00:00:00";
        // Days are capped at 99 to keep two digits; 100 days, 5 hours, 3 minutes and 9 seconds
        // gives "99:05:03:09". Fractions are dropped, so half a second left prints all zeros
        // although the time is not yet past.
        return string.Create(CultureInfo.InvariantCulture, $"{Math.Min(left.Days, 99):00}:{left.Hours:00}:{left.Minutes:00}:{left.Seconds:00}");
    }
}
