using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Lobby;

/// <summary>The real game started headless from an empty data folder and walked into the lobby.</summary>
internal sealed class LobbyGame : IDisposable
{
    public LobbyGame(bool consentStored = true, Action<Engine>? beforeStart = null)
    {
        Host = new HeadlessHost();
        if (consentStored) Host.Engine.Prefs.SetInt(Loading.PrivacyPolicyKey, 1);
        beforeStart?.Invoke(Host.Engine);
        Assert.True(GameSetup.Configure(Host.Engine, null, out var problem), problem);
        if (consentStored) EnterLobby();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Kestrelmoor.Ui.LobbyPanels.Lobby Lobby => Kestrelmoor.Ui.LobbyPanels.Lobby.Instance!;
    public UIManager Ui => UIManager.Instance!;

    public void EnterLobby()
    {
        Host.RunUntil(() => Engine.Scenes.ActiveScene.Name == GameScenes.Lobby && Kestrelmoor.Ui.LobbyPanels.Lobby.Instance != null, 5f);
        Host.RunFrames(3);
    }

    /// <summary>Runs until the advert service has loaded its rewarded advert.</summary>
    public void WaitForAdverts()
    {
        Host.RunUntil(() => AdvertService.Instance.m_pRewardedAd?.IsLoaded() == true, 5f);
    }

    /// <summary>Presses the back key for one frame.</summary>
    public void PressBack()
    {
        Host.Input.TapKey(Key.Escape);
        Host.RunFrame();
    }

    public void Dispose()
    {
        LeaveLevel(Host);
        Host.Dispose();
        ResetProcessState();
    }

    /// <summary>A level's HUD listens to the match's static events until it is destroyed: a test that ends
    /// in a level leaves it first, so no listener of a finished host is left behind.</summary>
    public static void LeaveLevel(HeadlessHost host)
    {
        var name = host.Engine.Scenes.ActiveScene.Name;
        if (!GameScenes.Levels.Contains(name) && name != GameScenes.World) return;
        host.Engine.Scenes.LoadScene(GameScenes.Celebrate);
        host.RunFrames(2);
    }

    /// <summary>The profile and the health factors outlive a host; later tests start from their defaults.</summary>
    public static void ResetProcessState()
    {
        PlayerProfile.Instance.m_pLevelADUnLockDict.Clear();
        PlayerProfile.Instance.m_eTrialItemType = EItemType.None;
        PlayerProfile.Instance.m_eLastCharacterType = ECharacterType.None;
        StaticInfo.PlayerHPAdjustment = 1f;
        StaticInfo.RivalHPAdjustment = 1f;
        SettingManager.m_bCustomInputEditing = false;
    }
}
