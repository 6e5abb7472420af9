namespace Kestrelmoor;

// The start-up steps of the save record, the settings and the player profile.
public sealed partial class Loading
{
    partial void InitPersistManager()
    {
        var persist = PersistManager.Instance ?? PersistManager.CreatePersistent();
        persist.Init();
    }

    partial void InitSettingManager() => SettingManager.Instance.Init();

    // What the loaders of stored progress had to set aside is told to the player by the game manager once
    // the scene that follows the loading scene is up (see GameManager.ShowStoredDataNotices).
    partial void InitPlayerProfile() => PlayerProfile.Instance.Init();
}
