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

    partial void InitPlayerProfile()
    {
        PlayerProfile.Instance.Init();
        // What the loaders of stored progress had to set aside is told to the player once the profile, the
        // last of them, has run.
        var ui = UIManager.Instance;
        foreach (var text in StoredDataNotices.TakeAll())
            ui?.ShowPopMessage(text, 3f, false);
    }
}
