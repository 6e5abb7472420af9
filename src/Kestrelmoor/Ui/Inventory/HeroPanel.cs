/*
 * Lists the hero offers and keeps the list, the coin count and the detail card in step with what
 * the player owns. InitArgs takes the offers and loads the scroller, which asks GetCellView for
 * rows; a HeroRow fills itself from its offer and the saved heroes. A tap hands the row and its
 * character to the shared detail card, and a coin purchase comes back through BuyHeroCallBack to
 * refresh the views. The row factory has to be set before rows are requested. CoinTypeImage
 * switches the pay mark for both the rows and the card.
 */
using System.Globalization;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Inventory;

/// <summary>
/// The lobby's hero shop: a scrolling list of the heroes on offer (icon, grade frame, name and price in
/// coins or an advert) and the detail card that buys and selects them.
/// </summary>
public sealed class HeroPanel : ScrollViewUIBase
{
    public List<HeroOffer>? m_pHeroDataList;
    public CharacterDetailSubPanel? m_pCharacterDetailSubPanel;
    public Text? m_pCoinText;
    public Func<HeroRow>? m_pRowFactory;
    public float m_fRowHeight = 150f;

    public override void RefreshUI()
    {
        if (m_pCoinText != null) m_pCoinText.Value = PlayerProfile.Instance.m_iCoin.ToString(CultureInfo.InvariantCulture);
        // Reloading at the current normalized position keeps the player's place in the list after
        // a purchase.
        var s = m_pScrollerControl;
        s?.ReloadData(s.NormalizedScrollPosition);
    }

    public override void InitArgs(object[] args)
    {
        base.InitArgs(args);
        // Missing or wrongly typed arguments give null, and the scroller then gets an empty list.
        m_pHeroDataList = args.Length > 0 ? args[0] as List<HeroOffer> : null;
        InitScroller(m_pHeroDataList ?? new List<HeroOffer>(), 1);
        // Puts a newly opened list at position 0; the RefreshUI below reloads at the position the
        // scroller has by then.
        m_pScrollerControl?.ReloadData(0f);
        // The lobby's root container is hidden while the shop is open, and DisablePanel shows it
        // again.
        Lobby.Instance?.m_pRootContainer?.SetActive(false);
        RefreshUI();
    }

    public override void DisablePanel()
    {
        base.DisablePanel();
        Lobby.Instance?.m_pRootContainer?.SetActive(true);
    }

    public override float GetCellViewSize(Scroller scroller, int dataIndex) => m_fRowHeight;

    public override ScrollerCellView GetCellView(Scroller scroller, int dataIndex, int cellIndex)
    {
        var row = scroller.GetCellView("HeroRow", () => m_pRowFactory!.Invoke());
        row.SetInfo(dataIndex, m_pHeroDataList![dataIndex], this);
        return row;
    }

    /// <summary>After a hero was bought with coins or granted by an advert.</summary>
    public void BuyHeroCallBack()
    {
        UIManager.Instance?.ShowPopMessage(LanguageManager.PurchaseSuccessfulText, 2f, false);
        RefreshUI();
        m_pCharacterDetailSubPanel?.RefreshUI();
        Lobby.Instance?.RefreshUI();
    }
}

/// <summary>A row of the hero shop.</summary>
public sealed class HeroRow : IndexGradeActiveCharacterRowView, IPointerClickHandler
{
    public Text? m_pNameText;
    public Text? m_pPriceText;
    public SceneObject? m_pCoinGo;
    public HeroPanel? m_pHeroPanel;
    public HeroOffer? m_pHeroOffer;
    public CoinTypeImage? m_pCoinTypeImage;
    /// <summary>
    /// Mirrors the active state of m_pCoinGo so that the setter can skip repeats. True matches the
    /// template, which leaves that object active.
    /// </summary>
    private bool m_bActiveCoinGo = true;

    public bool ActiveCoinGo
    {
        set
        {
            if (m_bActiveCoinGo == value) return;
            m_bActiveCoinGo = value;
            m_pCoinGo?.SetActive(value);
        }
    }

    public void SetInfo(int index, HeroOffer offer, HeroPanel owner)
    {
        m_pHeroPanel = owner;
        m_iIndex = index;
        ActiveGO = true;
        m_pHeroOffer = offer;
        m_pCharacterData = StaticInfo.Instance.GetCharacterData(offer.m_eCharacterType);
        var data = m_pCharacterData;
        // Without character data the filling stops here, and a tap then passes null to the card,
        // which hides.
        if (data == null) return;
        Grade = data.m_eGrade;
        if (data.m_eCharacterType != m_eShownCharacterType)
        {
            m_eShownCharacterType = data.m_eCharacterType;
            if (m_pNameText != null) m_pNameText.Value = data.m_sName ?? string.Empty;
        }
        m_pCoinTypeImage?.SetCoinType(offer.m_eBaseType);
        var persist = PersistManager.Instance;
        bool owned = persist != null && persist.m_pHeroPersistList.Contains(offer.m_eCharacterType);
        if (owned)
        {
            // An owned hero has no pay mark, and its price text is reused for the selected word or
            // left blank.
            ActiveCoinGo = false;
            bool selected = persist!.SelectedHero == offer.m_eCharacterType;
            SetPrice(selected ? LanguageManager.SelectedText : string.Empty);
        }
        else
        {
            ActiveCoinGo = true;
            SetPrice(offer.m_eBaseType == ECoinType.AD ? string.Empty : data.m_iPrice.ToString(CultureInfo.InvariantCulture));
        }
        SetIconImageInfo();
    }

    private void SetPrice(string text)
    {
        if (m_pPriceText != null) m_pPriceText.Value = text;
    }

    public void OnPointerClick(PointerEventData e) => OnClick();

    public void OnClick()
    {
        var panel = m_pHeroPanel;
        // The row goes along so that the card can read the pay type from its offer.
        panel?.m_pCharacterDetailSubPanel?.SetInfo(m_iIndex, panel, m_pCharacterData, this);
    }
}

/// <summary>The pay-type mark of a price: the advert mark for an advert, the coin otherwise.</summary>
public sealed class CoinTypeImage : Component
{
    public SceneObject? m_pCoinGo;
    public SceneObject? m_pAdGo;
    /// <summary>
    /// The value 255 lets the first call with another type pass the equality check, so the marks
    /// are set at least once.
    /// </summary>
    public ECoinType m_eCoinType = (ECoinType)255;

    public void SetCoinType(ECoinType type)
    {
        if (m_eCoinType == type) return;
        m_eCoinType = type;
        m_pAdGo?.SetActive(type == ECoinType.AD);
        m_pCoinGo?.SetActive(type != ECoinType.AD);
    }
}
