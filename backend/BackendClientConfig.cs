using Veltrane;

namespace Tarvik.Backend;

/// <summary>The backend facade's configuration node "BackendClientConfig".</summary>
[Serializable]
public class BackendClientConfig : ConfigNode
{
    public const string ConfigKey = "BackendClientConfig";

    /// <summary>When true, features read their own configuration nodes on first use instead of at their start.</summary>
    public bool allowLazyConfigInitialization;

    /// <summary>In the engine's development environment, log in with the device identity directly.</summary>
    public bool forceDeviceIdLoginInEditor = true;

    /// <summary>Sent as "serverVersion" with every cloud call.</summary>
    public int serverVersion;

    /// <summary>Seconds between timed refreshes.</summary>
    public float intervalDataRefresh = 10f;

    /// <summary>Ask for compressed replies when the platform can decompress them.</summary>
    public bool allowCompression;

    /// <summary>Refreshes in a row asking for "UserData" from which an error is logged.</summary>
    public int intervalRefreshUserDataRequestsHistoryLength = 5;

    public override string Key => ConfigKey;

    public override bool SupportsGoogleSheets => false;
}
