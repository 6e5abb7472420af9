using System.Collections;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Services.Ads;

/// <summary>
/// Runs the game's advert flow over <see cref="AdvertService"/>: it remembers the reward the player asked
/// for, asks for a rewarded advert and grants the reward when the advert reports it earned; it paces the
/// interstitial adverts; it starts the advert service and the banner; and it keeps the objects that exist
/// only while adverts are switched on (<see cref="ADSwitch"/>). It lives on an object of the loading scene
/// that survives scene changes.
/// </summary>
public sealed class ADManager : SingletonComponent<ADManager>
{
    public const string TrialCharacterTimeKey = "TrialCharacterTime";
    public const string NewItemTimeKey = "NewItemTime";
    public const string CoinTimeKey = "CoinTime";

    /// <summary>Seconds of the device clock before the trial character, new item and coin adverts can be watched again.</summary>
    public const double CoolDownSeconds = 60.0;

    /// <summary>Coins paid by the coin advert.</summary>
    public const int CoinReward = 500;

    /// <summary>Game seconds between two interstitials.</summary>
    public const float InterstitialSpacing = 60f;

    /// <summary>Interstitial requests made through <see cref="ADShowFullScreen"/>.</summary>
    public int m_iFullScreenPostpone;

    /// <summary>Objects shown only while adverts are switched on.</summary>
    public readonly List<SceneObject> m_pADSwitchGoList = new();

    /// <summary>The hero a <see cref="ERewardType.GetHero"/> reward grants.</summary>
    public ECharacterType m_eRewardHero;

    /// <summary>Set when a doubled daily sign-in was earned; the sign-in panel reads and clears it.</summary>
    public bool m_bDoubleDailySign;

    /// <summary>Game time of the last interstitial shown; -30 lets the first come at 30 s.</summary>
    public float m_fShowFullScreenTimeMark = -30f;

    /// <summary>The pending reward; None when no rewarded advert is pending.</summary>
    public ERewardType m_eRewardType;

    /// <summary>The level whose unlock the pending <see cref="ERewardType.UnLockLevel"/> advert pays, taken
    /// when the advert was asked for, so browsing on while it plays cannot move the reward to another level.</summary>
    public string m_sUnLockLevelSceneName = string.Empty;

    /// <summary>Makes the manager on an object that survives scene changes.</summary>
    public static ADManager CreatePersistent()
    {
        var go = new SceneObject(nameof(ADManager));
        go.AddComponent<DontDestroy>();
        return go.AddComponent<ADManager>();
    }

    protected override void Start() => StartRoutine(Init());

    /// <summary>Start-up: waits for the configuration and the lobby, then starts the advert service and the banner.</summary>
    public IEnumerator Init()
    {
        while (ServerConfiguration.Instance?.m_pConfig == null) yield return null;
        while (Lobby.Instance == null) yield return null;
        yield return new WaitSeconds(0.2f);
        AdvertService.Instance.Init();
        StartRoutine(ShowBanner(20f));
    }

    /// <summary>Stores the reward and asks for the rewarded advert (which loads one instead when none is there).</summary>
    public void ADShowReward(ERewardType reward)
    {
        m_eRewardType = reward;
        if (reward == ERewardType.UnLockLevel) m_sUnLockLevelSceneName = GameManager.Instance?.m_sSceneNameForShow ?? string.Empty;
        AdvertService.Instance.ShowRewardedAd();
    }

    /// <summary>The coin advert, or the wait message during its cool-down.</summary>
    public void GetADCoin()
    {
        if (GameUtility.IsPrefsTimeReached(CoinTimeKey)) ADShowReward(ERewardType.Coin);
        else UIManager.Instance?.ShowPopMessage(LanguageManager.WatchAgainLaterText, 2f, false);
    }

    /// <summary>The advert was watched to its end: grants the pending reward, then clears it.</summary>
    public void RewardADCallback()
    {
        var reward = m_eRewardType;
        switch (reward)
        {
            case ERewardType.TrialCharacter:
                GameUtility.SetPrefsExpireTime(TrialCharacterTimeKey, CoolDownSeconds);
                Lobby.Instance?.OnADCharaceterCallback();
                break;
            case ERewardType.NewItem:
                GameUtility.SetPrefsExpireTime(NewItemTimeKey, CoolDownSeconds);
                var player = FindLocalPlayer();
                if (player != null) ReloadPlayerItems(player);
                else Lobby.Instance?.OnADNewItemCallback();
                break;
            case ERewardType.UnLockLevel:
                UnLockLevel(m_sUnLockLevelSceneName);
                UIManager.Instance?.RefreshActiveUIBase<LevelSelectPanel>(EUIType.LevelSelectPanel);
                break;
            case ERewardType.Coin:
                GameUtility.SetPrefsExpireTime(CoinTimeKey, CoolDownSeconds);
                var profile = PlayerProfile.Instance;
                profile.AddCoin(CoinReward);
                UIManager.Instance?.ShowPopMessage(LanguageManager.Get500CoinsText, 2f, false);
                Lobby.Instance?.RefreshUI();
                break;
            case ERewardType.GetHero:
                GrantHero();
                UIManager.Instance?.GetActiveUIBase<HeroPanel>(EUIType.HeroPanel)?.BuyHeroCallBack();
                break;
            case ERewardType.DoubleDailySign:
                m_bDoubleDailySign = true;
                UIManager.Instance?.GetUIBase<UIBase>(EUIType.DailySignPanel)?.OnClose();
                break;
            case ERewardType.WeaponDepot:
                WeaponDepotPanel.Instance?.CallBackRewardAD();
                break;
        }
        var instance = Instance;
        if (instance != null)
        {
            instance.m_eRewardType = ERewardType.None;
            instance.m_sUnLockLevelSceneName = string.Empty;
        }
        Engine.Prefs.Save();
    }

    /// <summary>One more watched advert for a level; a level without a record or already unlocked changes nothing.</summary>
    public static bool UnLockLevel(string sceneName)
    {
        var profile = PlayerProfile.Instance;
        if (string.IsNullOrEmpty(sceneName) || !profile.m_pLevelADUnLockDict.TryGetValue(sceneName, out var record)) return false;
        if (record.m_iADCurrentCount >= record.m_iADUnlockCount) return false;
        record.m_iADCurrentCount++;
        profile.SaveLevelADUnLockDict();
        return true;
    }

    /// <summary>The rewarded hero joins the owned heroes and is saved at once, so a crash or quit cannot lose it.</summary>
    private void GrantHero()
    {
        var hero = m_eRewardHero;
        if (hero == ECharacterType.None) return;
        var persist = PersistManager.Instance;
        if (persist != null)
        {
            if (!persist.m_pHeroPersistList.Contains(hero)) persist.m_pHeroPersistList.Add(hero);
            persist.SaveData();
        }
        m_eRewardHero = ECharacterType.None;
    }

    private static Role? FindLocalPlayer()
    {
        if (Match.Instance == null) return null;
        var roles = new List<Role>();
        Engine.Current.FindObjectsOfType(roles);
        foreach (var role in roles)
            if (role.IsLocalPlayer()) return role;
        return null;
    }

    /// <summary>Shown when the new item finds no free quick slot in a match.</summary>
    public static string NewItemNextMatchText => LanguageManager.m_eLanguage == ELanguage.Chinese
        ? "快捷栏已满，新装备将在下一局获得"
        : "The quick slots are full: the new item comes with your next match.";

    /// <summary>
    /// The new item in a match: the advert's item joins what the player carries, in the first free quick
    /// slot, and is taken out. (Making the loadout again from the kind's defaults would throw away a
    /// restored backpack: items bought, crafted or worn, which the next save would then lose.) With no
    /// free quick slot the player is told, and the item waits for the next match's loadout.
    /// </summary>
    private static void ReloadPlayerItems(Role player)
    {
        PlayerProfile.Instance.m_eTrialItemType = LobbyScene.TrialItem;
        int slot = player.TakeRewardedItem();
        if (slot < 0) UIManager.Instance?.ShowPopMessage(NewItemNextMatchText, 2f, true);
        InGamePanel.Instance?.RefreshInfo();
    }

    /// <summary>Interstitial with the postpone counter: only every <paramref name="every"/>-th request
    /// (0: each) and at most one per <see cref="InterstitialSpacing"/> game seconds.</summary>
    public void ADShowFullScreen(int every)
    {
        m_iFullScreenPostpone++;
        if (every != 0 && m_iFullScreenPostpone % every != 0) return;
        ShowInterstitialAd();
    }

    /// <summary>Interstitial without the counter, at most one per <see cref="InterstitialSpacing"/> game seconds.</summary>
    public void ShowInterstitialAd()
    {
        if (GameManager.m_fTime - m_fShowFullScreenTimeMark < InterstitialSpacing) return;
        m_fShowFullScreenTimeMark = GameManager.m_fTime;
        AdvertService.Instance.ShowInterstitialAd();
    }

    public IEnumerator ShowBanner(float seconds)
    {
        yield return new WaitSeconds(seconds);
        AdvertService.Instance.ShowBannerAd();
    }

    public IEnumerator DelayADShowFullScreen(float seconds, int every)
    {
        yield return new WaitSeconds(seconds);
        ADShowFullScreen(every);
    }

    public IEnumerator RepeatDelayADShowFullScreen(float seconds, int every)
    {
        yield return new WaitSeconds(seconds);
        UIManager.Instance?.ShowPopMessage(LanguageManager.AdBreakText, 1.8f, true);
        yield return new WaitSeconds(2f);
        ADShowFullScreen(every);
        StartRoutine(RepeatDelayADShowFullScreen(seconds, every));
    }

    public IEnumerator DelayADShowReward(float seconds, ERewardType reward)
    {
        yield return new WaitSeconds(seconds);
        ADShowReward(reward);
    }

    public IEnumerator Pause(float seconds)
    {
        Time.TimeScale = 0f;
        yield return new WaitRealSeconds(seconds);
        Time.TimeScale = 1f;
    }

    public IEnumerator Mute(float seconds)
    {
        var listener = Engine.FindObjectOfType<AudioListener>();
        if (listener != null) listener.Enabled = false;
        yield return new WaitRealSeconds(seconds);
        listener = Engine.FindObjectOfType<AudioListener>();
        if (listener != null) listener.Enabled = true;
    }

    public void Resume() => Time.TimeScale = 1f;
}

/// <summary>An advert entry point: it registers with the advert manager and hides itself while adverts are off.</summary>
public sealed class ADSwitch : Component
{
    protected override void Start()
    {
        var manager = ADManager.Instance;
        if (manager != null && !manager.m_pADSwitchGoList.Contains(SceneObject)) manager.m_pADSwitchGoList.Add(SceneObject);
        var config = ServerConfiguration.Instance?.m_pConfig;
        if (config != null && !config.m_bShowAD) SceneObject.SetActive(false);
    }

    // The manager outlives the scenes: an entry point leaves its list with its scene, so the list never
    // keeps a finished lobby (and everything its buttons reach) alive.
    protected override void OnDestroy() => ADManager.Instance?.m_pADSwitchGoList.Remove(SceneObject);
}

/// <summary>An image that can be switched on and off; its click does nothing.</summary>
public sealed class NoAd : Component
{
    private Image? m_pImage;
    private bool m_bEnabledImage;

    protected override void Awake()
    {
        m_pImage = GetComponent<Image>();
        m_bEnabledImage = m_pImage?.Enabled ?? false;
    }

    public bool EnabledImage
    {
        set
        {
            if (m_bEnabledImage == value) return;
            m_bEnabledImage = value;
            if (m_pImage != null) m_pImage.Enabled = value;
        }
    }

    public void OnClick() { }
}
