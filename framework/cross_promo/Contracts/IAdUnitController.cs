namespace Veltrane.CrossPromo;

/// <summary>The house-ad controller of one unit: its placement queues and the ads it hands out.</summary>
public interface IAdUnitController
{
    bool IsAvailable { get; }

    void Initialize();

    void Deinitialize();

    IAd? GetAdForPlacement(string placement);

    void SetWaterfallsData(List<WaterfallEntry> entries);

    bool IsAdAvailableForPlacement(string placement);

    void AdvanceQueue(string placement);
}

/// <summary>A controller whose ads cover the screen.</summary>
public interface IFullscreenAdController
{
    bool IsCurrentlyDisplayingFullscreenAd { get; }
}

/// <summary>The more-games page's controller: the page's address and the apps it lists.</summary>
public interface IMoreGamesController
{
    void SetMoreGamesData(string contentUrl, Dictionary<string, IAdInfo> adInfos);

    void SetClickTarget(IClickTarget? clickTarget);
}
