using Runtime;
using Runtime.Scenes;

namespace Vendors.Ads;

/// <summary>
/// The stand-in ad network. A request shows a full-screen overlay with a countdown of <see cref="AdsOptions.Seconds"/>
/// of real time and then reports the configured outcome with the ad source "StandIn"; "no fill" reports a failure at
/// once, and "off" shows nothing. One ad at a time: a request while one is up is dropped (its caller hears nothing).
/// </summary>
public sealed class AdsNetwork(AdsOptions options)
{
    public const string AdSource = "StandIn";

    private AdOverlay? showing;

    public AdsOptions Options { get; } = options;

    /// <summary>An overlay is up.</summary>
    public bool IsShowing => showing is { IsAlive: true };

    /// <summary>The overlay on screen, for a look at it; null when none.</summary>
    public AdOverlay? Overlay => IsShowing ? showing : null;

    /// <summary>Shows an ad of <paramref name="format"/> ("Interstitial", "Rewarded") for the placement; false when dropped or off.</summary>
    public bool Show(string format, string placement, Action<AdOutcome, string> onEnded)
    {
        if (Options.Outcome == AdOutcome.Off || IsShowing)
            return false;
        if (Options.Outcome == AdOutcome.NoFill)
        {
            onEnded(AdOutcome.NoFill, AdSource);
            return true;
        }
        var root = GameObject.CreateUI("StandInAd " + format);
        root.KeepAcrossLoads();
        showing = root.AddComponent<AdOverlay>();
        showing.Begin(format, placement, Math.Max(0f, Options.Seconds), () =>
        {
            var outcome = Options.Outcome;
            showing = null;
            onEnded(outcome, AdSource);
        });
        return true;
    }
}
