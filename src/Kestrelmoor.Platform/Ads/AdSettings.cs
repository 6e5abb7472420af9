using System.Text.Json;

namespace Kestrelmoor.Platform.Ads;

/// <summary>
/// The advertising identities: the application id ("publisher~number") and one unit id
/// ("publisher/number") each for the banner, the interstitial and the rewarded advert. They are
/// configuration, read from a content asset, never written into code.
/// </summary>
public sealed record AdSettings
{
    public static readonly AdSettings Empty = new();

    public string AppId { get; init; } = "";

    public string BannerUnitId { get; init; } = "";

    public string InterstitialUnitId { get; init; } = "";

    public string RewardedUnitId { get; init; } = "";

    /// <summary>
    /// Reads settings from JSON such as
    /// <c>{ "appId": "pub-1~2", "bannerUnitId": "pub-1/3", "interstitialUnitId": "pub-1/4", "rewardedUnitId": "pub-1/5" }</c>.
    /// Unreadable text gives <see cref="Empty"/> and a problem; ids of the wrong form are kept and reported.
    /// </summary>
    public static AdSettings Parse(string json, string source, out List<string> problems)
    {
        try
        {
            return ParseText(json, source, out problems);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            // JSON whose strings are not text (a lone surrogate escape) reads as no settings.
            problems = [$"{source}: could not be read: {e.Message}"];
            return Empty;
        }
    }

    private static AdSettings ParseText(string json, string source, out List<string> problems)
    {
        problems = [];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problems.Add($"{source}: not valid JSON: {e.Message}");
            return Empty;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"{source}: expected a JSON object");
                return Empty;
            }
            string appId = "", banner = "", interstitial = "", rewarded = "";
            foreach (var p in document.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                {
                    problems.Add($"{source}: \"{p.Name}\" must be a string");
                    continue;
                }
                var text = p.Value.GetString()!;
                switch (p.Name)
                {
                    case "appId": appId = text; break;
                    case "bannerUnitId": banner = text; break;
                    case "interstitialUnitId": interstitial = text; break;
                    case "rewardedUnitId": rewarded = text; break;
                    default: problems.Add($"{source}: unknown key \"{p.Name}\""); break;
                }
            }
            var settings = new AdSettings { AppId = appId, BannerUnitId = banner, InterstitialUnitId = interstitial, RewardedUnitId = rewarded };
            foreach (var problem in settings.Validate())
            {
                problems.Add($"{source}: {problem}");
            }
            return settings;
        }
    }

    /// <summary>Loads settings from a content asset; problems are logged as warnings.</summary>
    public static AdSettings Load(ContentStore content, string resourcePath)
    {
        var text = content.LoadText(resourcePath);
        if (text is null)
        {
            return Empty;
        }
        var settings = Parse(text, resourcePath, out var problems);
        foreach (var problem in problems)
        {
            Log.Warning(problem);
        }
        return settings;
    }

    /// <summary>Checks the forms of the four ids.</summary>
    public IEnumerable<string> Validate()
    {
        if (!HasForm(AppId, '~')) yield return $"application id \"{AppId}\" is not of the form publisher~number";
        if (!HasForm(BannerUnitId, '/')) yield return $"banner unit id \"{BannerUnitId}\" is not of the form publisher/number";
        if (!HasForm(InterstitialUnitId, '/')) yield return $"interstitial unit id \"{InterstitialUnitId}\" is not of the form publisher/number";
        if (!HasForm(RewardedUnitId, '/')) yield return $"rewarded unit id \"{RewardedUnitId}\" is not of the form publisher/number";
    }

    private static bool HasForm(string id, char separator)
    {
        var at = id.LastIndexOf(separator);
        return at > 0 && at < id.Length - 1 && id[(at + 1)..].All(char.IsAsciiDigit);
    }
}

/// <summary>How the stand-in behaves; headless values let tests walk every path.</summary>
public sealed class AdStandInOptions
{
    /// <summary>Frames from <see cref="AdvertisingSdk.Initialize(Action{AdInitializationStatus})"/> to its completion callback.</summary>
    public int InitializationFrames { get; set; } = 2;

    /// <summary>Frames from a load request to its loaded (or failed) report.</summary>
    public int LoadFrames { get; set; } = 3;

    /// <summary>When set, every load reports failure (no advert to be had).</summary>
    public bool FailLoads { get; set; }

    /// <summary>
    /// Whether the headless host's stand-in viewer watches a rewarded advert to the end (earning) or closes
    /// it at once; the window's player decides for themselves.
    /// </summary>
    public bool StandInWatchesToEnd { get; set; } = true;

    /// <summary>Seconds of a full-screen advert's countdown on game time, in every host (a rewarded advert earns when it runs out).</summary>
    public float CountdownSeconds { get; set; } = 5f;

    /// <summary>The reward an earned rewarded advert reports.</summary>
    public AdReward Reward { get; set; } = new("Reward", 1);
}

public readonly record struct AdReward(string Type, double Amount);

public readonly record struct AdInitializationStatus(bool IsReady);

public enum AdPosition
{
    Top,
    Bottom,
}
