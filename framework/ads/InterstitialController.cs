namespace Veltrane.Advertisements;

/// <summary>The interstitial unit: its shows are fullscreen, so they hide the banner from WillShow to Finished.</summary>
public class InterstitialController : AdUnitController<IInterstitialAdResult>, IInterstitialController
{
    public InterstitialController()
    {
        WillShow += RaiseFullscreenAdShown;
        Finished += RaiseFullscreenAdHidden;
    }

    protected override IInterstitialAdResult GetDefaultResult() => new InterstitialAdResult(currentPlacement);
}
