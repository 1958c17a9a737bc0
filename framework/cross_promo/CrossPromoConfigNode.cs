/*
 * Holds the house-ad settings: one configuration object per ad unit, gathered in a node that
 * CrossPromoService reads by its key during initialization. The unit classes inherit the default
 * placement and the look-ahead count, and GetConfiguration maps a unit to its object. Field
 * initializers supply the defaults, which also serve when no configuration is found.
 */
namespace Veltrane.CrossPromo;

/// <summary>How the house-ad service looks ahead when downloading a unit's creatives.</summary>
[Serializable]
public class AdUnitConfiguration
{
    public const string DefaultPlacementIdentifier = "default";

    /// <summary>
    /// The placement used when an ad or its availability is asked for without naming one.
    /// </summary>
    public string defaultPlacementIdentifier = DefaultPlacementIdentifier;
    public int adsDownloadedInAdvance = 1;
}

public enum EmbeddedSquareBehaviourOnClick
{
    DoNothing = 0,
    ShowNextVideo = 1,
    Hide = 2,
}

public enum EditorEventBehaviour
{
    SendSuccessEvents = 0,
    SendFailedEvents = 1,
    DoNotSendEvents = 2,
}

[Serializable]
public class EmbeddedSquareAdUnitConfiguration : AdUnitConfiguration
{
    public EmbeddedSquareBehaviourOnClick behaviourOnClick = EmbeddedSquareBehaviourOnClick.ShowNextVideo;
    public float nextVideoDelay = 0.5f;

    /// <summary>
    /// Runs after the base field initializer, so this unit starts at 2 where the others start at 1.
    /// </summary>
    public EmbeddedSquareAdUnitConfiguration() => adsDownloadedInAdvance = 2;
}

[Serializable]
public class BannerAdUnitConfiguration : AdUnitConfiguration;

[Serializable]
public class InterstitialConfiguration : AdUnitConfiguration;

[Serializable]
public class RewardedConfiguration : AdUnitConfiguration;

[Serializable]
public class MoreGamesConfiguration : AdUnitConfiguration;

[Serializable]
public class InteractiveIconsConfiguration : AdUnitConfiguration;

/// <summary>The node "CrossPromo": the waterfall source's type, the refresh period, the units' settings.</summary>
[Serializable]
public class CrossPromoConfigNode : ConfigNode
{
    public const string ConfigNodeKey = "CrossPromo";
    public const string VideoPauseJsCallString = "document.getElementById('main_video').pause();";
    /// <summary>
    /// The queue that stands in for each requested placement while the connection is lost.
    /// </summary>
    public const string OfflineQueueName = "offline";
    public const string DefaultCrossPromoWaterfallSourceType = "Veltrane.CrossPromo.WaterfallSource.CrossPromoWaterfallSource";

    /// <summary>
    /// Resolved by reflection; an empty name is replaced by the default, and a type that is not an
    /// IWaterfallsSource stops the service's initialization.
    /// </summary>
    public string waterfallsSource = DefaultCrossPromoWaterfallSourceType;
    /// <summary>
    /// When false, queues stay unprepared until PrepareQueues is called, and selector requests
    /// return null until then.
    /// </summary>
    public bool prepareQueuesOnInit = true;
    /// <summary>
    /// Converted to seconds for the refresh loop: 12 hours give 43200. Zero or less means no
    /// periodic refresh.
    /// </summary>
    public float waterfallsRefreshDelayHours = 12f;
    public EmbeddedSquareAdUnitConfiguration embeddedSquareConfiguration = new();
    public BannerAdUnitConfiguration bannerConfiguration = new();
    public InterstitialConfiguration interstitialConfiguration = new();
    public RewardedConfiguration rewardedConfiguration = new();
    public MoreGamesConfiguration moreGamesConfiguration = new();
    public InteractiveIconsConfiguration interactiveIconsConfiguration = new();

    /// <summary>Read only on the other mobile platform.</summary>
    public string iosSchemaTranslationUrl = "https://icons.halvessa.example/schemes.csv";

    public int maximumConcurrentDownloads = 3;
    public EditorEventBehaviour editorEventBehaviour = EditorEventBehaviour.SendSuccessEvents;
    /// <summary>
    /// Requested ahead of the offline queue, with duplicates dropped.
    /// </summary>
    public string[] additionalQueues = [];

    public static string ConfigKey => ConfigNodeKey;

    public override string Key => ConfigNodeKey;

    /// <summary>The unit's settings; another value throws naming "adUnit".</summary>
    public AdUnitConfiguration GetConfiguration(AdUnit adUnit) => adUnit switch
    {
        AdUnit.EmbeddedSquare => embeddedSquareConfiguration,
        AdUnit.Banner => bannerConfiguration,
        AdUnit.Interstitial => interstitialConfiguration,
        AdUnit.Rewarded => rewardedConfiguration,
        AdUnit.MoreGames => moreGamesConfiguration,
        AdUnit.InteractiveIcon => interactiveIconsConfiguration,
        _ => throw new ArgumentOutOfRangeException(nameof(adUnit)),
    };
}
