using System.Text.Json;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Services;

/// <summary>
/// The product's own details that the app services show or open: the display name, the developer and the
/// contact address named in the privacy policy, the sponsorship page and the policy's effective date.
/// They are settings shipped in the content folder ("Settings/AppInfo"), not constants in code; a missing
/// or unreadable settings file gives the defaults below with a warning.
/// </summary>
public sealed class AppInfo
{
    public const string ContentPath = "Settings/AppInfo";

    public string DisplayName { get; init; } = StaticInfo.GameNameEN;
    public string DeveloperName { get; init; } = "the Kestrel Moor developers";
    public string ContactAddress { get; init; } = "";
    public string SponsorPageUrl { get; init; } = "";
    public string PolicyEffectiveDate { get; init; } = "";

    /// <summary>The build's own version number, the same on every platform; the configuration gate compares
    /// it with the newest version the configuration names.</summary>
    public int BuildVersion { get; init; } = DefaultBuildVersion;

    /// <summary>The build version used when the settings name none.</summary>
    public const int DefaultBuildVersion = 999;

    /// <summary>The settings of an engine's content, read once per engine.</summary>
    public static AppInfo Get(Engine engine)
        => GameState.Of(engine).Get(() => Load(engine.Content.Contains(ContentPath) ? engine.Content.LoadText(ContentPath) : null));

    /// <summary>Reads the settings text; anything missing or malformed keeps its default.</summary>
    public static AppInfo Load(string? json)
    {
        var defaults = new AppInfo();
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Warning($"App settings '{ContentPath}' are missing; the defaults are used.");
            return defaults;
        }
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"App settings '{ContentPath}' are not a JSON object; the defaults are used.");
                return defaults;
            }
            var root = doc.RootElement;
            return new AppInfo
            {
                DisplayName = Read(root, nameof(DisplayName), defaults.DisplayName),
                DeveloperName = Read(root, nameof(DeveloperName), defaults.DeveloperName),
                ContactAddress = Read(root, nameof(ContactAddress), defaults.ContactAddress),
                SponsorPageUrl = Read(root, nameof(SponsorPageUrl), defaults.SponsorPageUrl),
                PolicyEffectiveDate = Read(root, nameof(PolicyEffectiveDate), defaults.PolicyEffectiveDate),
                BuildVersion = ReadInt(root, nameof(BuildVersion), defaults.BuildVersion),
            };
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning($"App settings '{ContentPath}' could not be read ({ex.Message}); the defaults are used.");
            return defaults;
        }
    }

    private static int ReadInt(JsonElement root, string name, int fallback)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        Log.Warning($"App settings '{ContentPath}': '{name}' is not a whole number; {fallback} is used.");
        return fallback;
    }

    private static string Read(JsonElement root, string name, string fallback)
        => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())
            ? v.GetString()!.Trim()
            : fallback;
}
