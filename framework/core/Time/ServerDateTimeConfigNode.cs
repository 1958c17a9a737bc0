namespace Veltrane.ServerTime;

/// <summary>Settings of the trusted server time (key "core_time").</summary>
public class ServerDateTimeConfigNode : ConfigNode
{
    public const string ConfigKey = "core_time";
    public const string LogPrefix = "[ServerDateTime]";
    internal const string LegacyHttpsProcessor = "Veltrane.ServerTime.CoreWebRequestTimeRequest";

    public bool useNtpServerDateTimeRequest = true;
    public string httpsRequestURL = "";
    public string httpsRequestProcessor = typeof(EngineWebRequestTimeRequest).FullName!;
    public string spanSource = typeof(EngineTimeSpanSource).FullName!;
    public float startupRetryInterval = 5.0f;
    public int startupRetryAttempts = -1;
    public float manualRetryInterval = 0.25f;
    public int manualRequestRetryAttempts = 2;
    public int timeout = 5;
    public bool updateOnBackFromBackground;
    public string ntpRequestProcessor = typeof(NtpServerTimeRequest).FullName!;

    /// <summary>NTP servers as "host" or "host:port"; empty uses <see cref="NtpServerTimeRequest.Servers"/>.</summary>
    public List<string> ntpServers = new();

    public override string Key => ConfigKey;

    public override bool SupportsGoogleSheets => false;

    /// <summary>Editor correction: the fallback must be HTTPS, and the legacy processor name moves to its successor.</summary>
    public override bool Validate()
    {
        var changed = false;
        if (!string.IsNullOrEmpty(httpsRequestURL) && !httpsRequestURL.Contains("https", StringComparison.Ordinal))
        {
            httpsRequestURL = httpsRequestURL.Replace("http", "https", StringComparison.Ordinal);
            changed = true;
        }
        if (httpsRequestProcessor == LegacyHttpsProcessor)
        {
            httpsRequestProcessor = typeof(HttpClientTimeRequest).FullName!;
            changed = true;
        }
        return changed;
    }
}

/// <summary>The older name of the node; adds nothing.</summary>
public class ServerDateTimeConfig : ServerDateTimeConfigNode
{
}
