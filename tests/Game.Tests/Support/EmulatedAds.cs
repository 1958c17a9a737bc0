using Ads.Services;
using Veltrane.Advertisements;
using Veltrane.Advertisements.Dummy;

namespace Game.Tests.Support;

using Core = Veltrane.Core;

/// <summary>
/// The real ad stack over the emulated network, as the game runs it: the framework's ad service with the emulated
/// providers and the first-ready selector, the video-ads wrapper and its proxy, and the two policies. A test adds
/// <see cref="Services"/> to its rig, <see cref="Nodes"/> to its configuration, copies the test-ad templates with
/// <see cref="CopyTemplates"/> and binds the wrapper (<see cref="Bind"/>) as the start-up step does.
/// </summary>
public static class EmulatedAds
{
    public static readonly Type[] Services =
        [typeof(AdvertisementsService), typeof(VideoAdsWrapperService), typeof(VideoAdsProxyService), typeof(InterstitialsProxyService), typeof(RewardedVideosProxyService)];

    /// <summary>The test ads' templates and the waiting window the wrapper shows while an ad runs.</summary>
    public static readonly string[] Templates =
        ["Resources/CanvasDummyAd.json", "Resources/AdPlayerCanvasTemplate.json", "Resources/AdvertisementsDummyOpenRTB.json", "Resources/Windows/WaitingWindow.json"];

    /// <summary>The ad service's node (three units on the first-ready selector, emulated providers on) and the stand-in outcome; JSON members.</summary>
    public static string Nodes(string outcome = "finished") => $$"""
        "AdvertisementsConfigNode": { "useDummyProvidersOnDevice": true, "adUnitConfigs": [
          { "adUnitName": "Banner", "adUnitResultType": "IBannerAdResult", "selectorType": "Veltrane.Advertisements.Selectors.FirstReadySelector`1" },
          { "adUnitName": "Interstitial", "adUnitResultType": "IInterstitialAdResult", "selectorType": "Veltrane.Advertisements.Selectors.FirstReadySelector`1" },
          { "adUnitName": "Rewarded", "adUnitResultType": "IRewardedAdResult", "selectorType": "Veltrane.Advertisements.Selectors.FirstReadySelector`1" } ] },
        "AdsStandInConfig": { "outcome": "{{outcome}}", "seconds": 3 }
        """;

    /// <summary>Copies <see cref="Templates"/> into a rig's content folder.</summary>
    public static void CopyTemplates(string content)
    {
        foreach (var path in Templates)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, path))!);
            File.Copy(Path.Combine(RepositoryContent.Root, path), Path.Combine(content, path), overwrite: true);
        }
    }

    /// <summary>Binds the wrapper to the controllers, as the start-up step does.</summary>
    public static void Bind() => Core.GetService<VideoAdsWrapperService>()!.InitializeWrapper();

    /// <summary>The fullscreen test ad on screen, or null.</summary>
    public static AdvertisementsDummyUI? Showing => Runtime.Engine.Current.FindObjectsOfType<AdvertisementsDummyUI>().FirstOrDefault(ui => ui.IsShowing);
}

public static class EmulatedAdsRigs
{
    /// <summary>The match rig with the wrapper bound, as the start-up step leaves it.</summary>
    public static Match.Support.MatchRig Bound(this Match.Support.MatchRig rig)
    {
        EmulatedAds.Bind();
        return rig;
    }
}
