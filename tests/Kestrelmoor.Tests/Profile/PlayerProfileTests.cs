/*
 * Checks that a player profile's numbers and its two unlock maps are written to the stored
 * preferences and read back from them. A test seeds _stored.Prefs or saves through a profile, then
 * builds another profile with FreshProfile, so the values asserted come from the store and not
 * from the first object's memory. Restart stands between the two steps where the data must outlive
 * a session. Unreadable unlock text must end up under its key plus "Backup" while the other values
 * still load. xUnit builds a new instance of the class for each case, so each case has its own
 * StoredDataHost.
 */
using Kestrelmoor.Tests.Persist;

namespace Kestrelmoor.Tests.Profile;

public sealed class PlayerProfileTests : IDisposable
{
    private readonly StoredDataHost _stored = new();

    public void Dispose() => _stored.Dispose();

    /// <summary>
    /// Init does the reading from the store, so a seeded preference must be set before this call; a
    /// value set afterwards would not be in the returned profile.
    /// </summary>
    private static PlayerProfile FreshProfile()
    {
        var p = new PlayerProfile();
        p.Init();
        return p;
    }

    [Theory]
    [InlineData("Coin", 1250)]
    [InlineData("LadderScore", 95)]
    [InlineData("MatchCount", 7)]
    [InlineData("GuideIndex", 2)]
    public void Each_profile_number_is_read_from_its_own_key_after_a_restart(string key, int value)
    {
        _stored.Prefs.SetInt(key, value);
        _stored.Restart();

        var p = FreshProfile();

        var read = new Dictionary<string, int>
        {
            ["Coin"] = p.m_iCoin, ["LadderScore"] = p.m_iLadderScore, ["MatchCount"] = p.m_iMatchCount, ["GuideIndex"] = p.m_iGuideIndex,
        };
        // Only one key is seeded per row, so the other three numbers must stay 0. For the row
        // ("MatchCount", 7), m_iMatchCount must be 7 and the rest 0, which catches two fields that
        // read each other's key.
        foreach (var (k, v) in read) Assert.Equal(k == key ? value : 0, v);
        Assert.Equal(0, p.m_iPlayerId);
        Assert.Empty(p.m_pLevelADUnLockDict);
        Assert.Empty(p.m_pWeaponADUnLockDict);
    }

    [Fact]
    public void SetCoin_stores_the_total_unclamped_and_it_survives_a_restart()
    {
        var p = FreshProfile();
        // A negative total shows that neither the save nor the load raises it to zero.
        p.SetCoin(-5);
        Assert.Equal(-5, _stored.Prefs.GetInt("Coin"));
        _stored.Restart();
        Assert.Equal(-5, FreshProfile().m_iCoin);
    }

    [Fact]
    public void Unlock_records_round_trip_as_decimal_bytes_joined_by_equals_and_underscore()
    {
        var p = FreshProfile();
        p.m_pLevelADUnLockDict["WinterEnvironment_61"] = new ADUnLock(3, 1);
        p.m_pLevelADUnLockDict["AsianFarEast_62"] = new ADUnLock(2, 2);
        p.m_pWeaponADUnLockDict[EItemType.Bow_Green] = new ADUnLock(5, 4);
        p.SaveLevelADUnLockDict();
        p.SaveWeaponADUnLockDict();

        // Each field must be a byte in plain decimal, 0 to 255 with no leading zero, and there
        // must be at least one field. Levels join the bytes with "=" and weapons with "_", so
        // swapping the separators fails here.
        Assert.Matches(@"^(25[0-5]|2[0-4]\d|1\d\d|[1-9]?\d)(=(25[0-5]|2[0-4]\d|1\d\d|[1-9]?\d))*$", _stored.Prefs.GetString("UnLockLevel"));
        Assert.Matches(@"^(25[0-5]|2[0-4]\d|1\d\d|[1-9]?\d)(_(25[0-5]|2[0-4]\d|1\d\d|[1-9]?\d))*$", _stored.Prefs.GetString("ADWeapon"));

        _stored.Restart();
        var back = FreshProfile();

        Assert.Equal(2, back.m_pLevelADUnLockDict.Count);
        Assert.Equal((3, 1), (back.m_pLevelADUnLockDict["WinterEnvironment_61"].m_iADUnlockCount, back.m_pLevelADUnLockDict["WinterEnvironment_61"].m_iADCurrentCount));
        Assert.Equal((2, 2), (back.m_pLevelADUnLockDict["AsianFarEast_62"].m_iADUnlockCount, back.m_pLevelADUnLockDict["AsianFarEast_62"].m_iADCurrentCount));
        var weapon = Assert.Single(back.m_pWeaponADUnLockDict);
        Assert.Equal(EItemType.Bow_Green, weapon.Key);
        Assert.Equal((5, 4), (weapon.Value.m_iADUnlockCount, weapon.Value.m_iADCurrentCount));
    }

    /// <summary>
    /// The rows fail at different stages. "abc" and "x" are not numbers, 300 is above the byte
    /// limit of 255, and "1==2" has an empty field. The rows 91=34=125 and 123_34_125 hold valid
    /// bytes, so they can only be refused after the numbers have been parsed.
    /// </summary>
    [Theory]
    [InlineData("UnLockLevel", "123=abc=45")]
    [InlineData("UnLockLevel", "12=300")]
    [InlineData("UnLockLevel", "1==2")]
    [InlineData("UnLockLevel", "91=34=125")]
    [InlineData("ADWeapon", "7_x")]
    [InlineData("ADWeapon", "123_34_125")]
    public void A_bad_unlock_text_is_kept_aside_and_the_rest_of_the_profile_loads(string key, string text)
    {
        _stored.Prefs.SetString(key, text);
        _stored.Prefs.SetInt("Coin", 40);
        _stored.Prefs.SetInt("LadderScore", 12);

        var p = FreshProfile();

        Assert.Empty(p.m_pLevelADUnLockDict);
        Assert.Empty(p.m_pWeaponADUnLockDict);
        Assert.Equal(40, p.m_iCoin);
        Assert.Equal(12, p.m_iLadderScore);
        // The backup must equal the seeded text exactly, so the player's record is not lost when
        // its map loads as empty.
        Assert.Equal(text, _stored.Prefs.GetString(key + "Backup"));
        Assert.Contains(LanguageManager.UnlockRecordsUnreadableText, StoredDataNotices.Pending);
    }

    // Hand-written records as the byte text stores them: only the kinds that exist survive.
    [Theory]
    [InlineData("{\"Bow\":{\"m_iADUnlockCount\":3,\"m_iADCurrentCount\":1},\"Bow, Sword\":{\"m_iADUnlockCount\":1,\"m_iADCurrentCount\":1}}")]
    [InlineData("{\"Bow\":{\"m_iADUnlockCount\":3,\"m_iADCurrentCount\":1},\"99999\":{\"m_iADUnlockCount\":1,\"m_iADCurrentCount\":1}}")]
    [InlineData("{\"Bow\":{\"m_iADUnlockCount\":3,\"m_iADCurrentCount\":1},\"NoSuchWeapon\":{\"m_iADUnlockCount\":1,\"m_iADCurrentCount\":1}}")]
    public void The_weapon_unlock_map_keeps_only_kinds_that_exist(string json)
    {
        // The text is built with the serializer and separator the profile uses, so the byte layer
        // is valid and only the map's keys are in question. .NET enum parsing accepts comma lists
        // of names and bare numbers such as "99999", so a successful parse alone does not prove
        // that a kind exists.
        var text = ByteSerializer.ToDecimalText(System.Text.Encoding.UTF8.GetBytes(json), PlayerProfile.WeaponByteSeparator);
        _stored.Prefs.SetString(PlayerProfile.ADWeaponKey, text);

        var p = FreshProfile();

        var only = Assert.Single(p.m_pWeaponADUnLockDict);
        Assert.Equal(EItemType.Bow, only.Key);
        Assert.Equal(3, only.Value.m_iADUnlockCount);
        // Dropping a single entry is enough for the whole stored text to be kept aside, even
        // though the Bow entry loaded.
        Assert.Equal(text, _stored.Prefs.GetString(PlayerProfile.ADWeaponKey + "Backup"));

        // What is written back reads back the same.
        p.SaveWeaponADUnLockDict();
        Assert.Equal(EItemType.Bow, Assert.Single(FreshProfile().m_pWeaponADUnLockDict).Key);
    }
}
