namespace Kestrelmoor.Core.Data;

public sealed partial class ShopItemData
{
    /// <summary>An unlimited offer; used when offers come from data.</summary>
    public ShopItemData()
    {
        m_iMaxCount = Unlimited;
        m_iCurrentCount = Unlimited;
    }

    /// <summary>
    /// An offer appended to <paramref name="list"/>. A limited offer with <paramref name="random"/> starts
    /// with a stock drawn from 1 to the maximum minus 1 (a maximum of 1 gives 1) by the engine's seeded generator; otherwise with the maximum.
    /// </summary>
    public ShopItemData(List<ShopItemData> list, string itemType, float rate, int maxCount, bool random)
    {
        m_pRandom = GameUtility.SharedRandom;
        m_sItemType = itemType;
        m_fRate = rate;
        list.Add(this);
        m_iMaxCount = maxCount;
        m_iCurrentCount = maxCount;
        if (random && maxCount != Unlimited)
            m_iCurrentCount = maxCount <= 2 ? 1 : m_pRandom.Next(1, maxCount);
    }

    /// <summary>The stock count of an offer that never runs out.</summary>
    public const int Unlimited = -9999;

    /// <summary>The graded series of the lobby shop, in offer order around the ammunition.</summary>
    public static readonly string[] LeadingSeries = { "Bow", "Sword", "TwoHandedSword" };

    public static readonly string[] Ammunition = { "Ammo45", "Ammo556", "Ammo762", "AmmoShotgun", "AmmoMagnum", "AmmoArrow" };

    public static readonly string[] TrailingSeries =
    {
        "HeavyBag", "LightBag", "Medkit", "Bandage", "Syringe", "PainKiller", "Spear", "Halberd", "SquareShield",
        "CircularShield", "RocketLauncher", "Knife", "Grenade", "AK47", "Pistol0", "AUG", "Axe", "Kriss", "M4A1",
        "M60E4", "Pistol1", "Scar", "Shotgun", "UMP", "UZI", "Sniper0", "Katana", "Cudgel", "M2Browning", "PotHat",
        "WeldHelmet", "BabyMask", "GasMask", "LeatherCap", "MickeyHat", "MilitaryHelmet", "SkeletonMask",
        "SkeletonArmor", "LeatherJacket", "MilitaryArmor", "WindCoat", "BronzeArmor", "LeatherShoe", "BronzeShoe",
        "MilitaryShoe", "SpikeShoe", "GasShoe", "LeatherArm", "BronzeArm", "MilitaryArm", "SkeletonArm", "GasArm",
    };

    private static readonly (string Suffix, int Max, int K)[] s_grades =
    {
        ("", Unlimited, 3), ("_Green", 48, 4), ("_Blue", 24, 5), ("_Purple", 12, 6), ("_Red", 6, 7), ("_Yellow", 3, 8),
    };

    /// <summary>
    /// Rebuilds the lobby shop's offers: every graded series (six offers each) and the ammunition, with a
    /// chance to be in stock after a restock that grows with the ladder stage.
    /// </summary>
    public static void FillLobbyShop(List<ShopItemData> list, ELadderStage stage)
    {
        list.Clear();
        foreach (var s in LeadingSeries) AddSeries(list, s);
        foreach (var a in Ammunition) _ = new ShopItemData(list, a, 1f, Unlimited, true);
        foreach (var s in TrailingSeries) AddSeries(list, s);
        int n = stage switch
        {
            ELadderStage.Silver => 1, ELadderStage.Gold => 2, ELadderStage.Platinum => 3, ELadderStage.Diamond => 4,
            ELadderStage.Master => 5, ELadderStage.Challenger => 6, _ => 0,
        };
        foreach (var offer in list) offer.m_fRate = RateOf(offer.m_sItemType ?? string.Empty, n);
    }

    /// <summary>The chance of an offer by its grade suffix and the ladder stage counted 0 (Bronze) to 6.</summary>
    public static float RateOf(string itemType, int stage)
    {
        int k;
        if (itemType.EndsWith("_Yellow", StringComparison.Ordinal)) k = 8;
        else if (itemType.EndsWith("_Red", StringComparison.Ordinal)) k = 7;
        else if (itemType.EndsWith("_Purple", StringComparison.Ordinal)) k = 6;
        else if (itemType.EndsWith("_Blue", StringComparison.Ordinal)) k = 5;
        else if (itemType.EndsWith("_Green", StringComparison.Ordinal)) k = 4;
        else if (itemType.StartsWith("Ammo", StringComparison.Ordinal)) return 1f;
        else k = 3;
        return MathF.Min(0.5f, MathF.Pow(2f, stage - k));
    }

    private static void AddSeries(List<ShopItemData> list, string series)
    {
        foreach (var (suffix, max, _) in s_grades) _ = new ShopItemData(list, series + suffix, 1f, max, true);
    }
}
