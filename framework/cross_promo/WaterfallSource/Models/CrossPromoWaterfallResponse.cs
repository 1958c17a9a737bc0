namespace Veltrane.CrossPromo.WaterfallSource;

/// <summary>The server's answer for one queue name: per ad unit its queue of items.</summary>
[Serializable]
public class CrossPromoWaterfallResponse
{
    public string productId = "";
    public string productName = "";
    public string waterfallId = "";
    public string queueName = "";
    public List<CrossPromoQueue> queues = [];
}

[Serializable]
public class CrossPromoQueue
{
    public string adUnit = "";
    public List<QueueItem> queue = [];
    public SelectorData? selectorData;
}

[Serializable]
public class QueueItem
{
    public string productName = "";
    public string productId = "";
    public List<QueueAsset>? assets;
    public CrossPromoClickTarget clickTargets = new();
    public CrossPromoAnalytics? analytics;
    public string creativeId = "";
    public string creativeName = "";
    public string deeplink = "";
    public string clickTarget = "";
}

[Serializable]
public class QueueAsset
{
    public string url = "";
    public string adUnitFormat = "";
    public string assetId = "";
    public string originalName = "";
    public string size = "";
    public bool isSplitScreen;
    public bool isMoreGames;
}

/// <summary>The answer of the more-games request: the page and per app its click target and tracking.</summary>
[Serializable]
public class MoreGamesResponse
{
    public string htmlUrl = "";
    public Dictionary<string, CrossPromoClickTarget> clickTargets = new();
    public Dictionary<string, CrossPromoAnalytics> analytics = new();
}
