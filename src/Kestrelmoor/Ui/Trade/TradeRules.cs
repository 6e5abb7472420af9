using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Trade;

/// <summary>
/// The shop's stored stock: which seller it belongs to, when it runs out, and the offers left. A stock is
/// drawn from a seller's offers by chance, kept for 140 s and restored from its stored text; offers that
/// name a kind without an item record are never stocked, restored or shown.
/// </summary>
public static class ShopStock
{
    public const string ShopIdKey = "ShopId";
    public const string RefreshTimeKey = "ShopRefreshTime";
    public const string DataKey = "ShopData";
    public const double RefreshSeconds = 140.0;

    /// <summary>The offer's kind when it names one that has an item record.</summary>
    public static bool TryKind(ShopItemData offer, out EItemType kind)
    {
        kind = EItemType.None;
        var name = offer.m_sItemType;
        if (string.IsNullOrEmpty(name) || !GameUtility.TryParseEnum(name, out kind) || kind == EItemType.None) return false;
        return StaticInfo.Instance.HasItemData(kind);
    }

    /// <summary>
    /// A fresh stock: the seller's own offer objects that have a record, each kept when the mean of two
    /// uniform draws of the engine's generator is not above its rate (walking from the last offer).
    /// </summary>
    public static List<ShopItemData> Draw(List<ShopItemData> offers)
    {
        var stock = new List<ShopItemData>(offers);
        int unknown = 0;
        for (int i = stock.Count - 1; i >= 0; i--)
        {
            float draw = GameUtility.RandomAverage(0f, 1f, 2);
            if (!TryKind(stock[i], out _)) { stock.RemoveAt(i); unknown++; }
            else if (draw > stock[i].m_fRate) stock.RemoveAt(i);
        }
        if (unknown > 0) Log.Info($"{unknown} shop offers name kinds without an item record; they are not stocked.");
        return stock;
    }

    /// <summary>The stored text of a stock: "{number}|{count}" per offer, joined by "_"; empty for none.</summary>
    public static string ToText(List<ShopItemData> stock)
    {
        var sb = new StringBuilder();
        foreach (var offer in stock)
        {
            if (!GameUtility.TryParseEnum<EItemType>(offer.m_sItemType ?? string.Empty, out var kind)) continue;
            if (sb.Length > 0) sb.Append('_');
            sb.Append(((int)kind).ToString(CultureInfo.InvariantCulture)).Append('|')
              .Append(offer.m_iCurrentCount.ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads a stored stock. Every entry must be two whole numbers around "|" with a count that is
    /// unlimited or at least 1; any other entry makes the whole text unreadable (false). Entries of kinds
    /// without a record are left out with one log line.
    /// </summary>
    public static bool TryParse(string text, out List<ShopItemData> stock)
    {
        stock = new List<ShopItemData>();
        if (text.Length == 0) return true;
        var parsed = new List<(EItemType Kind, int Count)>();
        foreach (var entry in text.Split('_'))
        {
            var parts = entry.Split('|');
            if (parts.Length != 2
                || !int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number)
                || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int count)
                || (count != ShopItemData.Unlimited && count < 1))
                return false;
            parsed.Add(((EItemType)number, count));
        }
        int unknown = 0;
        foreach (var (kind, count) in parsed)
        {
            if (!Enum.IsDefined(kind) || kind == EItemType.None || !StaticInfo.Instance.HasItemData(kind)) { unknown++; continue; }
            _ = new ShopItemData(stock, kind.ToString(), 1f, count, false);
        }
        if (unknown > 0) Log.Info($"{unknown} stored shop entries name kinds without an item record; they are left out.");
        return true;
    }

    /// <summary>
    /// The stock to show for a seller: the stored one while it is the same seller's and its time has not
    /// run out, else a fresh draw. A stored text that cannot be read is discarded (with a warning) and a
    /// fresh stock drawn. Every draw writes the three keys.
    /// </summary>
    public static List<ShopItemData> Open(List<ShopItemData> offers, int sellerId, List<ShopItemData> current)
    {
        var prefs = Engine.Current.Prefs;
        if (prefs.GetInt(ShopIdKey, 0) != sellerId)
        {
            prefs.SetInt(ShopIdKey, sellerId);
            return Fresh(offers);
        }
        if (GameUtility.IsPrefsTimeReached(RefreshTimeKey)) return Fresh(offers);
        var text = prefs.GetString(DataKey, "");
        if (text.Length == 0) return current;
        if (TryParse(text, out var stock)) return stock;
        Log.Warning($"The stored shop stock '{text}' cannot be read; a fresh stock is drawn.");
        return Fresh(offers);
    }

    private static List<ShopItemData> Fresh(List<ShopItemData> offers)
    {
        GameUtility.SetPrefsExpireTime(RefreshTimeKey, RefreshSeconds);
        var stock = Draw(offers);
        Save(stock);
        return stock;
    }

    public static void Save(List<ShopItemData> stock) => Engine.Current.Prefs.SetString(DataKey, ToText(stock));

    private static readonly ConditionalWeakTable<Character, List<ShopItemData>> s_sellerOffers = new();

    /// <summary>
    /// A seller character's own offers: a copy of its kind's offer list made once per seller, so purchases
    /// count down this seller's stock and never the shared table record.
    /// </summary>
    public static List<ShopItemData> OffersOf(Character seller)
        => s_sellerOffers.GetValue(seller, c =>
        {
            var copy = new List<ShopItemData>();
            foreach (var o in c.m_pInitialData?.m_pShopItemDataList ?? new List<ShopItemData>())
                _ = new ShopItemData(copy, o.m_sItemType ?? string.Empty, o.m_fRate, o.m_iMaxCount, o.m_iMaxCount != ShopItemData.Unlimited);
            return copy;
        });
}

/// <summary>What making a product at the work table came to.</summary>
public enum EMakeResult
{
    Made,
    /// <summary>The product has no formula list.</summary>
    NoFormula,
    /// <summary>Some material kinds have no item record, so no backpack can hold them.</summary>
    UnknownMaterials,
    /// <summary>The backpack lacks some materials.</summary>
    Lacking,
    /// <summary>A worn bag among the materials still holds items in its extra slots.</summary>
    BagOccupied,
    /// <summary>The product would find no slot, even counting the slots the materials free.</summary>
    NoRoom,
}

/// <summary>The work table's rules: the material check and making a product, all checks before any change.</summary>
public static class WorkTableRules
{
    /// <summary>Material kinds of a product without an item record, each once, in formula order.</summary>
    public static List<EItemType> UnknownMaterials(ItemData product)
    {
        var unknown = new List<EItemType>();
        foreach (var m in product.m_pFormulaItemTypeList ?? new List<EItemType>())
            if (!StaticInfo.Instance.HasItemData(m) && !unknown.Contains(m)) unknown.Add(m);
        return unknown;
    }

    /// <summary>The formula entries the backpack cannot match, one per missing unit, in formula order.</summary>
    public static List<EItemType> Missing(List<StackItem> backpack, ItemData product)
    {
        var needed = new List<EItemType>(product.m_pFormulaItemTypeList ?? new List<EItemType>());
        foreach (var stack in backpack)
        {
            if (needed.Count == 0) break;
            if (stack.IsEmpty) continue;
            var sub = stack.m_pItemData?.m_eSubType ?? EItemType.None;
            for (int u = 0; u < stack.m_iCount && needed.Count > 0; u++)
                if (!needed.Remove(stack.m_eItemType) && (sub == EItemType.None || !needed.Remove(sub))) break;
        }
        return needed;
    }

    /// <summary>Whether the product can be made from the backpack now.</summary>
    public static bool CanMake(List<StackItem> backpack, ItemData product)
        => product.m_pFormulaItemTypeList is { Count: > 0 } && UnknownMaterials(product).Count == 0 && Missing(backpack, product).Count == 0;

    /// <summary>Units to take from each slot, walking from the last slot to the first.</summary>
    private static int[] Plan(List<StackItem> backpack, ItemData product)
    {
        var take = new int[backpack.Count];
        var needed = new List<EItemType>(product.m_pFormulaItemTypeList!);
        for (int i = backpack.Count - 1; i >= 0 && needed.Count > 0; i--)
        {
            var stack = backpack[i];
            if (stack.IsEmpty) continue;
            var sub = stack.m_pItemData?.m_eSubType ?? EItemType.None;
            while (take[i] < stack.m_iCount && needed.Count > 0)
            {
                if (needed.Remove(stack.m_eItemType) || (sub != EItemType.None && needed.Remove(sub))) take[i]++;
                else break;
            }
        }
        return take;
    }

    /// <summary>
    /// Makes one unit of a product in a backpack. Refused without a formula, with materials that have no
    /// record or are missing (<paramref name="missing"/> names them), with an occupied worn bag among the
    /// materials (<paramref name="blockingBag"/>), or when the product would find no slot even after the
    /// materials are taken; a refusal changes nothing. Otherwise the materials are taken from the last slot
    /// first and the product added (<paramref name="added"/>).
    /// </summary>
    public static EMakeResult Make(List<StackItem> backpack, ItemData product, out List<EItemType> missing, out StackItem? blockingBag, out StackItem? added)
    {
        missing = new List<EItemType>();
        blockingBag = null;
        added = null;
        if (product.m_pFormulaItemTypeList is not { Count: > 0 }) return EMakeResult.NoFormula;
        missing = UnknownMaterials(product);
        if (missing.Count > 0) return EMakeResult.UnknownMaterials;
        missing = Missing(backpack, product);
        if (missing.Count > 0) return EMakeResult.Lacking;
        var take = Plan(backpack, product);
        for (int i = 0; i < take.Length; i++)
        {
            if (take[i] == 0 || !backpack[i].m_bEquip) continue;
            if (StackItem.DecreaseBagSpaceCheck(backpack, backpack[i]) == EBagSpaceCheck.Occupied)
            {
                blockingBag = backpack[i];
                return EMakeResult.BagOccupied;
            }
        }
        // The room test runs on a copy with the materials taken, so the slots they free count.
        var copy = new List<StackItem>(backpack.Count);
        foreach (var s in backpack) copy.Add(new StackItem(s.m_iIndex, s.m_eItemType, s.m_iCount, s.m_iEndure) { m_bEquip = s.m_bEquip });
        Consume(copy, take);
        if (StackItem.AddToList(copy, product.m_eItemType, 1, product.m_iEndure) == null) return EMakeResult.NoRoom;
        Consume(backpack, take);
        added = StackItem.AddToList(backpack, product.m_eItemType, 1, product.m_iEndure);
        return EMakeResult.Made;
    }

    private static void Consume(List<StackItem> list, int[] take)
    {
        // Bags leave from the end of the list, so the slots are walked from the last one.
        for (int i = take.Length - 1; i >= 0; i--)
        {
            if (take[i] == 0 || i >= list.Count) continue;
            var stack = list[i];
            if (stack.m_bEquip) StackItem.DecreaseBagSpace(list, stack);
            stack.m_bEquip = false;
            stack.m_iCount -= take[i];
            if (stack.m_iCount < 1) stack.ItemType = EItemType.None;
        }
    }

    /// <summary>A kind's name for a message; its kind name when it has no record.</summary>
    public static string NameOf(EItemType kind) => StaticInfo.Instance.GetItemData(kind)?.m_sName is { Length: > 0 } n ? n : kind.ToString();

    /// <summary>Names joined by "、".</summary>
    public static string JoinNames(List<EItemType> kinds)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < kinds.Count; i++)
        {
            if (i > 0) sb.Append('、');
            sb.Append(NameOf(kinds[i]));
        }
        return sb.ToString();
    }
}

/// <summary>The daily sign-in's stored days: one key per day holding its date, or "Signed" once granted.</summary>
public static class DailySignDays
{
    public const string KeyPrefix = "DailySign";
    public const string SignedValue = "Signed";

    /// <summary>The one date format of the day keys, the same on every machine.</summary>
    public const string DateFormat = "yyyy-MM-dd";

    public static string Key(int day) => KeyPrefix + day.ToString(CultureInfo.InvariantCulture);

    public static string DateText(DateTime date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    public static string Today => DateText(Engine.Current.Device.Now.Date);

    /// <summary>Schedules a cycle of <paramref name="days"/> days from today when the last day's key is empty.</summary>
    public static void ScheduleIfNeeded(int days)
    {
        if (days <= 0) return;
        var prefs = Engine.Current.Prefs;
        if (prefs.GetString(Key(days), "").Length > 0) return;
        var today = Engine.Current.Device.Now.Date;
        for (int i = 0; i < days; i++) prefs.SetString(Key(i + 1), DateText(today.AddDays(i)));
    }

    /// <summary>Whether the day (1-based) is due today.</summary>
    public static bool IsDue(int day) => Engine.Current.Prefs.GetString(Key(day), "") == Today;

    public static bool IsSigned(int day) => Engine.Current.Prefs.GetString(Key(day), "") == SignedValue;

    /// <summary>Whether some day of the cycle is due today.</summary>
    public static bool AnyDue(int days)
    {
        for (int d = 1; d <= days; d++)
            if (IsDue(d)) return true;
        return false;
    }
}
