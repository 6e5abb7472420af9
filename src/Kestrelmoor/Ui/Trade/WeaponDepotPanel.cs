using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Trade;

/// <summary>
/// The weapon depot: one weapon picture at a time with arrows to browse, the weapon's lock state, and a
/// button that plays a rewarded advert; each watched advert counts towards unlocking the weapon shown and
/// is stored under "ADWeapon".
/// </summary>
public sealed class WeaponDepotPanel : UIBase
{
    public Text? m_pLockStateText;
    public Text? m_TipsText;

    /// <summary>The weapon pictures in browsing order; each object's name is a prefix, "_" and its weapon's kind.</summary>
    public List<SceneObject> m_pSelectedWeaponImageList = new();
    public readonly Dictionary<EItemType, SceneObject> m_pWeaponImageDict = new();
    public int m_iSelectedIndex;
    public SceneObject? m_pRewardADButton;

    /// <summary>The depot panel of the running engine, or null.</summary>
    public static WeaponDepotPanel? Instance
        => Engine.CurrentOrNull?.TryGetSystem<GameState>()?.Find<WeaponDepotPanel>() is { IsDestroyed: false } p ? p : null;

    protected override void Awake()
    {
        base.Awake();
        var found = GameState.Of(Engine).Find<WeaponDepotPanel>();
        if (found != null && !found.IsDestroyed && !ReferenceEquals(found, this))
        {
            SceneObject.DestroyImmediate();
            return;
        }
        GameState.Of(Engine).Set(this);
    }

    protected override void OnDestroy()
    {
        Engine.TryGetSystem<GameState>()?.Clear(this);
        base.OnDestroy();
    }

    /// <summary>Gives every depot weapon an unlock record with its advert count when the profile has none.</summary>
    public static void EnsureUnlockRecords()
    {
        var dict = PlayerProfile.Instance.m_pWeaponADUnLockDict;
        foreach (var (weapon, adverts) in TradeContent.DepotWeapons)
            if (!dict.ContainsKey(weapon)) dict[weapon] = new ADUnLock { m_iADUnlockCount = adverts };
    }

    /// <summary>The kind named by a picture's second name part, parsed ignoring case; None when it names none.</summary>
    public static EItemType KindOf(SceneObject picture)
    {
        var parts = picture.Name.Split('_');
        return parts.Length > 1 && Enum.TryParse<EItemType>(parts[1], true, out var kind) && Enum.IsDefined(kind) ? kind : EItemType.None;
    }

    private static string NamePart(SceneObject picture)
    {
        var parts = picture.Name.Split('_');
        return parts.Length > 1 ? parts[1] : string.Empty;
    }

    /// <summary>The weapon shown.</summary>
    public EItemType SelectedWeapon =>
        m_iSelectedIndex >= 0 && m_iSelectedIndex < m_pSelectedWeaponImageList.Count ? KindOf(m_pSelectedWeaponImageList[m_iSelectedIndex]) : EItemType.None;

    public override void InitArgs(object[] args)
    {
        base.InitArgs(args);
        EnsureUnlockRecords();
        if (m_pWeaponImageDict.Count == 0)
            foreach (var picture in m_pSelectedWeaponImageList)
            {
                var kind = KindOf(picture);
                if (kind != EItemType.None) m_pWeaponImageDict.TryAdd(kind, picture);
            }
        Lobby.Instance?.m_pRootContainer?.SetActive(false);
        Refresh();
    }

    public override void DisablePanel()
    {
        base.DisablePanel();
        Lobby.Instance?.m_pRootContainer?.SetActive(true);
    }

    /// <summary>The profile's record of a weapon, or null when it has none.</summary>
    public static ADUnLock? RecordOf(EItemType weapon)
        => PlayerProfile.Instance.m_pWeaponADUnLockDict.TryGetValue(weapon, out var r) ? r : null;

    public void Refresh()
    {
        string shownPart = m_iSelectedIndex < m_pSelectedWeaponImageList.Count ? NamePart(m_pSelectedWeaponImageList[m_iSelectedIndex]) : string.Empty;
        foreach (var (kind, picture) in m_pWeaponImageDict) picture.SetActive(kind.ToString() == shownPart);
        var record = RecordOf(SelectedWeapon);
        if (record == null)
        {
            if (m_pLockStateText != null) m_pLockStateText.Value = string.Empty;
            if (m_TipsText != null) m_TipsText.Value = TradeTexts.NoUnlockRecordText;
            m_pRewardADButton?.SetActive(false);
            return;
        }
        if (record.m_iADCurrentCount < record.m_iADUnlockCount)
        {
            if (m_TipsText != null) m_TipsText.Value = TextFormatter.Format(TradeTexts.UnlockHintFormat, record.m_iADUnlockCount, record.m_iADCurrentCount);
            if (m_pLockStateText != null) m_pLockStateText.Value = string.Empty;
            m_pRewardADButton?.SetActive(true);
        }
        else
        {
            if (m_pLockStateText != null) m_pLockStateText.Value = TradeTexts.UnlockedText;
            m_pRewardADButton?.SetActive(false);
        }
    }

    public void OnLeft()
    {
        m_iSelectedIndex = Math.Max(0, m_iSelectedIndex - 1);
        Refresh();
    }

    public void OnRight()
    {
        m_iSelectedIndex = Math.Max(0, Math.Min(m_pWeaponImageDict.Count - 1, m_iSelectedIndex + 1));
        Refresh();
    }

    /// <summary>Plays a rewarded advert whose reward is credited to the weapon shown.</summary>
    public void ShowRewardAD() => ADManager.Instance?.ADShowReward(ERewardType.WeaponDepot);

    /// <summary>One watched advert for the weapon shown; stored unless it was already unlocked.</summary>
    public void CallBackRewardAD()
    {
        var record = RecordOf(SelectedWeapon);
        if (record != null && record.m_iADCurrentCount < record.m_iADUnlockCount)
        {
            record.m_iADCurrentCount++;
            PlayerProfile.Instance.SaveWeaponADUnLockDict();
        }
        Refresh();
    }
}
