using Project.Services;
using Runtime;
using Runtime.Device;
using Runtime.Hosting;
using UI.Windows;
using Veltrane;

namespace Halvessa;

/// <summary>
/// A screenshot of a run whose backend cannot be reached: taken once the no-internet overlay has been up for a
/// moment, and a failure when the run ends offline without it (the overlay needs the remote switch
/// "ENABLE_BLOCK_MENU_ON_NO_INTERNET", which an earlier run online stores).
/// </summary>
public sealed class OfflineCapture(Engine engine, Func<FrameCapture, string?>? onlineCheck, bool forcedOffline)
{
    /// <summary>Frames the overlay must have been visible: its fade is over and the icon is mid-blink.</summary>
    public const int VisibleFrames = 40;

    private int visible;
    private bool everReached;

    /// <summary>Whether the overlay has been up long enough (called once a frame by the host).</summary>
    public bool Due()
    {
        everReached |= engine.Device.InternetReachability != InternetReachability.NotReachable && Core.GetService<InternetCheckerService>()?.ConnectedToInternet == true;
        visible = Core.UI?.GetWindow<WaitForInternetWindow>() is { IsVisible: true } ? visible + 1 : 0;
        return visible >= VisibleFrames;
    }

    public string? Check(FrameCapture capture)
    {
        if (visible >= VisibleFrames)
        {
            // The overlay dims the whole screen: a corner of the capture is dark.
            var (r, g, b, _) = capture.Pixel(4, 4);
            return r + g + b < 180 ? null : $"the no-internet overlay is up but the corner pixel ({r}, {g}, {b}) is not dimmed";
        }
        var switchedOn = Core.GetService<FirebaseWrapperService>()?.GetString(InternetCheckerService.BlockMenuKey, "FALSE").ToUpperInvariant() == "TRUE";
        // Asked for with --offline, the game is shown offline as it is; an unreachable backend must bring the overlay.
        if (engine.Device.InternetReachability == InternetReachability.NotReachable && !everReached && (switchedOn || !forcedOffline))
            return switchedOn
                ? "the backend could not be reached and the remote switch is on, but the no-internet overlay never came up"
                : "the backend could not be reached, but the no-internet overlay never came up: it needs the remote switch ENABLE_BLOCK_MENU_ON_NO_INTERNET, stored by an earlier run online";
        return onlineCheck?.Invoke(capture);
    }
}
