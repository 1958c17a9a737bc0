using Veltrane.Platform;

namespace Veltrane.Review.Desktop;

/// <summary>
/// The desktop has no review sheet: a review request is counted (for tests and debug tools) and logged, and the flow
/// finishes on the next frame, on the main thread. A finish runs every callback waiting at that moment.
/// </summary>
public sealed class DesktopRateMeService : CoreService, IRateMeService
{
    public event Action? ReviewFlowFinished;

    /// <summary>Review flows asked for since the service started.</summary>
    public int ReviewRequests { get; private set; }

    protected override void Initialize() => ReviewRequests = 0;

    protected override void Deinitialize()
    {
    }

    public void LaunchReviewFlow()
    {
        ReviewRequests++;
        EngineBinding.Engine.Log.Info("[RateMe] A review was asked for; the desktop has no review sheet, so none shows.");
        EngineBinding.Engine.MainThread.Post(_ => ReviewFlowFinished?.Invoke(), null);
    }

    public void LaunchReviewFlow(Action? callback)
    {
        Action? once = null;
        once = () =>
        {
            ReviewFlowFinished -= once;
            callback?.Invoke();
        };
        ReviewFlowFinished += once;
        LaunchReviewFlow();
    }
}
