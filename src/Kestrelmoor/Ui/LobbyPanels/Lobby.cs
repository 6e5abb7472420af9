using System.Collections;
using System.Numerics;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Ui.LobbyPanels;

/// <summary>
/// The controller of the lobby scene: it shows the selected hero on the display spots with its item, draws
/// coins, the ladder rank with its bar and the version label, opens the lobby's panels, runs the
/// rewarded-advert buttons and starts a match through the world scene. At its start it sets the player's
/// health factor for the next match from the ladder rank (the level select may change it afterwards).
/// </summary>
public sealed class Lobby : SingletonComponent<Lobby>
{
    /// <summary>The version label's text.</summary>
    public const string VersionLabel = "Ver.37.55";

    /// <summary>Seconds in which a second press of the match button starts nothing.</summary>
    public const float StartMatchGuardSeconds = 10f;

    /// <summary>Game seconds after which starting a match asks for an interstitial.</summary>
    public const float InterstitialAfterSeconds = 90f;

    /// <summary>The lobby shop's id.</summary>
    public const int LobbyShopId = -9999;

    /// <summary>Id of the lobby figures (never a match character's id).</summary>
    public const int FigureId = -1000;

    public SceneObject? m_pPlayerNameInputField;
    public SceneLoadOperation? m_pWorldSceneOperation;
    public SceneObject? m_pLobbyCharacterGo;
    public ECharacterType m_eTrialCharacterType;
    public EItemType m_eTrialItemType;
    public SceneObject? m_pLobbyADButtonGo;
    public Sprite[] m_pLadderStageSpriteArray = Array.Empty<Sprite>();
    public Text? m_pLadderScoreText;
    public Slider? m_pLadderScoreBarSlider;
    public Image? m_pLadderScoreImage;
    public Text? m_pCharacterNameText;
    public Text? m_pLadderText;
    public List<LobbyCharacter> m_pLobbyCharacterList = new();
    public Text? m_pCoinText;
    public List<ShopItemData> m_pShopItemDataList;
    public List<TavernData> m_pTavernDataList;
    public List<HeroOffer> m_pHeroDataList;
    public SceneObject? m_pRootContainer;
    public Text? m_pVersionText;
    /// <summary>The match mode toggles, each named after its mode (bound to <see cref="OnMatchConditionFinishChange"/>).</summary>
    public readonly List<Toggle> m_pMatchModeToggleList = new();
    public SceneObject? m_pSkinButtonGo;
    public CountdownTimer m_pStartMatchClock;

    /// <summary>The new-item advert button; hidden once its reward was granted.</summary>
    public SceneObject? m_pNewItemADButtonGo;

    /// <summary>The private room button, placed after the shown panel buttons, and the panel it opens.</summary>
    public SceneObject? m_pPrivateRoomButtonGo;
    public OpenRoomPanel? m_pOpenRoomPanel;

    /// <summary>Opens the private room panel.</summary>
    public void ShowOpenRoomPanel() => m_pOpenRoomPanel?.Show();

    /// <summary>Lobby buttons that open a panel, with the panel they open: hidden while the panel has no template.</summary>
    public readonly List<(SceneObject Button, EUIType Panel)> m_pPanelButtonList = new();

    /// <summary>Emblem colours by stage, used when the stages have no sprites.</summary>
    public Vector4[] m_pLadderStageColorArray = Array.Empty<Vector4>();

    /// <summary>The figures shown last, one per spot.</summary>
    public readonly List<Role> m_pLobbyFigureList = new();

    /// <summary>Whether the offline notice was shown in this run, so it is said only once.</summary>
    internal sealed class OfflineNotice
    {
        public bool m_bShown;
    }

    public Lobby()
    {
        m_pShopItemDataList = new List<ShopItemData>();
        m_pTavernDataList = new List<TavernData>();
        m_pHeroDataList = new List<HeroOffer>();
        m_pStartMatchClock = new CountdownTimer(StartMatchGuardSeconds);
    }

    protected override void Start()
    {
        if (m_pVersionText != null) m_pVersionText.Value = VersionLabel;
        LoadLobbyCharacterPrepare();
        // The ladder's health factor is set once here; a difficulty the player chose in the level select
        // (stored, so also after a restart) replaces it, and later redraws leave it alone.
        ApplyLadderStage(PlayerProfile.Instance.m_iLadderScore);
        LevelSelectPanel.ApplyStoredDifficulty(Engine.Prefs);
        RefreshUI();
        var ads = ADManager.Instance;
        if (ads != null) ads.m_eRewardType = ERewardType.None;
        var gm = GameManager.Instance;
        if (gm != null)
        {
            gm.m_iLevelSelectTankCount = -1;
            gm.m_iLevelSelectHorseCount = -1;
            gm.m_iLevelSelectItemGeneratorCount = -1;
            gm.m_iLevelSelectFlagCount = -1;
            gm.m_iRoundEndTime = -1;
            gm.m_eLevelSelectTeamAItemType = EItemType.None;
            gm.m_eLevelSelectTeamBItemType = EItemType.None;
        }
        SettingManager.m_bCustomInputEditing = false;
        ShopHandle();
        TavernHandle();
        HeroHandle();
        RefreshPanelButtons();
        RefreshADButtons();
        StartRoutine(StartReachabilityTest());
    }

    // ---- drawing ----

    /// <summary>
    /// Sets the player's health factor and the stage name from a ladder score; returns the stage's minimum
    /// score. Bronze gives new players (no match yet) a factor of 4.
    /// </summary>
    public float ApplyLadderStage(int score)
    {
        var stage = GameUtility.GetLadderStage(score);
        StaticInfo.PlayerHPAdjustment = HealthFactor(stage, PlayerProfile.Instance.m_iMatchCount);
        if (m_pLadderText != null) m_pLadderText.Value = StageName(stage);
        return (int)stage;
    }

    /// <summary>The player's health factor of a ladder stage.</summary>
    public static float HealthFactor(ELadderStage stage, int matchCount) => stage switch
    {
        ELadderStage.Silver => 2f,
        ELadderStage.Gold => 1.5f,
        ELadderStage.Platinum or ELadderStage.Diamond or ELadderStage.Master => 1f,
        ELadderStage.Challenger => 0.75f,
        _ => matchCount == 0 ? 4f : 2.25f,
    };

    public static string StageName(ELadderStage stage) => stage switch
    {
        ELadderStage.Silver => LanguageManager.LadderSilverText,
        ELadderStage.Gold => LanguageManager.LadderGoldText,
        ELadderStage.Platinum => LanguageManager.LadderPlatinumText,
        ELadderStage.Diamond => LanguageManager.LadderDiamondText,
        ELadderStage.Master => LanguageManager.LadderMasterText,
        ELadderStage.Challenger => LanguageManager.LadderChallengerText,
        _ => LanguageManager.LadderBronzeText,
    };

    /// <summary>Progress of a score from its stage to the next (0..1 once clamped by the bar).</summary>
    public static float LadderProgress(int score)
    {
        var stage = GameUtility.GetLadderStage(score);
        int s = (int)stage;
        if (stage == ELadderStage.Challenger) return (score - 2430) / 4860f;
        int next = (int)GameUtility.GetNextEnumValue(stage);
        return (float)(score - s) / (next - s);
    }

    /// <summary>Redraws coins and the ladder (after purchases, sales and hero changes). It does not touch
    /// the health factor, so a difficulty chosen in the level select stays.</summary>
    public void RefreshUI()
    {
        var profile = PlayerProfile.Instance;
        int score = profile.m_iLadderScore;
        var stage = GameUtility.GetLadderStage(score);
        if (m_pLadderText != null) m_pLadderText.Value = StageName(stage);
        m_pLadderScoreBarSlider?.SetValueWithoutNotify(LadderProgress(score));
        int index = GameUtility.GetEnumIndex(stage);
        if (m_pLadderScoreImage != null)
        {
            // The stage's emblem, tinted in the stage's colour.
            if (m_pLadderStageSpriteArray.Length > index) m_pLadderScoreImage.Sprite = m_pLadderStageSpriteArray[index];
            if (m_pLadderStageColorArray.Length > index) m_pLadderScoreImage.Color = m_pLadderStageColorArray[index];
        }
        if (m_pLadderScoreText != null) m_pLadderScoreText.Value = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_pCoinText != null) m_pCoinText.Value = profile.m_iCoin.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Hides every panel button whose panel the game does not have; the rest are shown.</summary>
    public void RefreshPanelButtons()
    {
        int shown = 0;
        foreach (var (button, panel) in m_pPanelButtonList)
        {
            bool exists = Engine.Templates.Contains(AssetPathTool.GetUITypePath(panel));
            button.SetActive(exists);
            if (!exists) continue;
            // The shown buttons close up from the top of their column.
            var rt = button.GetComponent<RectTransform>();
            if (rt != null)
                rt.AnchoredPosition = new Vector2(shown / PanelButtonsPerColumn * PanelButtonColumnPitch, -(shown % PanelButtonsPerColumn) * PanelButtonPitch);
            shown++;
        }
        if (m_pPrivateRoomButtonGo?.GetComponent<RectTransform>() is { } room)
            room.AnchoredPosition = new Vector2(shown / PanelButtonsPerColumn * PanelButtonColumnPitch, -(shown % PanelButtonsPerColumn) * PanelButtonPitch);
    }

    /// <summary>Distance between two panel buttons of the left column, in UI units.</summary>
    public const float PanelButtonPitch = 92f;

    /// <summary>Buttons in one column of the left side before the next column starts.</summary>
    public const int PanelButtonsPerColumn = 7;

    /// <summary>Distance between the two columns of panel buttons, in UI units.</summary>
    public const float PanelButtonColumnPitch = 320f;

    /// <summary>An advert button is offered only when its reward has something to grant.</summary>
    public void RefreshADButtons()
    {
        bool item = m_eTrialItemType != EItemType.None && StaticInfo.Instance.GetItemData(m_eTrialItemType) != null;
        bool trial = m_eTrialCharacterType != ECharacterType.None || item;
        if (!trial) m_pLobbyADButtonGo?.SetActive(false);
        if (!item) m_pNewItemADButtonGo?.SetActive(false);
    }

    // ---- the hero on its spots ----

    /// <summary>Shows the selected hero with its default hand items.</summary>
    public void LoadLobbyCharacterPrepare()
    {
        var hero = PersistManager.Instance?.SelectedHero ?? StaticInfo.m_eDefaultCharacterType;
        var data = StaticInfo.Instance.GetCharacterData(hero);
        var items = data?.m_pItemXList != null ? new List<EItemType>(data.m_pItemXList) : new List<EItemType>();
        LoadLobbyCharacter(hero, items, null, true);
    }

    /// <summary>
    /// Shows a character on every display spot, with an item list (one item each, equipped or held as the
    /// flags say) or the spot's own item. The advert-rewarded item of the profile is kept: the match takes it.
    /// </summary>
    public void LoadLobbyCharacter(ECharacterType type, List<EItemType>? items, List<bool>? equipFlags, bool setController)
    {
        if (m_pLobbyCharacterGo != null && !m_pLobbyCharacterGo.IsDestroyed) m_pLobbyCharacterGo.Destroy();
        foreach (var old in m_pLobbyFigureList)
            if (!old.IsDestroyed && old.SceneObject != m_pLobbyCharacterGo) old.SceneObject.Destroy();
        m_pLobbyFigureList.Clear();
        m_pLobbyCharacterGo = null;
        foreach (var spot in m_pLobbyCharacterList)
        {
            if (type != ECharacterType.None) spot.m_eCharacterType = type;
            var template = ResourceCache.LoadResource<Template>(AssetPathTool.GetCharacterTypePath(spot.m_eCharacterType));
            if (template == null) continue;
            var position = spot.m_pTransfrom?.Position ?? Vector3.Zero;
            var rotation = spot.m_pTransfrom?.Rotation ?? Quaternion.Identity;
            var role = template.Instantiate<Role>(position, rotation);
            if (role == null)
            {
                Log.Error($"The character template of {spot.m_eCharacterType} has no role.");
                continue;
            }
            role.Init(FigureId - m_pLobbyFigureList.Count, spot.m_eCharacterType, ETeam.None, position, rotation, false, false, null, null);
            m_pLobbyCharacterGo = role.SceneObject;
            m_pLobbyFigureList.Add(role);
            if (items != null)
            {
                for (int j = 0; j < items.Count; j++)
                {
                    if (items[j] == EItemType.None) continue;
                    role.m_eSimpleLoadItem = items[j];
                    if (equipFlags != null && j < equipFlags.Count)
                    {
                        role.m_bSimpleEquipItem = equipFlags[j];
                        role.m_bSimpleLoadItem = !equipFlags[j];
                    }
                    else
                    {
                        role.m_bSimpleLoadItem = true;
                    }
                    role.m_bDontDestorySimpleLoadItem = true;
                    role.SimpleLoadOrEquipOrBackPackItem(setController);
                }
            }
            else if (spot.m_eItemType != EItemType.None)
            {
                role.m_eSimpleLoadItem = spot.m_eItemType;
                role.m_bDontDestorySimpleLoadItem = true;
                role.m_bSimpleLoadItem = true;
                role.SimpleLoadOrEquipOrBackPackItem(setController);
            }
            role.Enabled = false;
            if (spot.m_pRuntimeAnimatorController != null && role.m_pAnimator is CharacterAnimator view)
                view.Animator.Controller = spot.m_pRuntimeAnimatorController;
        }
    }

    // ---- offers ----

    public void ShopHandle() => ShopItemData.FillLobbyShop(m_pShopItemDataList, GameUtility.GetLadderStage(PlayerProfile.Instance.m_iLadderScore));

    public void TavernHandle() => m_pTavernDataList.Clear();

    public void HeroHandle()
    {
        m_pHeroDataList.Clear();
        _ = new HeroOffer(m_pHeroDataList, ECharacterType.Captain, ECoinType.Coin);
        _ = new HeroOffer(m_pHeroDataList, ECharacterType.BearWarrior, ECoinType.Coin);
        _ = new HeroOffer(m_pHeroDataList, ECharacterType.Chivalrous, ECoinType.Coin);
        _ = new HeroOffer(m_pHeroDataList, ECharacterType.Demon, ECoinType.AD);
        _ = new HeroOffer(m_pHeroDataList, ECharacterType.HeavyKnight, ECoinType.AD);
        _ = new HeroOffer(m_pHeroDataList, ECharacterType.OrcWarrior, ECoinType.Coin);
        _ = new HeroOffer(m_pHeroDataList, ECharacterType.VampireKnight, ECoinType.Coin);
    }

    // ---- starting a match ----

    /// <summary>
    /// The match button. The game has no network play, so a missing network never stops a match. After
    /// 90 s of play an interstitial is asked for (it paces itself); then the match is launched.
    /// </summary>
    public void StartMatch()
    {
        if (GameManager.m_fTime > InterstitialAfterSeconds) ADManager.Instance?.ShowInterstitialAd();
        LaunchMatch();
    }

    /// <summary>Launches once per 10 s: forgets the levels played and loads the world scene, which activates as soon as it has loaded.</summary>
    public void LaunchMatch()
    {
        if (!m_pStartMatchClock.IsExpired()) return;
        m_pStartMatchClock.Restart();
        GameManager.Instance?.GameStart();
        StartRoutine(AsyncLoadScene());
        if (m_pWorldSceneOperation != null) m_pWorldSceneOperation.AllowSceneActivation = true;
    }

    /// <summary>Starts the background load of the world scene with its activation held, and waits for it.</summary>
    public IEnumerator AsyncLoadScene()
    {
        m_pWorldSceneOperation = Engine.Scenes.LoadSceneAsync(GameScenes.World);
        m_pWorldSceneOperation.AllowSceneActivation = false;
        yield return m_pWorldSceneOperation;
    }

    /// <summary>
    /// Tests once whether a network is up. Without one only the adverts are missing: the player is told so
    /// once per run and plays on.
    /// </summary>
    public IEnumerator StartReachabilityTest()
    {
        if (!Engine.Device.IsInternetReachable)
        {
            var notice = GameState.Of(Engine).Get<OfflineNotice>();
            if (!notice.m_bShown)
            {
                notice.m_bShown = true;
                Log.Info("No network is up: adverts are unavailable.");
                UIManager.Instance?.ShowPopMessage(LobbyTexts.AdvertsUnavailableText, 2f, false);
            }
        }
        yield return new WaitSeconds(2f);
    }

    // ---- panel buttons ----

    public void ShowHeroPanel() => UIManager.Instance?.ShowSignalSurface(EUIType.HeroPanel, new object[] { m_pHeroDataList });

    public void ShowTavernPanel()
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.ShowSignalSurface(EUIType.TavernPanel, new object[] { m_pTavernDataList });
        ui.ShowSignalSurface(EUIType.PartnerPanel, new object[] { PersistManager.Instance?.m_pCharacterPersistList ?? new List<CharacterPersist>() });
    }

    public void ShowShopPanel() => ShopPanel.ShowShopPanel(m_pShopItemDataList, LobbyShopId, false);

    public void ShowDepositoryPanel() => UIManager.Instance?.ShowSignalSurface(EUIType.DepositoryPanel, new object[] { false });

    public void ShowSettingPanel() => UIManager.Instance?.ShowSignalSurface(EUIType.SettingPanel, Array.Empty<object>());

    public void ShowLevelSelectPanel() => UIManager.Instance?.ShowSignalSurface(EUIType.LevelSelectPanel, Array.Empty<object>());

    public void ShowBlackSmith() => UIManager.Instance?.ShowSignalSurface(EUIType.BlackSmithPanel, Array.Empty<object>());

    /// <summary>The camp's own work table, with its products.</summary>
    public void ShowWorkTablePanel() => WorkTablePanel.ShowWorkTablePanel(TradeContent.LobbyWorkTable(), false);

    public void ShowDailySignPanel() => UIManager.Instance?.ShowSignalSurface(EUIType.DailySignPanel, Array.Empty<object>());

    public void ShowWeaponDepotPanel() => UIManager.Instance?.ShowSignalSurface(EUIType.WeaponDepotPanel, Array.Empty<object>());

    public void OnRandomName() { }

    public void NotYetOpen() => UIManager.Instance?.ShowPopMessage("暂未开放", 2f, false);

    /// <summary>A match-mode toggle: when on, the mode named like the toggle's object is chosen.</summary>
    public void OnMatchConditionFinishChange(SceneObject toggleObject)
    {
        var toggle = toggleObject.GetComponent<Toggle>();
        if (toggle == null || !toggle.IsOn) return;
        if (GameUtility.TryParseEnum<EMatchConditionFinish>(toggleObject.Name, out var mode) && GameManager.Instance is { } gm)
            gm.m_eMatchConditionFinish = mode;
    }

    // ---- rewarded adverts ----

    public void OnADCharaceter()
    {
        if (GameUtility.IsPrefsTimeReached(ADManager.TrialCharacterTimeKey)) ADManager.Instance?.ADShowReward(ERewardType.TrialCharacter);
        else UIManager.Instance?.ShowPopMessage(LanguageManager.WatchAgainLaterText, 2f, false);
    }

    public void OnADNewItem()
    {
        if (GameUtility.IsPrefsTimeReached(ADManager.NewItemTimeKey)) ADManager.Instance?.ADShowReward(ERewardType.NewItem);
        else UIManager.Instance?.ShowPopMessage(LanguageManager.WatchAgainLaterText, 2f, false);
    }

    public void OnADCoin() => ADManager.Instance?.GetADCoin();

    /// <summary>The trial-character reward: the next match is played with the offered hero and item.</summary>
    public void OnADCharaceterCallback()
    {
        var profile = PlayerProfile.Instance;
        profile.m_eLastCharacterType = m_eTrialCharacterType;
        profile.m_eTrialItemType = m_eTrialItemType;
        m_pLobbyADButtonGo?.SetActive(false);
    }

    /// <summary>The new-item reward: the offered item is stored for the next match.</summary>
    public void OnADNewItemCallback()
    {
        PlayerProfile.Instance.m_eTrialItemType = m_eTrialItemType;
        m_pNewItemADButtonGo?.SetActive(false);
    }
}

/// <summary>Texts of the lobby that the shared text table does not hold.</summary>
public static class LobbyTexts
{
    private static string Pick(string chinese, string english) => LanguageManager.m_eLanguage == ELanguage.Chinese ? chinese : english;

    public static string AdvertsUnavailableText => Pick("网络不可用，暂时无法观看广告", "No network: adverts are unavailable.");
    public static string StartMatchText => Pick("开始游戏", "Start Match");
    public static string BattleModeText => Pick("混战", "Battle");
    public static string FlagModeText => Pick("夺旗", "Flag");
    public static string HeroesText => Pick("英雄", "Heroes");
    public static string TavernText => Pick("酒馆", "Tavern");
    public static string ShopText => Pick("商店", "Shop");
    public static string DepositoryText => Pick("仓库", "Depository");
    public static string BlackSmithText => Pick("铁匠", "Blacksmith");
    public static string LevelSelectText => Pick("选择关卡", "Levels");
    public static string SettingsText => Pick("设置", "Settings");
    public static string TrialHeroText => Pick("试玩英雄", "Trial hero");
    public static string FreeItemText => Pick("免费装备", "Free item");
    public static string FreeCoinsText => Pick("免费金币", "+500 coins");
    public static string SensitivityText => Pick("灵敏度", "Sensitivity");
    public static string QualityText => Pick("画质", "Quality");
    public static string CustomizeButtonsText => Pick("自定义按键", "Customize buttons");
    public static string BackToLobbyText => Pick("返回大厅", "Back to lobby");
    public static string SaveGameText => Pick("保存游戏", "Save game");
    public static string SupportersText => Pick("鸣谢", "Supporters");
    public static string PrivacyPolicyText => Pick("隐私政策", "Privacy policy");
    public static string CloseText => Pick("关闭", "Close");
    public static string DifficultyText => Pick("难度", "Difficulty");
    public static string WatchAdUnlockText => Pick("看广告解锁", "Watch an advert to unlock");
    public static string MakersNoticeText => Pick("感谢你对本游戏的热爱！", "Thank you for playing so keenly! The makers of this game are glad you are here.");
}
