namespace Veltrane.CrossPromo;

/// <summary>An item's tracking lists as the server sends them.</summary>
[Serializable]
public sealed class CrossPromoAnalytics
{
    public List<CrossPromoAnalyticsItem>? onClick;
    public List<CrossPromoAnalyticsItem>? onImpression;
}

/// <summary>One tracking address; a foreground one is where a click lands.</summary>
[Serializable]
public sealed class CrossPromoAnalyticsItem
{
    public string uri = "";
    public string method = "";
    public bool openInForeground;
}
