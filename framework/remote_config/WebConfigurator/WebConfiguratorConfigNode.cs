using Veltrane.Platform;

namespace Veltrane.WebConfigurator;

/// <summary>The node "ConfigServiceConfigNode": where the web configurator is and how this build asks it for its diff.</summary>
[Serializable]
public class WebConfiguratorConfigNode : ConfigNode
{
    public const string ConfigKey = "ConfigServiceConfigNode";

    /// <summary>Uploaded version configurations, one per platform.</summary>
    public List<PlatformVersionConfig>? platformVersionConfigs;

    public bool useEditorPlatform;
    public bool downloadExperimentsInEditor;
    public bool uploadConfigOnBuild = true;
    public bool useCustomVersionName;
    public string? customVersionName;

    /// <summary>The application's id in the web configurator.</summary>
    public string panelApplicationId = "";

    public WebRequestConfiguration webRequestConfiguration = new();

    /// <summary>Wait until legal consent has been asked before downloading.</summary>
    public bool waitForConsentBeforeDiffDownload = true;

    /// <summary>Let the Firebase flag "ENABLE_NEMBRIK_REMOTE_CONFIG" switch the download off.</summary>
    public bool enableFirebaseFallback;

    public override string Key => ConfigKey;

    /// <summary>There are no editor runs: always false.</summary>
    public bool DownloadExperimentsInEditor => false;

    public string PlatformName => PlatformInfo.CurrentPlatformName;

    public string ApplicationVersionName
    {
        get => useCustomVersionName ? customVersionName ?? "" : EngineBinding.Engine.Device.ApplicationVersion;
        set => customVersionName = value;
    }

    /// <summary>The uuid of the platform's version configuration, only when it was uploaded for exactly this version.</summary>
    public string? GetVersionConfigUuid(string platformName)
    {
        var entry = platformVersionConfigs?.FirstOrDefault(c => c is not null && c.platformName == platformName);
        return entry is not null && entry.versionName == ApplicationVersionName ? entry.platformVersionConfigUuid : null;
    }

    /// <summary>Records the uploaded version configuration of a platform (build tooling).</summary>
    public void SetVersionConfigUuid(string platformName, string versionName, string versionConfigUuid)
    {
        platformVersionConfigs ??= new List<PlatformVersionConfig>();
        var entry = platformVersionConfigs.FirstOrDefault(c => c is not null && c.platformName == platformName);
        if (entry is null)
            platformVersionConfigs.Add(entry = new PlatformVersionConfig { platformName = platformName });
        entry.platformVersionConfigUuid = versionConfigUuid;
        entry.versionName = versionName;
    }
}

/// <summary>One uploaded version configuration.</summary>
[Serializable]
public class PlatformVersionConfig
{
    public string? platformName;
    public string? versionName;
    public string? platformVersionConfigUuid;
}

/// <summary>Where and how the diff is asked for.</summary>
[Serializable]
public class WebRequestConfiguration
{
    /// <summary>The base address, ending with "/api/v1/"; the game writes its backend's at start.</summary>
    public string requestUrl = "https://web-configurator.halvessa.example/api/v1/";
    public string getDiffEndpoint = "runtime/get-diff";
    public string getDiffByNameEndpoint = "runtime/get-diff-by-name";
    public int timeoutSeconds = 10;
}
