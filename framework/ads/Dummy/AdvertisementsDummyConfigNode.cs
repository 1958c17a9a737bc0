/*
 * Holds the settings of the emulated ads and resolves them by unit type and source. GetAdConfig
 * first takes the unit's collection from GetAdUnitCollection and then the source's entry in it,
 * while CreateAdShowerInstance picks its template by source alone, through TemplateName. For the
 * four units listed, the configurations handed out are the node's own objects, so a change made
 * through one is seen by later readers.
 */
using Runtime.Content;

namespace Veltrane.Advertisements.Dummy;

/// <summary>
/// The node "AdvertisementsDummyConfigNode": the behaviour of every emulated provider, per ad unit and source, the
/// templates of the fullscreen test ads and whether rewarded test ads reward.
/// </summary>
[Serializable]
public class AdvertisementsDummyConfigNode : ConfigNode
{
    public const string ConfigKey = "AdvertisementsDummyConfigNode";

    public string mediationTemplateName = "CanvasDummyAd";
    public string crossPromoTemplateName = "AdPlayerCanvasTemplate";
    public string openRtbTemplateName = "AdvertisementsDummyOpenRTB";
    public bool rewardsGranted = true;
    public bool useOnDevice;

    /// <summary>
    /// With sets the header and colour only, so the other values keep the defaults of
    /// DummyAdConfiguration, such as a duration of 3 seconds. The field's type matters: GetAdConfig
    /// finds an OpenRTB entry only in this derived collection.
    /// </summary>
    public AdUnitConfigCollectionWithOpenRtb rewardedConfiguration = new()
    {
        crossPromo = DummyAdConfiguration.With("CrossPromotion Rewarded", 0.9f, 0f, 0f),
        mediation = DummyAdConfiguration.With("Mediation Rewarded", 0.5f, 0.2f, 0.7f),
        openRtb = DummyAdConfiguration.With("OpenRTB Rewarded", 0.3f, 0.5f, 0.9f),
    };

    public AdUnitConfigCollection interstitialConfiguration = new()
    {
        crossPromo = DummyAdConfiguration.With("CrossPromotion Interstitial", 0.9f, 0.3f, 0f),
        mediation = DummyAdConfiguration.With("Mediation Interstitial", 0.3f, 0.4f, 0.5f),
    };

    public AdUnitConfigCollection bannerConfiguration = new()
    {
        crossPromo = DummyAdConfiguration.With("CrossPromotion Banner", 0.5f, 0.1f, 0f),
        mediation = DummyAdConfiguration.With("Mediation Banner", 0f, 0.3f, 0.5f),
    };

    /// <summary>
    /// The fourth argument is the alpha, 0.8 here; the units above leave it out and get 1.
    /// </summary>
    public AdUnitConfigCollection appOpenConfiguration = new()
    {
        crossPromo = DummyAdConfiguration.With("CrossPromotion App Open", 0.2f, 0.6f, 0.9f, 0.8f),
        mediation = DummyAdConfiguration.With("Mediation App Open Ad", 0.9f, 0.9f, 0f, 0.8f),
    };

    /// <summary>
    /// Read by AdvertisementsDummyUI when it awakes: the template's first child is scaled to 0.5
    /// and moved by a random offset.
    /// </summary>
    public bool runFullscreenAdsHalfScale;

    public override string Key => ConfigKey;

    /// <summary>The collection of unit <typeparamref name="T"/>; a new empty one for a unit without emulated sources.</summary>
    public AdUnitConfigCollection GetAdUnitCollection<T>() where T : IAdResult => typeof(T) switch
    {
        // The types are compared for equality, so a type that merely implements or extends one of
        // these interfaces gets the empty collection.
        var t when t == typeof(IInterstitialAdResult) => interstitialConfiguration,
        var t when t == typeof(IRewardedAdResult) => rewardedConfiguration,
        var t when t == typeof(IBannerAdResult) => bannerConfiguration,
        var t when t == typeof(IAppOpenAdResult) => appOpenConfiguration,
        _ => new AdUnitConfigCollection(),
    };

    /// <summary>The configuration of one source of unit <typeparamref name="T"/>, or null (logged) for an OpenRTB source the unit lacks.</summary>
    public DummyAdConfiguration? GetAdConfig<T>(EmulatedProviderType providerType) where T : IAdResult
    {
        var collection = GetAdUnitCollection<T>();
        switch (providerType)
        {
            case EmulatedProviderType.Mediation:
                return collection.mediation;
            case EmulatedProviderType.CrossPromotion:
                return collection.crossPromo;
            // Matches on the collection's runtime type: IRewardedAdResult yields its openRtb
            // entry, while IBannerAdResult falls through to the error and null. The two cases
            // above need no such test, and for an unlisted unit they return a default
            // configuration headed "AdUnit not entered".
            case EmulatedProviderType.OpenRtb when collection is AdUnitConfigCollectionWithOpenRtb withOpenRtb:
                return withOpenRtb.openRtb;
            default:
                Log.Error("[Advertisements Dummy Provider] OpenRTB configuration not found");
                return null;
        }
    }

    /// <summary>
    /// A value outside the enum gets the mediation template here, whereas GetAdConfig answers it
    /// with null.
    /// </summary>
    public string TemplateName(EmulatedProviderType providerType) => providerType switch
    {
        EmulatedProviderType.CrossPromotion => crossPromoTemplateName,
        EmulatedProviderType.OpenRtb => openRtbTemplateName,
        _ => mediationTemplateName,
    };

    /// <summary>A new, inactive instance of the source's fullscreen template; null (logged) when the template is missing or lacks its component.</summary>
    public AdvertisementsDummyUI? CreateAdShowerInstance<T>(EmulatedProviderType providerType) where T : IAdResult
    {
        var name = TemplateName(providerType);
        var resources = Runtime.Engine.Current.Resources;
        // Checked before loading, so a wrong template name ends in a logged null and the load
        // below can assume a result.
        if (!resources.Exists(name, typeof(Template)))
        {
            Log.ErrorFormat("[Advertisements Dummy Provider] The template \"{0}\" of the {1} test ads is missing.", name, providerType);
            return null;
        }
        var instance = resources.Load<Template>(name)!.Instantiate();
        instance.Name = "Canvas Dummy Ad " + typeof(T).Name;
        // Kept inactive until AdvertisementsDummyUI.ShowAd activates it and starts its display
        // routine.
        instance.SetActive(false);
        if (instance.GetComponent<AdvertisementsDummyUI>() is { } ui)
            return ui;
        Log.ErrorFormat("[Advertisements Dummy Provider] The template \"{0}\" has no {1} on its root.", name, nameof(AdvertisementsDummyUI));
        // The instance already exists at this point; returning without destroying it would leave
        // an inactive object that no caller can reach.
        Runtime.Scenes.GameObject.Destroy(instance);
        return null;
    }
}
