using Kestrelmoor.Platform;

namespace Kestrelmoor.Services;

/// <summary>
/// The privacy policy shown on the consent panel, in English and Chinese, from the content folder
/// ("Text/PrivacyPolicy_en", "Text/PrivacyPolicy_zh"). The texts name the game, the developer, the contact
/// address, the date the policy takes effect and the folder where this device keeps the game's data;
/// those come from the app settings and the running engine, filled into the placeholders {0} to {5}.
/// </summary>
public static class PrivacyPolicyText
{
    public const string EnglishPath = "Text/PrivacyPolicy_en";
    public const string ChinesePath = "Text/PrivacyPolicy_zh";

    /// <summary>The policy in Chinese or English with its placeholders filled.</summary>
    public static string Build(Engine engine, AppInfo info, bool chinese)
    {
        string path = chinese ? ChinesePath : EnglishPath;
        string? template = engine.Content.Contains(path) ? engine.Content.LoadText(path) : null;
        if (template == null)
        {
            Log.Error($"The privacy policy text '{path}' is missing from the content folder.");
            return string.Empty;
        }
        return Fill(template, info, engine.Prefs.Folder);
    }

    /// <summary>
    /// Fills {0} and {1} with the display name, {2} with the developer, {3} with the contact address,
    /// {4} with the effective date and {5} with the data folder. Other braces are left as they are.
    /// </summary>
    public static string Fill(string template, AppInfo info, string dataFolder)
        => template
            .Replace("{0}", info.DisplayName, StringComparison.Ordinal)
            .Replace("{1}", info.DisplayName, StringComparison.Ordinal)
            .Replace("{2}", info.DeveloperName, StringComparison.Ordinal)
            .Replace("{3}", info.ContactAddress, StringComparison.Ordinal)
            .Replace("{4}", info.PolicyEffectiveDate, StringComparison.Ordinal)
            .Replace("{5}", dataFolder, StringComparison.Ordinal);
}
