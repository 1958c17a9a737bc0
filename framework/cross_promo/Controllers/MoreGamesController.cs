namespace Veltrane.CrossPromo;

/// <summary>
/// The more-games page's controller: keeps the page's address and the apps it lists as the more-games source
/// delivers them; the page itself comes with its own issue.
/// </summary>
public sealed class MoreGamesController : IAdUnitController, IMoreGamesController, IFullscreenAdController
{
    private Dictionary<string, IAdInfo> adInfos = new(StringComparer.Ordinal);

    public string ContentUrl { get; private set; } = "";

    public IReadOnlyDictionary<string, IAdInfo> AdInfos => adInfos;

    public IClickTarget? ClickTarget { get; private set; }

    public bool IsAvailable => !string.IsNullOrEmpty(ContentUrl);

    public bool IsCurrentlyDisplayingFullscreenAd => false;

    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public IAd? GetAdForPlacement(string placement) => null;

    public void SetWaterfallsData(List<WaterfallEntry> entries)
    {
    }

    public bool IsAdAvailableForPlacement(string placement) => IsAvailable;

    public void AdvanceQueue(string placement)
    {
    }

    public void SetMoreGamesData(string contentUrl, Dictionary<string, IAdInfo> infos)
    {
        ContentUrl = contentUrl ?? "";
        adInfos = new Dictionary<string, IAdInfo>(infos, StringComparer.Ordinal);
    }

    public void SetClickTarget(IClickTarget? clickTarget) => ClickTarget = clickTarget;
}
