using Ads.Services;
using Ads.Tester;
using Tarvik.EventBus;
using Tarvik.Systems.Loader;
using Veltrane;

namespace Project.Startup;

/// <summary>The start-up step that binds the video-ads wrapper to the ad service's controllers and sets up the ads tester (F10); ready at once.</summary>
public sealed class InitializeVideoAdsWrapperLoaderStep(IEventBus eventBus) : LoaderStep(eventBus)
{
    public const string DescriptionKey = "loadingMap";

    public override bool IsReady() => true;

    public override float GetProgress() => 1f;

    public override string GetDescription() => DescriptionKey;

    public override void PerformStep()
    {
        if (Core.GetService<VideoAdsWrapperService>() is { } wrapper)
            wrapper.InitializeWrapper();
        else
            Runtime.Engine.Current.Log.Warning($"[{nameof(InitializeVideoAdsWrapperLoaderStep)}] No video-ads wrapper runs: the game shows no video ads.");
        AdsTesterPanel.Ensure();
    }
}
