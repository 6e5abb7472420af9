/*
 * Turns a list of rewards into a seven-column calendar and hands out what is due when the panel
 * closes, not when a cell is pressed. A reward's place in the list is its identity: position i is
 * day i + 1, and that number is used to ask DailySignDays about the day and to store its signed
 * mark. Awake has to fill the list before InitArgs, which schedules by its length and then either
 * backs out when nothing is due or binds the list to the scroller. The scroller asks for rows, and
 * each row hands its cells their rewards by position. OnClose passes the multiplier to GrantDue,
 * which calls Grant per due day and records the day only when Grant returns true.
 */
using System.Globalization;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Trade;

/// <summary>One day's reward of the daily sign-in: coins, units of an item, or a character.</summary>
public sealed class StackBase
{
    /// <summary>
    /// Scale given to a cell's icon transform; at exactly 1 the cell leaves the transform alone.
    /// </summary>
    public float m_fScale;
    /// <summary>
    /// Selects the branch in both Grant and DailySignCell.SetInfo, so a new kind of reward needs a
    /// case in each.
    /// </summary>
    public ECoinType m_eBaseType;
    private EItemType m_eItemType;
    public ItemData? m_pItemData;
    private ECharacterType m_eCharacterType;
    public CharacterData? m_pCharacterData;
    /// <summary>
    /// Units for an item, coins for a coin reward. At zero or less a cell hides its container.
    /// </summary>
    public int m_iCount;

    /// <summary>An item reward of <paramref name="iCount"/> units.</summary>
    public StackBase(EItemType eItemType, int iCount)
    {
        m_fScale = 1f;
        m_eBaseType = ECoinType.Item;
        // Assigned through the property, not the field, because the setter is what fills
        // m_pItemData.
        ItemType = eItemType;
        m_iCount = iCount;
    }

    /// <summary>A character reward.</summary>
    public StackBase(ECharacterType eCharacterType, int iCount)
    {
        m_fScale = 1f;
        m_eBaseType = ECoinType.Character;
        CharacterType = eCharacterType;
        m_iCount = iCount;
    }

    /// <summary>A coin reward; its coin picture is drawn at 0.4.</summary>
    public StackBase(int iCoin)
    {
        m_fScale = 0.4f;
        m_eBaseType = ECoinType.Coin;
        m_iCount = iCoin;
    }

    public EItemType ItemType
    {
        get => m_eItemType;
        set
        {
            // An unchanged kind skips the lookup, so the record is resolved once per change and
            // then kept with the reward. Code that needs the data reads m_pItemData and does not
            // look it up again.
            if (m_eItemType == value) return;
            m_eItemType = value;
            m_pItemData = value == EItemType.None ? null : StaticInfo.Instance.GetItemData(value);
        }
    }

    public ECharacterType CharacterType
    {
        get => m_eCharacterType;
        set
        {
            if (m_eCharacterType == value) return;
            m_eCharacterType = value;
            m_pCharacterData = value == ECharacterType.None ? null : StaticInfo.Instance.GetCharacterData(value);
        }
    }
}

/// <summary>
/// The daily sign-in: a grid of day rewards, seven to a row. The first opening gives every day its date
/// from today; on a day that is due the grid shows, and closing it grants the day's reward (twice after
/// the double-reward advert) and marks the day signed. A missed day cannot be signed later.
/// </summary>
public sealed class DailySignPanel : ScrollViewUIBase
{
    /// <summary>
    /// Used both as the items per row given to the scroller and as the step from a row index to its
    /// first reward; the two must agree or rows would overlap or skip days.
    /// </summary>
    public const int DaysPerRow = 7;

    /// <summary>
    /// Order matters: signed marks are stored by day number, which is position + 1, so moving an
    /// entry ties an existing mark to a different reward.
    /// </summary>
    public List<StackBase> m_pStackBaseList = new();
    public Func<DailySignRow>? m_pRowFactory;
    /// <summary>
    /// GetCellViewSize returns this for each row, so the m_fCellSize that InitScroller measures
    /// does not set the heights here.
    /// </summary>
    public float m_fRowHeight = 300f;

    protected override void Awake()
    {
        base.Awake();
        // A list filled beforehand is kept as it is, without the filtering below.
        if (m_pStackBaseList.Count == 0)
        {
            m_pStackBaseList = TradeContent.DailyRewards();
            // Removal closes the gaps, so later rewards move to earlier days: if the third of five
            // is dropped, the fourth becomes day 3. This has to happen before InitArgs takes the
            // count.
            int unknown = m_pStackBaseList.RemoveAll(r =>
                (r.m_eBaseType == ECoinType.Item && r.m_pItemData == null) || (r.m_eBaseType == ECoinType.Character && r.m_pCharacterData == null));
            if (unknown > 0) Log.Info($"{unknown} daily rewards name kinds without a record; they are left out.");
        }
    }

    public override void InitArgs(object[] args)
    {
        base.InitArgs(args);
        int n = m_pStackBaseList.Count;
        // Dates must exist before AnyDue is asked, otherwise a first opening would have nothing to
        // compare with today.
        DailySignDays.ScheduleIfNeeded(n);
        // With nothing due the method leaves before binding the scroller or hiding the lobby's
        // root container.
        if (!DailySignDays.AnyDue(n))
        {
            UIManager.Instance?.HideSingleSurface(EUIType.DailySignPanel);
            UIManager.Instance?.ShowPopMessage(TradeTexts.ComeBackTomorrowText, 2f, false);
            return;
        }
        InitScroller(m_pStackBaseList, DaysPerRow);
        var s = m_pScrollerControl;
        s?.ReloadData(s.NormalizedScrollPosition);
        Lobby.Instance?.m_pRootContainer?.SetActive(false);
    }

    /// <summary>The double-reward button: a rewarded advert whose reward closes this panel with the flag set.</summary>
    public void OnDoubleDailySign() => ADManager.Instance?.ADShowReward(ERewardType.DoubleDailySign);

    /// <summary>
    /// Closes the panel and grants each day due today, twice when the double-reward flag is set. An item
    /// reward goes into the chosen backpack, else the depository; with no room in either the player is
    /// told and the day stays due. The double-reward flag is cleared by every close.
    /// </summary>
    public override void OnClose()
    {
        // Read before base.OnClose, which can change the active state; the value decides below
        // whether anything is granted.
        bool wasShown = SceneObject.ActiveSelf;
        if (wasShown) base.OnClose();
        Lobby.Instance?.m_pRootContainer?.SetActive(true);
        var ads = ADManager.Instance;
        int times = ads != null && ads.m_bDoubleDailySign ? 2 : 1;
        // Cleared after times has taken its value and before the early return, so closing a hidden
        // panel cannot carry the doubling over to a later day.
        if (ads != null) ads.m_bDoubleDailySign = false;
        if (!wasShown) return;
        GrantDue(times);
    }

    /// <summary>Grants every day due today <paramref name="times"/> times; returns how many days were signed.</summary>
    public int GrantDue(int times)
    {
        int signed = 0;
        var prefs = Engine.Prefs;
        for (int i = 0; i < m_pStackBaseList.Count; i++)
        {
            // Days count from 1 while the list counts from 0.
            int day = i + 1;
            if (!DailySignDays.IsDue(day)) continue;
            // A refused grant skips the mark, so the day remains due and the loop goes on to the
            // next one.
            if (!Grant(m_pStackBaseList[i], times)) continue;
            // Marked only after the grant succeeded, then saved within the same pass, so each
            // signed day is stored before the next is tried.
            prefs.SetString(DailySignDays.Key(day), DailySignDays.SignedValue);
            signed++;
            PersistManager.Instance?.SaveData();
        }
        return signed;
    }

    /// <summary>Grants one reward; false (nothing granted) when an item finds no room anywhere.</summary>
    public static bool Grant(StackBase reward, int times)
    {
        var persist = PersistManager.Instance;
        var ui = UIManager.Instance;
        switch (reward.m_eBaseType)
        {
            case ECoinType.Character:
                if (persist == null || reward.m_pCharacterData == null) return true;
                for (int t = 0; t < times; t++) persist.RecruitPartner(reward.CharacterType);
                return true;
            case ECoinType.Item:
            {
                var data = reward.m_pItemData;
                // True tells GrantDue that the day is settled, not that something was handed over:
                // an item reward with a count of 0 gives nothing, yet its day is signed.
                if (data == null || reward.m_iCount <= 0) return true;
                // Multiplied before the room checks, so the whole amount must fit in one place: 3
                // units doubled need room for 6 in the backpack or 6 in the depository, and are
                // not split between them.
                int count = reward.m_iCount * times;
                var backpack = StackItem.GetSelectedPartnerBackPack();
                var depository = persist?.m_pDepositoryPersistList;
                if (backpack != null && ItemDetailSubPanel.HasRoom(backpack, data.m_eItemType, count))
                {
                    var added = StackItem.AddToList(backpack, data.m_eItemType, count, data.m_iEndure);
                    // Auto-equip is considered only outside a match, and only when AddToList
                    // returned an entry.
                    if (added != null && Match.Instance == null && StackItem.ShouldAutoEquip(backpack, added, true)) added.m_bEquip = true;
                    return true;
                }
                if (depository != null && ItemDetailSubPanel.HasRoom(depository, data.m_eItemType, count))
                {
                    StackItem.AddToList(depository, data.m_eItemType, count, data.m_iEndure);
                    ui?.ShowPopMessage(TradeTexts.RewardInDepositoryText, 2f, false);
                    return true;
                }
                ui?.ShowPopMessage(TradeTexts.RewardNoRoomText, 2f, true);
                return false;
            }
            case ECoinType.Coin:
            {
                var profile = PlayerProfile.Instance;
                // The cast comes before the multiplication so the product is computed in 64 bits:
                // 1,500,000,000 doubled is 3,000,000,000, beyond the range of an int.
                profile.AddCoin((long)reward.m_iCount * times);
                Lobby.Instance?.RefreshUI();
                return true;
            }
            default:
                return true;
        }
    }

    public override float GetCellViewSize(Scroller scroller, int dataIndex) => m_fRowHeight;

    public override ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex)
    {
        // The factory must be set before the scroller needs a new row, since the lambda calls it
        // without a null check.
        var row = scroller.GetCellView("DailySignRow", () => m_pRowFactory!.Invoke());
        // Converts the row index to a reward index: row 2 starts at 14, which is day 15.
        row.SetInfo(dataIndex * DaysPerRow, m_pStackBaseList, this);
        return row;
    }
}

/// <summary>A row of seven day cells.</summary>
public sealed class DailySignRow : IndexActiveRowView
{
    /// <summary>
    /// Should hold DaysPerRow cells, because rows start seven rewards apart: an eighth cell would
    /// repeat the next row's first day, and a missing one would leave a day out.
    /// </summary>
    public DailySignCell[] m_pDailySignCellArray = Array.Empty<DailySignCell>();

    public void SetInfo(int first, List<StackBase> rewards, DailySignPanel panel)
    {
        // Holds the index of the row's first reward, not the row number.
        m_iIndex = first;
        ActiveGO = true;
        for (int k = 0; k < m_pDailySignCellArray.Length; k++)
        {
            int day = first + k;
            // Positions past the end get null, which blanks the cell. With 30 rewards there are
            // (30 + 6) / 7 = 5 rows; the last starts at 28, fills two cells and blanks five.
            m_pDailySignCellArray[k].SetInfo(day, day < rewards.Count ? rewards[day] : null, panel);
        }
    }
}

/// <summary>One day: the reward with its day number, the due-today mark and the claimed mark.</summary>
public sealed class DailySignCell : IndexGradeCellView
{
    public Text? m_pNameText;
    public Text? m_pDayText;
    public Image? m_pIconImage;
    public Transform? m_pIconTransform;
    public DailySignPanel? m_pDailySignPanel;
    public StackBase? m_pReward;
    public SceneObject? m_pContainer;
    public SceneObject? m_pBackGroundGo;
    public SceneObject? m_pSelectedImageGo;
    public SceneObject? m_pSignedTextGo;

    /// <summary>The coin picture of a coin reward, in place of the icon.</summary>
    public SceneObject? m_pCoinImageGo;
    /// <summary>
    /// These three flags mirror the objects' active states so the setters can skip unchanged
    /// values. Switch the objects through the properties; a direct SetActive would leave the flag
    /// stale and the next set might be ignored.
    /// </summary>
    public bool m_bActiveSelectedImageGo;
    public bool m_bActiveContainerGo;
    public bool m_bActiveBackGroundGo;

    protected override void Awake()
    {
        m_bActiveContainerGo = m_pContainer?.ActiveSelf ?? false;
        m_bActiveBackGroundGo = m_pBackGroundGo?.ActiveSelf ?? false;
        // Assumed, not read from the object, so the due-today mark must start hidden: setting
        // false on a fresh cell does nothing.
        m_bActiveSelectedImageGo = false;
    }

    public bool ActiveContainerGo { set { if (m_bActiveContainerGo == value) return; m_bActiveContainerGo = value; m_pContainer?.SetActive(value); } }
    public bool ActiveBackGroundGo { set { if (m_bActiveBackGroundGo == value) return; m_bActiveBackGroundGo = value; m_pBackGroundGo?.SetActive(value); } }
    public bool ActiveSelectedImageGo { set { if (m_bActiveSelectedImageGo == value) return; m_bActiveSelectedImageGo = value; m_pSelectedImageGo?.SetActive(value); } }

    public void SetInfo(int dayIndex, StackBase? reward, DailySignPanel? panel)
    {
        ActiveBackGroundGo = reward != null;
        m_pDailySignPanel = panel;
        m_iIndex = dayIndex;
        if (reward == null)
        {
            m_pReward = null;
            Grade = EGrade.None;
            return;
        }
        m_pReward = reward;
        if (reward.m_iCount <= 0)
        {
            ActiveContainerGo = false;
            Grade = EGrade.None;
            return;
        }
        ActiveContainerGo = true;
        if (m_pDayText != null) m_pDayText.Value = TextFormatter.Format(TradeTexts.DayFormat, dayIndex + 1);
        switch (reward.m_eBaseType)
        {
            case ECoinType.Coin:
                Grade = EGrade.None;
                m_pCoinImageGo?.SetActive(true);
                m_pIconImage?.SceneObject.SetActive(false);
                if (m_pNameText != null) m_pNameText.Value = TextFormatter.Format(LanguageManager.CoinAmountFormat, reward.m_iCount);
                break;
            case ECoinType.Item when reward.m_pItemData != null:
                ShowIcon();
                Grade = reward.m_pItemData.m_eGrade;
                if (m_pNameText != null) m_pNameText.Value = CountedName(reward.m_pItemData.m_sName, reward.m_iCount);
                if (m_pIconImage != null) { m_pIconImage.Sprite = ResourceCache.Instance.GetItemIcon(reward.m_pItemData.m_eAssetItemType); m_pIconImage.Color = UiColor.White; }
                break;
            case ECoinType.Character when reward.m_pCharacterData != null:
                ShowIcon();
                Grade = reward.m_pCharacterData.m_eGrade;
                // A null or empty name falls back to the kind's enum name, so the label is not
                // left blank.
                if (m_pNameText != null) m_pNameText.Value = reward.m_pCharacterData.m_sName is { Length: > 0 } n ? n : reward.CharacterType.ToString();
                if (m_pIconImage != null) { m_pIconImage.Sprite = ResourceCache.Instance.GetCharacterIcon(reward.m_pCharacterData.m_eAssetCharacterType); m_pIconImage.Color = UiColor.White; }
                break;
        }
        if (reward.m_fScale != 1f && m_pIconTransform != null) m_pIconTransform.LocalScale = new Vector3(reward.m_fScale);
        int day = dayIndex + 1;
        // Both marks are worked out when the cell is filled, so a change of state shows only after
        // the scroller fills the cell again.
        ActiveSelectedImageGo = DailySignDays.IsDue(day);
        m_pSignedTextGo?.SetActive(DailySignDays.IsSigned(day));
    }

    private void ShowIcon()
    {
        m_pCoinImageGo?.SetActive(false);
        m_pIconImage?.SceneObject.SetActive(true);
    }

    /// <summary>
    /// The count appears only above one: a count of 3 adds " ×3", while 1 gives the bare name. A
    /// null name counts as empty.
    /// </summary>
    private static string CountedName(string? name, int count)
        => count > 1 ? (name ?? string.Empty) + " ×" + count.ToString(CultureInfo.InvariantCulture) : name ?? string.Empty;
}
