namespace Veltrane.CrossPromo;

/// <summary>One creative set of an ad: its HTML host page and its video, either of which may be absent.</summary>
public sealed class Content
{
    public const string HtmlAssetKey = "Html";
    public const string VideoAssetKey = "video";

    public Content(Asset? htmlAsset, Asset? videoAsset)
    {
        Assets = new Dictionary<string, Asset?> { [HtmlAssetKey] = htmlAsset, [VideoAssetKey] = videoAsset };
    }

    public Dictionary<string, Asset?> Assets { get; }

    public Asset? HtmlAsset => Assets.GetValueOrDefault(HtmlAssetKey);

    public Asset? VideoAsset => Assets.GetValueOrDefault(VideoAssetKey);

    public bool IsSplitAd => HtmlAsset?.AssetInfo?.isSplitScreen ?? false;

    public bool IsMoreGames => HtmlAsset?.AssetInfo?.isMoreGames ?? false;

    /// <summary>A page alone serves a split or more-games creative; anything else needs a video with an address and no page without one.</summary>
    public bool IsValid
    {
        get
        {
            if (Assets.Count == 0)
                return false;
            if (HtmlAsset is { RemoteUri.Length: > 0 } && (IsSplitAd || IsMoreGames))
                return true;
            if (VideoAsset is not { RemoteUri.Length: > 0 })
                return false;
            return HtmlAsset is null || HtmlAsset.RemoteUri.Length > 0;
        }
    }

    public Dictionary<string, string> RemoteAssets =>
        Assets.Where(a => a.Value is not null).ToDictionary(a => a.Key, a => a.Value!.RemoteUri);
}
