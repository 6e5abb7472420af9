/*
 * Shows one character and carries out the action of the panel that opened it. A SetInfo overload
 * stores its owner, and Open then shows or hides the card, fills it through ShowCharacterData and
 * calls RefreshUI. Whichever owner field is set decides the mode, which picks the price, the
 * wording and the buttons. RefreshUI leaves the price in m_iPrice and OnBuyOrSale charges or
 * refunds that stored number, so a refresh has to come before the action. Coins, saved characters
 * and heroes live in the shared PlayerProfile and PersistManager, and the panels concerned are
 * refreshed after a change.
 */
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.Inventory;

/// <summary>
/// The detail card of one character inside the hero, tavern and partner panels: icon, grade frame, name,
/// description, a price line and the card's action — buy or select a hero, recruit a partner, or
/// dismiss one for a refund. Every action that changes progress saves the game.
/// </summary>
public sealed class CharacterDetailSubPanel : IndexGradeCharacterCellView
{
    /// <summary>
    /// The owner fields select the mode. SetInfo sets them and nothing here clears them, so a card
    /// handed to two kinds of panel would keep the mode that Mode tests first.
    /// </summary>
    public TavernPanel? m_pTavernPanel;
    public HeroPanel? m_pHeroPanel;
    public HeroRow? m_pHeroRow;
    public Text? m_pSelectHeroText;
    public PartnerPanel? m_pPartnerPanel;
    public Text? m_pNameText, m_pDescriptionText;
    public Text? m_pTotalPriceText;
    /// <summary>
    /// Set by RefreshUI and read by OnBuyOrSale: a cost for a hero or a recruit, a refund for a
    /// partner.
    /// </summary>
    public int m_iPrice;
    public SceneObject? m_pBuyOrSaleButtonGo;
    public SceneObject? m_pThrowButtonGo;
    public SceneObject? m_pSelectHeroButtonGo;
    public CoinTypeImage? m_pCoinTypeImage;

    /// <summary>
    /// Starts at -1 so that the first tap, even on row 0, differs from the stored index and shows
    /// the card.
    /// </summary>
    public CharacterDetailSubPanel() => m_iIndex = -1;

    private static UIManager? Ui => UIManager.Instance;

    public void SetInfo(int index, TavernPanel owner, CharacterData? data)
    {
        m_pTavernPanel = owner;
        Open(index, data);
    }

    public void SetInfo(int index, PartnerPanel owner, CharacterData? data)
    {
        m_pPartnerPanel = owner;
        Open(index, data);
    }

    public void SetInfo(int index, HeroPanel owner, CharacterData? data, HeroRow row)
    {
        m_pHeroPanel = owner;
        m_pHeroRow = row;
        Open(index, data);
    }

    /// <summary>Tapping the row of the card on show hides it; any other row shows and refills it.</summary>
    private void Open(int index, CharacterData? data)
    {
        // With index 2 on show, a tap on 2 gives false and hides the card; a tap on 3, or on 2
        // once the card is hidden, gives true.
        bool show = index != m_iIndex || !SceneObject.ActiveSelf;
        SceneObject.SetActive(show);
        if (!show) return;
        ShowCharacterData(index, data);
        RefreshUI();
    }

    public void ShowCharacterData(int index, CharacterData? data)
    {
        // Without data the card hides but still takes the index. Open goes on to RefreshUI, which
        // therefore has to cope with null data.
        if (data == null)
        {
            SceneObject.SetActive(false);
            m_iIndex = index;
            m_pCharacterData = null;
            return;
        }
        m_iIndex = index;
        m_pCharacterData = data;
        Grade = data.m_eGrade;
        // The texts are rewritten just when the character type changes, while the grade and icon
        // are set on each fill.
        if (data.m_eCharacterType != m_eShownCharacterType)
        {
            m_eShownCharacterType = data.m_eCharacterType;
            if (m_pNameText != null) m_pNameText.Value = data.m_sName ?? string.Empty;
            if (m_pDescriptionText != null) m_pDescriptionText.Value = data.m_sDescription ?? string.Empty;
        }
        SetIconImageInfo();
        m_pThrowButtonGo?.SetActive(false);
    }

    private enum EMode { None, Tavern, Hero, Partner }

    private EMode Mode => m_pTavernPanel != null ? EMode.Tavern : m_pHeroPanel != null ? EMode.Hero : m_pPartnerPanel != null ? EMode.Partner : EMode.None;

    /// <summary>
    /// With no PersistManager this is a new empty list, so the count and the recruit price are 0.
    /// Use it for reading, as an addition to that list would be lost.
    /// </summary>
    private static List<CharacterPersist> Saved => PersistManager.Instance?.m_pCharacterPersistList ?? new List<CharacterPersist>();

    /// <summary>The recruit price of a tavern offer: saved characters × the table price.</summary>
    public static int RecruitPrice(CharacterData data) => Saved.Count * data.m_iPrice;

    /// <summary>The refund of a dismissed partner: 30 % of the table price, whole coins.</summary>
    public static int RefundPrice(CharacterData data) => (int)(data.m_iPrice * 0.3f);

    public void RefreshUI()
    {
        var data = m_pCharacterData;
        var mode = Mode;
        switch (mode)
        {
            case EMode.Tavern:
                // Three saved characters and a table price of 200 give 600.
                m_iPrice = data != null ? RecruitPrice(data) : 0;
                SetPriceLine(TextFormatter.Format(LanguageManager.CoinsPurchaseFormat, m_iPrice));
                break;
            case EMode.Hero:
                m_iPrice = data?.m_iPrice ?? 0;
                // A card with no row or offer counts as paid in coins.
                var pay = m_pHeroRow?.m_pHeroOffer?.m_eBaseType ?? ECoinType.Coin;
                m_pCoinTypeImage?.SetCoinType(pay);
                SetPriceLine(pay == ECoinType.AD ? LanguageManager.WatchAdToGetText : TextFormatter.Format(LanguageManager.CoinsPurchaseFormat, m_iPrice));
                break;
            default:
                if (data != null)
                {
                    // A table price of 255 gives 76.5, and the cast drops the half to leave 76.
                    m_iPrice = RefundPrice(data);
                    SetPriceLine(TextFormatter.Format(LanguageManager.CoinsForSaleFormat, m_iPrice));
                }
                break;
        }
        // In partner mode m_iIndex is compared with the player's id here and passed to
        // DismissPartner below, so it has to be a character id and not a list position. The
        // player's own card offers no dismissal.
        bool action = !(mode == EMode.Partner && m_iIndex == PlayerProfile.Instance.m_iPlayerId);
        m_pBuyOrSaleButtonGo?.SetActive(action);
        if (mode != EMode.Hero) return;
        var persist = PersistManager.Instance;
        // For heroes, ownership overrides the button state set above: an owned hero gets the
        // select button, another one the buy button.
        bool owned = data != null && persist != null && persist.m_pHeroPersistList.Contains(data.m_eCharacterType);
        if (owned)
        {
            m_pSelectHeroButtonGo?.SetActive(true);
            if (m_pSelectHeroText != null)
                m_pSelectHeroText.Value = persist!.SelectedHero == data!.m_eCharacterType ? LanguageManager.UnselectText : LanguageManager.SelectText;
            m_pBuyOrSaleButtonGo?.SetActive(false);
        }
        else
        {
            m_pSelectHeroButtonGo?.SetActive(false);
            m_pBuyOrSaleButtonGo?.SetActive(true);
        }
    }

    private void SetPriceLine(string text)
    {
        if (m_pTotalPriceText != null) m_pTotalPriceText.Value = text;
    }

    /// <summary>The card's action: recruit, buy, or dismiss.</summary>
    public void OnBuyOrSale()
    {
        if (!StackItem.CanOperate()) return;
        var data = m_pCharacterData;
        var persist = PersistManager.Instance;
        if (data == null || persist == null) return;
        var profile = PlayerProfile.Instance;
        var ui = Ui;
        switch (Mode)
        {
            case EMode.Tavern:
                if (profile.m_iCoin < m_iPrice)
                {
                    ui?.ShowPopMessage(LanguageManager.NotEnoughCoinsText, 2f, false);
                    break;
                }
                // Charged before the refreshes below, because the RefreshUI at the end overwrites
                // m_iPrice with the price of the next recruit.
                profile.SetCoin(profile.m_iCoin - m_iPrice);
                // A new partner takes an id no saved character holds, so a dismissal never lets two share one.
                persist.RecruitPartner(data.m_eCharacterType);
                ui?.ShowPopMessage(LanguageManager.PurchaseSuccessfulText, 2f, false);
                Lobby.Instance?.RefreshUI();
                m_pTavernPanel?.RefreshUI();
                var partners = ui?.GetUIBase<PartnerPanel>(EUIType.PartnerPanel);
                partners?.RefreshUI();
                partners?.m_pCharacterDetailSubPanel?.RefreshUI();
                RefreshUI();
                break;
            case EMode.Hero:
                if (m_pHeroRow?.m_pHeroOffer?.m_eBaseType == ECoinType.AD)
                {
                    var ads = ADManager.Instance;
                    if (ads != null)
                    {
                        // The hero is stored before the advert starts, since ADShowReward is given
                        // just the reward type. No coins move and no hero is added here.
                        ads.m_eRewardHero = data.m_eCharacterType;
                        ads.ADShowReward(ERewardType.GetHero);
                    }
                    break;
                }
                if (profile.m_iCoin < m_iPrice)
                {
                    ui?.ShowPopMessage(LanguageManager.NotEnoughCoinsText, 2f, false);
                    break;
                }
                profile.SetCoin(profile.m_iCoin - m_iPrice);
                // Added before the callback, so that the refreshed card finds the hero owned and
                // swaps buy for select.
                persist.m_pHeroPersistList.Add(data.m_eCharacterType);
                m_pHeroPanel?.BuyHeroCallBack();
                break;
            default:
                // Id 0 can't be dismissed. This return and the next one leave without a refund or
                // a save.
                if (m_iIndex == 0) return;
                if (!persist.DismissPartner(m_iIndex)) return;
                profile.AddCoin(m_iPrice);
                ui?.ShowPopMessage(LanguageManager.SaleSuccessfulText, 2f, false);
                Lobby.Instance?.RefreshUI();
                m_pPartnerPanel?.RefreshUI();
                var tavern = ui?.GetUIBase<TavernPanel>(EUIType.TavernPanel);
                tavern?.RefreshUI();
                tavern?.m_pCharacterDetailSubPanel?.RefreshUI();
                RefreshUI();
                // Hidden after the refreshes, as the partner on show is gone. The next tap shows
                // the card again because ActiveSelf is then false.
                SceneObject.SetActive(false);
                break;
        }
        // Each break leads here, so the save also runs after a refusal for lack of coins or an
        // advert request.
        persist.SaveData();
    }

    /// <summary>The select button of an owned hero: selects it, or unselects the selected one.</summary>
    public void OnSelectHero()
    {
        var data = m_pCharacterData;
        var persist = PersistManager.Instance;
        if (data == null || persist == null) return;
        string text;
        if (persist.SelectedHero == data.m_eCharacterType)
        {
            persist.SelectedHero = ECharacterType.None;
            text = LanguageManager.UnselectText;
        }
        else
        {
            persist.SelectedHero = data.m_eCharacterType;
            text = LanguageManager.SelectedText;
        }
        Ui?.ShowPopMessage(text + " " + data.m_sName, 2f, false);
        m_pHeroPanel?.RefreshUI();
        SceneObject.SetActive(false);
        // The choice is stored and saved before the lobby refreshes and prepares its character.
        persist.SaveData();
        var lobby = Lobby.Instance;
        if (lobby != null)
        {
            lobby.RefreshUI();
            lobby.LoadLobbyCharacterPrepare();
        }
    }
}
