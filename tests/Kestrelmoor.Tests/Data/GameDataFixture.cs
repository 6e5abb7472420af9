namespace Kestrelmoor.Tests.Data;

/// <summary>Builds the static tables the way the start-up sequence does, in a chosen language.</summary>
internal static class GameDataFixture
{
    public static StaticInfo Build(ELanguage language = ELanguage.English)
    {
        LanguageManager.m_eLanguage = language;
        LanguageManager.Instance.Init();
        StaticInfo.Instance.Init();
        ItemTable.Instance.Init();
        VehicleTable.Instance.Init();
        CharacterTable.Instance.Init();
        return StaticInfo.Instance;
    }

    /// <summary>Runs <paramref name="body"/> with the tables built in Chinese, then restores English ones.</summary>
    public static void InChinese(Action<StaticInfo> body)
    {
        try
        {
            body(Build(ELanguage.Chinese));
        }
        finally
        {
            Build(ELanguage.English);
        }
    }
}
