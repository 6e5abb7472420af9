using Kestrelmoor.Platform;

namespace Kestrelmoor.Core.Profile;

/// <summary>
/// The player's account-wide numbers outside the save record: coins, ladder score, matches played, the
/// guided first match, the character last played and the advert-unlock records of levels and weapons.
/// Each stored number has a key of its own; <see cref="Init"/> reads them once at start-up and the writers
/// store a value again whenever they change it.
/// </summary>
public sealed class PlayerProfile : DataSingleton<PlayerProfile>
{
    public const string CoinKey = "Coin";
    public const string UnLockLevelKey = "UnLockLevel";
    public const string ADWeaponKey = "ADWeapon";

    /// <summary>Separator of the decimal byte numbers of <see cref="UnLockLevelKey"/>.</summary>
    public const char LevelByteSeparator = '=';

    /// <summary>Separator of the decimal byte numbers of <see cref="ADWeaponKey"/>.</summary>
    public const char WeaponByteSeparator = '_';

    /// <summary>The player's coins; written only through <see cref="SetCoin"/>.</summary>
    public int m_iCoin;

    /// <summary>Character id of the local player in a match (the id of save record 0).</summary>
    public int m_iPlayerId;

    /// <summary>Matches played to the settle screen.</summary>
    public int m_iMatchCount;

    /// <summary>Ladder score; its writer never stores it below 0.</summary>
    public int m_iLadderScore;

    /// <summary>Guided first match: 0 not started, 1 running, 2 done.</summary>
    public int m_iGuideIndex;

    /// <summary>Kind of the character last played; not stored.</summary>
    public ECharacterType m_eLastCharacterType;

    /// <summary>Item granted with the trial-character advert; not stored.</summary>
    public EItemType m_eTrialItemType;

    /// <summary>Advert-unlock records of weapons, stored under <see cref="ADWeaponKey"/>.</summary>
    public Dictionary<EItemType, ADUnLock> m_pWeaponADUnLockDict;

    /// <summary>Advert-unlock records of level scenes by scene name, stored under <see cref="UnLockLevelKey"/>.</summary>
    public Dictionary<string, ADUnLock> m_pLevelADUnLockDict;

    public PlayerProfile()
    {
        m_pWeaponADUnLockDict = new Dictionary<EItemType, ADUnLock>();
        m_pLevelADUnLockDict = new Dictionary<string, ADUnLock>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Start-up step: reads ladder score, match count, guide index, the level and weapon unlock records and
    /// the coins (a missing key reads 0, a missing record text an empty map) and sets the player id to 0.
    /// An unlock text that cannot be read is kept under a backup key and its map starts empty.
    /// </summary>
    public void Init()
    {
        var prefs = Engine.Current.Prefs;
        m_iLadderScore = prefs.GetInt(StaticInfo.LadderScore, 0);
        m_iMatchCount = prefs.GetInt(StaticInfo.MatchCount, 0);
        m_iGuideIndex = prefs.GetInt(StaticInfo.GuideIndex, 0);
        m_pLevelADUnLockDict = ReadUnLockMap(prefs, UnLockLevelKey, LevelByteSeparator, m_pLevelADUnLockDict,
            () => new Dictionary<string, ADUnLock>(StringComparer.Ordinal));
        // The weapon depot writes its records itself; reading them back here keeps weapon unlock progress
        // across restarts.
        m_pWeaponADUnLockDict = ReadWeaponUnLockMap(prefs);
        m_iCoin = prefs.GetInt(CoinKey, 0);
        m_iPlayerId = 0;
    }

    /// <summary>Sets the coin total and stores it; no clamping, callers pass the new total.</summary>
    public void SetCoin(int coins)
    {
        m_iCoin = coins;
        Engine.Current.Prefs.SetInt(CoinKey, coins);
    }

    /// <summary>A total plus a change, held at the ends of the whole-number range instead of wrapping past them.</summary>
    public static int ClampedSum(int total, long change) => (int)Math.Clamp(total + change, int.MinValue, int.MaxValue);

    /// <summary>Adds coins (a negative change takes them) and stores the new total, which stops at the
    /// largest whole number instead of wrapping to a negative one.</summary>
    public void AddCoin(long change) => SetCoin(ClampedSum(m_iCoin, change));

    /// <summary>The ladder stage's minimum score divided by 810: 0 for Bronze, 1 for Master, 3 for Challenger.</summary>
    public float GetLadderDifficulty()
    {
        var stage = GameUtility.GetLadderStage(m_iLadderScore);
        return (float)(int)stage / 810f;
    }

    /// <summary>Stores the level unlock map under <see cref="UnLockLevelKey"/>.</summary>
    public void SaveLevelADUnLockDict()
        => Engine.Current.Prefs.SetString(UnLockLevelKey, ByteSerializer.ToDecimalText(ByteSerializer.ToBytes(m_pLevelADUnLockDict), LevelByteSeparator));

    /// <summary>Stores the weapon unlock map under <see cref="ADWeaponKey"/>.</summary>
    public void SaveWeaponADUnLockDict()
        => Engine.Current.Prefs.SetString(ADWeaponKey, ByteSerializer.ToDecimalText(ByteSerializer.ToBytes(m_pWeaponADUnLockDict), WeaponByteSeparator));

    // The weapon records are read by name, so that only kinds that exist are kept: a number, an unknown
    // name or a list of names such as "Bow, Sword" is dropped (the original text is kept under a backup key).
    private Dictionary<EItemType, ADUnLock> ReadWeaponUnLockMap(StoredPreferences prefs)
    {
        var text = prefs.GetString(ADWeaponKey, "");
        var byName = ReadUnLockMap(prefs, ADWeaponKey, WeaponByteSeparator, new Dictionary<string, ADUnLock>(StringComparer.Ordinal),
            () => new Dictionary<string, ADUnLock>(StringComparer.Ordinal));
        if (byName.Count == 0) return m_pWeaponADUnLockDict.Count > 0 && string.IsNullOrEmpty(text) ? m_pWeaponADUnLockDict : new Dictionary<EItemType, ADUnLock>();
        var result = new Dictionary<EItemType, ADUnLock>();
        int dropped = 0;
        foreach (var kv in byName)
        {
            if (Enum.TryParse<EItemType>(kv.Key, ignoreCase: false, out var kind) && kind != EItemType.None
                && Enum.IsDefined(kind) && kind.ToString() == kv.Key)
                result[kind] = kv.Value;
            else
                dropped++;
        }
        if (dropped > 0)
        {
            var backup = StoredDataNotices.KeepBackup(prefs, ADWeaponKey, text);
            StoredDataNotices.Report(LanguageManager.UnlockRecordsUnreadableText,
                $"The stored '{ADWeaponKey}' names {dropped} weapon kind(s) that do not exist; they were left out and the original was kept under '{backup}'.");
        }
        return result;
    }

    private static Dictionary<TKey, ADUnLock> ReadUnLockMap<TKey>(StoredPreferences prefs, string key, char separator,
        Dictionary<TKey, ADUnLock> current, Func<Dictionary<TKey, ADUnLock>> empty) where TKey : notnull
    {
        var text = prefs.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return current;
        string why;
        if (!ByteSerializer.TryFromDecimalText(text, separator, out var bytes))
        {
            why = "a part is not a decimal number from 0 to 255";
        }
        else if (!ByteSerializer.TryFromBytes<Dictionary<TKey, ADUnLock>>(bytes, out var map) || map == null)
        {
            why = "the bytes do not describe unlock records";
        }
        else
        {
            var result = empty();
            foreach (var kv in map)
                if (kv.Value != null) result[kv.Key] = kv.Value;
            return result;
        }
        var backup = StoredDataNotices.KeepBackup(prefs, key, text);
        prefs.DeleteKey(key);
        StoredDataNotices.Report(LanguageManager.UnlockRecordsUnreadableText,
            $"The stored '{key}' could not be read ({why}); it was kept under '{backup}' and the records start empty.");
        return empty();
    }
}
