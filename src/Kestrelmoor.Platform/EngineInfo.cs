namespace Kestrelmoor.Platform;

/// <summary>Identity of the engine layer.</summary>
public static class EngineInfo
{
    public const string ProductName = "Kestrelmoor";
}
