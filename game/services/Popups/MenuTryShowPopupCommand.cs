using Project.Services;
using Tarvik.EventBus;
using Tarvik.Systems.Commands;
using Veltrane;

namespace Project.Commands;

/// <summary>
/// Runs the menu's popup queue; the queue goes on by itself once started. The chain starts only when the menu is
/// settled: input free, no state switch, no window holding the focus and no popup of the queue up or on its way, so
/// a popup never opens over a dialog the player must answer, over the loading window, or beside another chain's popup.
/// When a match has started meanwhile, it gives up; the way back to the menu queues a chain of its own.
/// </summary>
public sealed class MenuTryShowPopupCommand(IEventBus eventBus, bool afterInitialLoading) : AbstractCommand(eventBus)
{
    /// <summary>The windows the popup queue shows; while one is up or on its way, its chain is running.</summary>
    public static readonly string[] QueuePopups =
    [
        PopupWindowKeys.NewArenaUnlockedWindow, PopupWindowKeys.TierWeekEndsHudWindow, PopupWindowKeys.SeasonResultWindow,
        PopupWindowKeys.TierPositionChangeHudWindow, PopupWindowKeys.VictoryChestWindow, PopupWindowKeys.OpenChestWindow,
        PopupWindowKeys.RemoveAdsWindow, PopupWindowKeys.UpsellingOfferWindow, PopupWindowKeys.IncentivesRewardWindow,
        PopupWindowKeys.SpecialOfferWindow, PopupWindowKeys.CrossPromoWindow,
    ];

    private bool performing;
    private bool isReady;

    public bool AfterInitialLoading => afterInitialLoading;

    /// <summary>True once the chain was started; false while it waits for the menu to settle or after it gave up.</summary>
    public bool Started { get; private set; }

    public override bool IsReady()
    {
        if (performing && !isReady)
            TryStart();
        return isReady;
    }

    public override void PerformCommand()
    {
        performing = true;
        isReady = false;
        TryStart();
    }

    /// <summary>Input free, no state switch, no window holding the focus and no popup of the queue up or on its way.</summary>
    public static bool IsMenuSettled()
    {
        if (Core.GetService<InputBlockingService>() is { IsInputBlocked: true } || Core.States is { IsSwitchingState: true })
            return false;
        if (Core.UI?.GetCurrentFocusedWindow() is not null)
            return false;
        // The league and season popups are no modals, and a chain moving on has its next popup's show still queued.
        return !QueuePopups.Any(key => GameWindows.Find(key) is Veltrane.UI.UIElement { IsHidden: false } or Veltrane.UI.UIElement { IsRegisteredInShowQueue: true });
    }

    private void TryStart()
    {
        if (ProjectDIContainer.Instance?.GetReference<ProjectSessionData>() is { IsGameState: true })
        {
            isReady = true;
            return;
        }
        if (!IsMenuSettled())
            return;
        Core.GetService<PopupQueueService>()?.StartPopupQueue(afterInitialLoading);
        Started = true;
        isReady = true;
    }
}
