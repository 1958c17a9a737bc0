namespace Veltrane.Assets.Config;

/// <summary>
/// The "CoreAssets" node: transfer time-out, retention of temporary files, the default server and the configured
/// resources in order.
/// </summary>
public class AssetsConfigNode : ConfigNode
{
    public const string NodeKey = "CoreAssets";

    /// <summary>Milliseconds handed to every file download as its time-out.</summary>
    public int timeout = 60000;

    /// <summary>Days after which a temporary file not accessed is removed at start-up.</summary>
    public int temporaryResourcesRetention = 7;

    public AssetsServerConfig? serverConfig;

    public List<AssetsResource> resources = [];

    [NonSerialized]
    private TimeSpan retentionSpan = TimeSpan.MinValue;

    public override string Key => NodeKey;

    /// <summary>The retention as a time span, computed on first use.</summary>
    public TimeSpan TemporaryResourcesRetentionTimeSpan
    {
        get
        {
            if (retentionSpan == TimeSpan.MinValue)
                retentionSpan = TimeSpan.FromDays(temporaryResourcesRetention);
            return retentionSpan;
        }
    }

    /// <summary>The first resource with this identifier (ordinal); an argument error naming it when there is none.</summary>
    public AssetsResource FindResource(string resourceName) =>
        resources.FirstOrDefault(r => string.Equals(r.identifier, resourceName, StringComparison.Ordinal))
        ?? throw new ArgumentException($"Could not find resource named \"{resourceName}\" in Assets config.");
}

/// <summary>The node's type as the game names it; it adds nothing.</summary>
public class AssetsConfig : AssetsConfigNode
{
}

/// <summary>A server's base URL.</summary>
[Serializable]
public class AssetsServerConfig
{
    public string url = "";
}

/// <summary>A configured resource: the only variant <see cref="defaultVariant"/>, or named <see cref="variants"/>.</summary>
[Serializable]
public class AssetsResource
{
    public string identifier = "";

    public AssetsResourceVariant defaultVariant = new();

    public List<AssetsResourceVariant> variants = [];

    public string Identifier => identifier;

    public List<AssetsResourceVariant> Variants => variants;

    public bool HasVariants => variants is { Count: > 0 };

    public IEnumerable<AssetsResourceVariant> GetVariants() => HasVariants ? variants : [defaultVariant];

    /// <summary>
    /// The default choice: the default variant without named variants, else the first variant (in this resource's
    /// order) among <paramref name="defaultVariants"/>.
    /// </summary>
    public AssetsResourceVariant GetVariant(IReadOnlyCollection<string> defaultVariants)
    {
        if (!HasVariants)
            return defaultVariant;
        return variants.FirstOrDefault(v => defaultVariants.Contains(v.identifier))
            ?? throw new ArgumentException($"Resource with identifier \"{identifier}\" contains at least one variant. None from default variants were found. Use GetVariant with variantName instead.");
    }

    public AssetsResourceVariant GetVariant(string variantIdentifier) =>
        variants.FirstOrDefault(v => v.identifier == variantIdentifier)
        ?? throw new ArgumentException($"Variant with identifier \"{variantIdentifier}\" does not exist in \"{identifier}\" resource.");
}

/// <summary>One downloadable file of a resource.</summary>
[Serializable]
public class AssetsResourceVariant
{
    public string identifier = "";

    /// <summary>A pack that may already be loaded under this name; a bundle load tries it first.</summary>
    public string resourceName = "";

    public uint requiredVersion;

    public string serverRelativePath = "";

    public AssetsServerConfig? customServerConfig;

    public string streamingAssetsPath = "";

    public uint versionInStreamingAssets;

    /// <summary>When set, the SHA-256 (hex) a downloaded file must have; a file that differs is deleted and fails.</summary>
    public string sha256 = "";

    /// <summary>The request downloading this variant now, or none.</summary>
    [NonSerialized]
    public AssetRequest? DownloadRequest;

    public bool IsDownloading => DownloadRequest is not null;

    /// <summary>The variant's own server when it has a URL, else <paramref name="fallback"/>.</summary>
    public AssetsServerConfig? ServerOr(AssetsServerConfig? fallback) =>
        customServerConfig is { url.Length: > 0 } ? customServerConfig : fallback;
}

/// <summary>Editor drop-down over "CoreAssets/resources" by identifier; nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AssetsResourceSelectorAttribute : Attribute
{
    public string ConfigPath => "CoreAssets/resources";

    public string DisplayField => "identifier";
}

/// <summary>Editor drop-down of variant identifiers; its list starts empty and nothing fills it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AssetsResourceVariantSelectorAttribute : Attribute
{
    private List<string>? elements;

    public List<string> Elements => elements ??= [];
}
