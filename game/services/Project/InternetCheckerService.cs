using System.Collections;
using Runtime.Content;
using Runtime.Routines;
using Veltrane;
using Veltrane.Engine;
using Veltrane.UI;

namespace Project.Services;

/// <summary>
/// Checks the connection once a second of real time and, when the remote configuration allows it, covers the menu
/// with the offline window (<see cref="IWaitForInternetWindow"/>) while the device is offline (never over the loading window or a
/// message dialog, never while a match loads or runs).
/// </summary>
[RegisteredType]
[RequiredServices(typeof(ICallbackHostService), typeof(FirebaseWrapperService))]
public class InternetCheckerService : ICoreService
{
    public const string LoadingWindowClass = "LoadingWindow";
    public const string MessageDialogWindowClass = "CustomMessageDialogWindow";
    public const string BlockMenuKey = "ENABLE_BLOCK_MENU_ON_NO_INTERNET";

    private readonly WaitForSecondsRealtime waitTime = new(1f);
    private FirebaseWrapperService? firebaseWrapperService;
    private IWaitForInternetWindow? waitForInternetWindow;
    private IEnumerator? internetChecker;
    private ICallbackHostService? host;

    public bool IsInitialized { get; private set; }

    /// <summary>The result of the last check.</summary>
    public bool ConnectedToInternet { get; private set; }

    /// <summary>Whether the offline window may be shown now; the loading steps switch it.</summary>
    public bool IsBlockingOverlayAllowed { get; set; }

    /// <summary>A debug switch: every check reports no connection.</summary>
    public bool TestForceNoInternet { get; set; }

    public void Initialize()
    {
        IsInitialized = true;
        firebaseWrapperService = Core.GetService<FirebaseWrapperService>();
        host = Core.Host;
        if (internetChecker is null && host is not null)
        {
            internetChecker = CheckInternet();
            host.StartRoutine(internetChecker);
        }
    }

    public void Deinitialize()
    {
        if (internetChecker is not null)
            host?.StopRoutine(internetChecker);
        internetChecker = null;
        host = null;
        waitForInternetWindow = null;
        IsInitialized = false;
    }

    private IEnumerator CheckInternet()
    {
        while (true)
        {
            Check();
            yield return waitTime;
        }
    }

    /// <summary>One check: reads the reachability and shows or hides the offline window.</summary>
    internal void Check()
    {
        ConnectedToInternet = !TestForceNoInternet && Runtime.Engine.CurrentOrNull?.Device.InternetReachability is not (null or Runtime.Device.InternetReachability.NotReachable);
        if (ConnectedToInternet)
        {
            if (waitForInternetWindow is { IsAlive: true } shown && (shown.IsShowing || shown.IsVisible))
                shown.Hide();
            return;
        }
        if (!CanShowWindow())
            return;
        waitForInternetWindow ??= GameWindows.GetOrLoad<IWaitForInternetWindow>(PopupWindowKeys.WaitForInternetWindow);
        if (waitForInternetWindow is { IsAlive: true } window && !window.IsShowing && !window.IsVisible)
            window.Show();
    }

    private bool CanShowWindow()
    {
        if (!IsBlockingOverlayAllowed)
            return false;
        if (firebaseWrapperService?.GetString(BlockMenuKey, "FALSE").ToUpperInvariant() != "TRUE")
            return false;
        var top = Core.UI?.GetCurrentFocusedWindow() ?? Core.UI?.GetTopHistoryWindow();
        return top?.GetType().Name is not (LoadingWindowClass or MessageDialogWindowClass);
    }
}
