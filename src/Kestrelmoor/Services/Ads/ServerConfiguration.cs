using System.Collections;
using System.Text.Json;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Services.Ads;

/// <summary>
/// The configuration gate: turns the configuration text into the <see cref="Config"/> in force, which
/// switches the advert entry points on or off and can demand a newer build. A build older than the
/// configured version can only update (open the download page, then quit) or quit. The build's own version
/// comes from the product settings (<see cref="AppInfo.BuildVersion"/>), the same on every platform. Until
/// the gate has run, <see cref="m_pConfig"/> is null and the advert manager waits.
/// </summary>
public sealed class ServerConfiguration : SingletonComponent<ServerConfiguration>
{
    /// <summary>Text of the update dialog (the same in both languages).</summary>
    public const string UpdateText = "客户端版本过低，请重新下载";

    /// <summary>The configuration in force; null until the gate has run.</summary>
    public Config? m_pConfig;

    /// <summary>The configuration text last parsed.</summary>
    public string m_sResultJson = string.Empty;

    /// <summary>Not read.</summary>
    public string m_sSpare = string.Empty;

    /// <summary>The configuration text; empty unless one is supplied before the gate runs.</summary>
    public string m_sConfigText = string.Empty;

    // The advertising ids, filled from the advertising settings by the advert service.
    // Per-run values kept in the engine's game state, so each engine has its own.
    internal sealed class ServerConfigurationRun
    {
        public static ServerConfigurationRun Of => GameState.Current.Get<ServerConfigurationRun>();
        public string m_sAppID = string.Empty;
        public string m_sBannerId = string.Empty;
        public string m_sFullScreenId = string.Empty;
        public string m_sVideoId = string.Empty;
        public string m_sInterstitialId = string.Empty;
    }

    public static string m_sAppID { get => ServerConfigurationRun.Of.m_sAppID; set => ServerConfigurationRun.Of.m_sAppID = value; }
    public static string m_sBannerId { get => ServerConfigurationRun.Of.m_sBannerId; set => ServerConfigurationRun.Of.m_sBannerId = value; }
    public static string m_sFullScreenId { get => ServerConfigurationRun.Of.m_sFullScreenId; set => ServerConfigurationRun.Of.m_sFullScreenId = value; }
    public static string m_sVideoId { get => ServerConfigurationRun.Of.m_sVideoId; set => ServerConfigurationRun.Of.m_sVideoId = value; }
    public static string m_sInterstitialId { get => ServerConfigurationRun.Of.m_sInterstitialId; set => ServerConfigurationRun.Of.m_sInterstitialId = value; }

    /// <summary>Makes the gate on an object that survives scene changes.</summary>
    public static ServerConfiguration CreatePersistent()
    {
        var go = new SceneObject(nameof(ServerConfiguration));
        go.AddComponent<DontDestroy>();
        return go.AddComponent<ServerConfiguration>();
    }

    protected override void OnSingletonAwake() => m_pConfig = null;

    /// <summary>Content path of a configuration text shipped with the game; none is shipped, so the gate's
    /// own record (adverts on, no version demand) is in force unless one is added there.</summary>
    public const string ConfigPath = "Settings/Configuration";

    /// <summary>The configuration has been applied (by the start-up or by <see cref="EnsureApplied"/>).</summary>
    public bool m_bApplied;

    protected override void Start() => StartRoutine(LoadWebJsonConfig());

    /// <summary>
    /// Applies the configuration now unless that was done already, and returns the gate. The start-up asks
    /// it before the lobby loads, so a version demand is known while the loading scene still stands.
    /// </summary>
    public ServerConfiguration EnsureApplied()
    {
        if (m_bApplied) return this;
        if (string.IsNullOrEmpty(m_sConfigText) && Engine.Content.Contains(ConfigPath))
            m_sConfigText = Engine.Content.LoadText(ConfigPath) ?? string.Empty;
        ApplyConfigText(m_sConfigText);
        return this;
    }

    /// <summary>The configuration in force names a newer version than this build: the player may only update or quit.</summary>
    public bool DemandsUpdate => m_pConfig != null && BuildVersion < m_pConfig.m_iVersion;

    /// <summary>The build's own version number.</summary>
    public int BuildVersion => AppInfo.Get(Engine).BuildVersion;

    /// <summary>Parses the configuration text and applies it: the advert switch and the version demand.</summary>
    public IEnumerator LoadWebJsonConfig()
    {
        EnsureApplied();
        yield return null;
    }

    /// <summary>
    /// Applies a configuration text. A text that is empty or cannot be read leaves the gate with its own
    /// record (adverts on, no version demand), the latter with a log line.
    /// </summary>
    public void ApplyConfigText(string? text)
    {
        m_bApplied = true;
        m_sResultJson = text ?? string.Empty;
        var config = TryParse(m_sResultJson);
        if (config == null)
        {
            m_pConfig = new Config();
            return;
        }
        m_pConfig = config;
        var manager = ADManager.Instance;
        if (manager != null)
        {
            foreach (var go in manager.m_pADSwitchGoList)
                if (go != null && !go.IsDestroyed) go.SetActive(config.m_bShowAD);
        }
        if (BuildVersion < config.m_iVersion)
            UIManager.Instance?.ShowDialog(UpdateText, OnUpdateYes, OnUpdateNo);
    }

    /// <summary>The record of a configuration text, or null for an empty, malformed or unreadable one (logged).</summary>
    public static Config? TryParse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("The configuration is not a JSON object; the defaults are used.");
                return null;
            }
            var root = doc.RootElement;
            var config = new Config();
            if (root.TryGetProperty(nameof(Config.m_sDownloadURL), out var url))
            {
                if (url.ValueKind != JsonValueKind.String) return Malformed(nameof(Config.m_sDownloadURL));
                config.m_sDownloadURL = url.GetString() ?? string.Empty;
            }
            if (root.TryGetProperty(nameof(Config.m_iVersion), out var version))
            {
                if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v)) return Malformed(nameof(Config.m_iVersion));
                config.m_iVersion = v;
            }
            if (root.TryGetProperty(nameof(Config.m_bShowAD), out var show))
            {
                if (show.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Malformed(nameof(Config.m_bShowAD));
                config.m_bShowAD = show.GetBoolean();
            }
            if (root.TryGetProperty(nameof(Config.m_iFullScreenPostpone), out var postpone))
            {
                if (postpone.ValueKind != JsonValueKind.Number || !postpone.TryGetInt32(out int p)) return Malformed(nameof(Config.m_iFullScreenPostpone));
                config.m_iFullScreenPostpone = p;
            }
            return config;
        }
        catch (Exception ex)
        {
            // Not only broken JSON: a text that is not valid Unicode (a lone surrogate escape) fails when a
            // value is read. Whatever stops the reading, the gate keeps its own record.
            Log.Warning($"The configuration could not be read ({ex.Message}); the defaults are used.");
            return null;
        }
    }

    private static Config? Malformed(string key)
    {
        Log.Warning($"The configuration's '{key}' has the wrong kind of value; the defaults are used.");
        return null;
    }

    /// <summary>Update: opens the download page when it is an https address, then quits.</summary>
    public void OnUpdateYes()
    {
        var url = m_pConfig?.m_sDownloadURL ?? string.Empty;
        if (IsHttpsAddress(url)) Engine.Device.OpenUrl(url);
        else if (url.Length > 0) Log.Warning($"The configured download address '{url}' is not an https address; it is not opened.");
        Engine.Device.Quit();
    }

    public void OnUpdateNo() => Engine.Device.Quit();

    public static bool IsHttpsAddress(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host);
}
