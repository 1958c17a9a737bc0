namespace Veltrane.CrossPromo;

/// <summary>One creative file: where it is on the server and, once downloaded, on disk.</summary>
public sealed class Asset
{
    public string LocalUri { get; set; } = "";

    public string RemoteUri { get; set; } = "";

    public AssetInfo? AssetInfo { get; set; }

    /// <summary>Nothing to download, or downloaded.</summary>
    public bool IsReady => string.IsNullOrEmpty(RemoteUri) || !string.IsNullOrEmpty(LocalUri);
}

/// <summary>What the server says about a creative file.</summary>
[Serializable]
public sealed class AssetInfo
{
    public string adUnitFormat = "";
    public string assetId = "";
    public string originalName = "";
    public string size = "";
    public bool isSplitScreen;
    public bool isMoreGames;
}
