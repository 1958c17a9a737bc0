/*
 * Drives one ad unit through preparing, showing and reporting, over whichever provider is current.
 * Prepare and Show start tasks that lead to PrepareInternal and ShowAsync, and the outcomes come
 * back as provider states. StateChangedHandler turns these into events, callbacks and retries,
 * while OnShowProviderState follows the provider that is showing, even if another has become
 * current. Both end a show in HandleFinish, directly or through HandleShowFailed; it clears the
 * show flags, reports the result and may schedule the next preparation. The flags isShowPending
 * and isCurrentlyShowing keep new requests out while a show is under way.
 */
using Veltrane.Advertisements.Events;

namespace Veltrane.Advertisements;

/// <summary>
/// An ad unit's controller: prepares ahead within the time limit, retries failed preparations with growing delays
/// (1 s doubling to 128 s, at most one retry pending), shows on request and reports each show once through
/// <see cref="Finished"/> and the result callbacks. Everything runs on the main thread; a main-loop pass is one frame.
/// </summary>
public abstract class AdUnitController<T> : AdUnitControllerBase<T>, IAdUnitController<T> where T : IAdResult
{
    public const string DefaultPlacement = AdvertisementsService.DefaultPlacement;

    /// <summary>
    /// In milliseconds: x is the delay a Ready state restores, y the ceiling a doubled delay may
    /// not pass.
    /// </summary>
    protected (int x, int y) retryDelayIntervalRange = (1000, 240000);
    protected int retryDelayInterval = 1000;
    protected Action? executeOnFinished;
    /// <summary>
    /// The provider whose ad is on show, null once the show has ended. When it differs from
    /// currentProvider, the result's ProviderType is taken from here.
    /// </summary>
    protected IAdUnitProvider<T>? showProvider;
    protected Action<AdState>? showStateHandler;
    /// <summary>
    /// Set when the end of a show is taken up, so the second of the two state handlers doesn't
    /// report it again; AttachShowStateHandler clears it for the next show.
    /// </summary>
    protected bool showCompletionHandled;
    private bool retryPending;
    private bool readyDeferred;

    public event Action? Ready;
    public event Action? PrepareFailed;
    public event Action? WillShow;
    public event Action? Showing;
    public event Action? ShowFailed;
    public event Action? Clicked;
    public event Action<T>? Finished;

    /// <summary>Told when a preparation starts while nothing shows.</summary>
    public Action? Preparing { get; set; }

    /// <summary>The wait before the next retry, in milliseconds.</summary>
    public int RetryDelayInterval => retryDelayInterval;

    /// <summary>A retry waits for its delay.</summary>
    public bool IsRetryPending => retryPending;

    public override bool IsReady => currentProvider is { IsReady: true };

    /// <summary>
    /// Does nothing while a show is pending or running. The placement is stored even when a
    /// preparation is under way: that one keeps its own placement, but a later retry uses the
    /// stored one.
    /// </summary>
    public override void Prepare(string placement)
    {
        if (isCurrentlyShowing || isShowPending || State is AdState.WillShow or AdState.Showing)
            return;
        currentPlacement = placement;
        if (prepareTask is { IsCompleted: false })
            return;
        prepareTask = AdTasks.Start(() => PreparePublic(placement));
    }

    public void Prepare(Action<bool>? prepareCallback, string placement)
    {
        // Registered before anything starts, so a request made during a running preparation is
        // answered by that one's outcome.
        prepareResultCallback += prepareCallback;
        if (currentProvider is { IsReady: true })
            SendPrepareCallback(true);
        else
            Prepare(placement);
    }

    public void Prepare(Action<bool>? prepareCallback) => Prepare(prepareCallback, DefaultPlacement);

    public override void Show(string placement)
    {
        if (isCurrentlyShowing || isShowPending || State is AdState.WillShow or AdState.Showing)
            return;
        currentPlacement = placement;
        // showTask ends once the provider has been told to show, not when the ad closes; from then
        // on isCurrentlyShowing turns further calls away.
        if (showTask is { IsCompleted: false })
        {
            Log.ErrorFormat("[{0}] Show called while another Show was running. This error can be ignored.", LogTag);
            return;
        }
        showTask = AdTasks.Start(() => ShowLogged(placement));
    }

    public void Show(Action<T>? resultCallback, string placement)
    {
        finishedCallback += resultCallback;
        Show(placement);
    }

    public void Show(Action<T>? resultCallback) => Show(resultCallback, DefaultPlacement);

    protected virtual async Task ShowAsync(string placement)
    {
        if (isCurrentlyShowing || isShowPending || State is AdState.WillShow or AdState.Showing)
            return;
        // Closes Prepare and Show to new requests during the wait below.
        isShowPending = true;
        try
        {
            if (prepareTask is null || prepareTask.IsCompleted)
            {
                // A ready provider is used at once unless its ad was already shown; otherwise a
                // new preparation is awaited.
                if (currentProvider is not { IsReady: true } || currentProviderShown)
                {
                    prepareTask = PrepareInternal(placement, true);
                    await prepareTask;
                }
            }
            else
            {
                // Polling once a frame waits for the running preparation without rethrowing its
                // error.
                while (!prepareTask.IsCompleted)
                    await AdTasks.NextFrame();
            }
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}:{1}:{2}]: Exception while preparing {3}. Stack {4}", LogTag, GetType().Name, "Show", e.Message, e.StackTrace);
        }
        // Reached after a failed preparation too: with no provider, ShowInternal reports a
        // failure, so the caller still gets a result.
        ShowInternal(placement);
    }

    protected virtual void ShowInternal(string placement)
    {
        if (currentProvider is not { } provider)
        {
            HandleShowFailed("No provider available");
            return;
        }
        try
        {
            // The handler is attached before provider.Show, so an outcome reported during that
            // call isn't missed. The flags are set before WillShow is raised, so a listener's
            // Prepare or Show is ignored, and currentProviderShown stops a later show from reusing
            // this ad.
            AttachShowStateHandler(provider);
            currentProviderShown = true;
            isCurrentlyShowing = true;
            WillShow?.Invoke();
            provider.Show(placement);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}:{1}:{2}] Exception while showing {3}. Stack {4}", LogTag, GetType().Name, "ShowInternal", e.Message, e.StackTrace);
            HandleShowFailed("Exception while showing: " + e.Message);
        }
    }

    protected override void StateChangedHandler(AdState newState)
    {
        switch (newState)
        {
            case AdState.Preparing:
                if (!isCurrentlyShowing)
                    Preparing?.Invoke();
                break;
            case AdState.PrepareFailed:
                PrepareFailed?.Invoke();
                SendPrepareCallback(false);
                // Without a selector nothing can ever be chosen, so a retry would only fail again.
                if (retryPrepareOnFailed && cancelTokenSource is not { IsCancellationRequested: true } && providers.Count > 0 && currentSelector is not null)
                    StartRetry(currentPlacement);
                break;
            case AdState.Ready:
                retryDelayInterval = retryDelayIntervalRange.x;
                // During a show the news waits in executeOnFinished, so listeners hear of the next
                // ad only after the current one is reported. Two Ready states in one show give one
                // notification.
                if (isCurrentlyShowing)
                {
                    if (!readyDeferred)
                    {
                        readyDeferred = true;
                        executeOnFinished += NotifyReady;
                    }
                }
                else
                    NotifyReady();
                break;
            case AdState.WillShow:
                // ShowInternal has already raised the WillShow event; raising it here would tell
                // listeners twice.
                isShowPending = false;
                break;
            case AdState.Showing:
                isCurrentlyShowing = true;
                isShowPending = false;
                Showing?.Invoke();
                break;
            case AdState.ShowFailed:
                HandleShowFailed("Show Failed");
                break;
            case AdState.Clicked:
                Clicked?.Invoke();
                break;
            case AdState.Finished:
                // Set before HandleFinish, so OnShowProviderState ignores the same state. With no
                // current provider the result is null and HandleFinish substitutes a default one.
                showCompletionHandled = true;
                HandleFinish(currentProvider is { } provider ? provider.CurrentResult : default);
                break;
        }
        // Raised last: for Finished, the result has been reported by the time a StateChanged
        // listener runs.
        StateChanged?.Invoke(newState);
    }

    protected override void HandleShowFailed(string reason)
    {
        // The flags are cleared before ShowFailed is raised, so a listener already sees the show
        // as over. The failed result then goes through HandleFinish, so a failure is reported like
        // any other finish.
        isCurrentlyShowing = false;
        isShowPending = false;
        showCompletionHandled = true;
        DetachShowStateHandler();
        ShowFailed?.Invoke();
        T result;
        if (currentProvider is { } provider && provider.CurrentResult is { } current)
        {
            // The provider's own result object is marked as failed and the reason appended to its
            // error: a null description becomes "Show Failed Provider was: X" for a provider class
            // X.
            result = current;
            result.WasSuccess = false;
            result.ErrorDescription += reason + " Provider was: " + provider.GetType().Name;
        }
        else if (currentProvider is { } without)
        {
            // A provider that never made a result: a failed default one, its class still named.
            result = GetFailedResult(reason);
            result.ErrorDescription += " Provider was: " + without.GetType().Name;
        }
        else
            result = GetFailedResult(reason);
        HandleFinish(result);
    }

    protected override void HandleFinish(T? result)
    {
        isCurrentlyShowing = false;
        isShowPending = false;
        var finished = result ?? GetDefaultResult();
        // Compared before DetachShowStateHandler sets showProvider to null; afterwards an ad from
        // a replaced provider could no longer be told apart.
        if (showProvider is not null && !ReferenceEquals(showProvider, currentProvider))
            finished.ProviderType = showProvider.GetType();
        else if (currentProvider is not null)
            finished.ProviderType = currentProvider.GetType();
        if (currentProvider is not null && ReferenceEquals(currentProvider, showProvider))
            currentProvider.StateChanged -= StateHandler;
        DetachShowStateHandler();
        ReportFinished(finished);
        // Not awaited: the rest runs on later frames, and RunDelayedExecutions logs its own
        // errors.
        AdTasks.Start(RunDelayedExecutions);
    }

    protected void InvokeFinished(T result) => Finished?.Invoke(result);

    /// <summary>Tells the selector, raises <see cref="Finished"/> and answers the show callbacks; a listener's error is logged.</summary>
    protected void ReportFinished(T result)
    {
        currentSelector?.OnFinished(result);
        try
        {
            InvokeFinished(result);
            SendResultCallback(result);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}:{1}] Exception while invoking finish callbacks: {2}", LogTag, GetType().Name, e);
        }
    }

    /// <summary>Makes the ad service raise <see cref="FullscreenAdShownEvent"/> while the application runs.</summary>
    protected void RaiseFullscreenAdShown()
    {
        if (Runtime.Engine.CurrentOrNull is { IsDisposed: false } && Core.GetService<IAdvertisementsService>() is AdvertisementsService service)
            service.RaiseEvent<FullscreenAdShownEvent>();
    }

    protected void RaiseFullscreenAdHidden(T result)
    {
        // The service is not looked up once the engine is gone or disposed, so a show ending
        // during shutdown raises nothing.
        if (Runtime.Engine.CurrentOrNull is { IsDisposed: false } && Core.GetService<IAdvertisementsService>() is AdvertisementsService service)
            service.RaiseEvent<FullscreenAdHiddenEvent>();
    }

    private async Task PreparePublic(string placement)
    {
        try
        {
            await PrepareInternal(placement, false);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}:{1}]: Exception while preparing:{2}. Stack:{3}", LogTag, GetType().Name, e.Message, e.StackTrace);
        }
    }

    private async Task ShowLogged(string placement)
    {
        try
        {
            await ShowAsync(placement);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}] Exception when calling Show {1}", LogTag, e);
        }
    }

    private void NotifyReady()
    {
        // Cleared before anyone is told, so a Ready state in a later show can be deferred again.
        readyDeferred = false;
        SendPrepareCallback(true);
        Ready?.Invoke();
    }

    private void AttachShowStateHandler(IAdUnitProvider<T> provider)
    {
        if (showProvider is not null && !ReferenceEquals(showProvider, provider) && showStateHandler is not null)
            showProvider.StateChanged -= showStateHandler;
        showProvider = provider;
        showCompletionHandled = false;
        showStateHandler ??= OnShowProviderState;
        // Removing first keeps a single subscription when the same provider shows again; removing
        // an absent handler does nothing.
        provider.StateChanged -= showStateHandler;
        provider.StateChanged += showStateHandler;
    }

    private void DetachShowStateHandler()
    {
        if (showProvider is not null && showStateHandler is not null)
            showProvider.StateChanged -= showStateHandler;
        showProvider = null;
    }

    private void OnShowProviderState(AdState newState)
    {
        // Unsubscribing during a notification doesn't stop handlers already in the delegate's
        // invocation list, so this can still run after StateChangedHandler has ended the show. The
        // null provider and the flag catch that.
        if (showProvider is not { } provider || showCompletionHandled)
            return;
        switch (newState)
        {
            case AdState.Finished:
                showCompletionHandled = true;
                HandleFinish(provider.CurrentResult);
                break;
            case AdState.ShowFailed:
                showCompletionHandled = true;
                HandleShowFailed("Show Failed");
                break;
        }
    }

    private async Task RunDelayedExecutions()
    {
        try
        {
            await AdTasks.NextFrame();
            var deferred = executeOnFinished;
            // Cleared before the call, so work added while it runs waits for the next finish.
            executeOnFinished = null;
            deferred?.Invoke();
            await AdTasks.NextFrame();
            if (prepareOnFinished && cancelTokenSource is not { IsCancellationRequested: true })
                StartRetry(currentPlacement);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}:{1}:{2}] Exception while executing delayed events {3}", LogTag, GetType().Name, "RunDelayedExecutions", e);
        }
    }

    // One retry at most waits at a time: a failure meanwhile starts no second chain, and the doubling goes on from the pending one.
    private void StartRetry(string placement)
    {
        if (retryPending)
            return;
        retryPending = true;
        AdTasks.Start(() => DelayedPrepareCall(placement));
    }

    private async Task DelayedPrepareCall(string placement)
    {
        try
        {
            await AdTasks.Delay(retryDelayInterval);
            // Cleared before Prepare, so a failure of that preparation can start the next retry.
            retryPending = false;
            // Doubled before Prepare, so a failure after a 1000 ms wait is followed by 2000. From
            // 128000 the next value, 256000, would pass 240000, so the delay stays there until a
            // Ready state resets it.
            var doubled = retryDelayInterval * 2;
            if (doubled <= retryDelayIntervalRange.y)
                retryDelayInterval = doubled;
            Prepare(placement);
        }
        catch (Exception e)
        {
            retryPending = false;
            Log.ErrorFormat("[{0}:{1}] Exception {2}", LogTag, "DelayedPrepareCall", e);
        }
    }
}
