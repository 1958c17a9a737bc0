using Veltrane.Advertisements.Events;
using Veltrane.Engine;

namespace Veltrane.Advertisements.Banners;

/// <summary>
/// The banner unit: once shown, a banner is loaded and swapped every <c>bannerRefreshTimeMs</c> until it is hidden
/// or destroyed. It hides while a fullscreen ad is up and comes back after it with the last placement; with
/// <c>destroyBannersOnFocusLost</c> it also hides when the application loses focus.
/// </summary>
public class BannerController : AdUnitController<IBannerAdResult>, IBannerController,
    IAdEventHandler<FullscreenAdShownEvent>, IAdEventHandler<FullscreenAdHiddenEvent>
{
    public const string LogPreamble = "[Advertisements:BannerController]";

    protected int refreshTime;
    protected bool wasBannerShown;
    protected bool destroyBannersOnFocusLost;
    protected bool isFullscrenAdShown;
    protected CancellationTokenSource? cts;
    private readonly Action<AdState> relay;
    private ICallbackHostService? host;

    public BannerController()
    {
        relay = RelayBannerState;
        var node = ConfigNode;
        refreshTime = node.bannerRefreshTimeMs;
        destroyBannersOnFocusLost = node.destroyBannersOnFocusLost;
        if (Core.IsInitialized)
            SubscribeToHost();
        else
            Core.InitializationSucceeded += SubscribeToHost;
        Core.Deinitialized += CleanUp;
    }

    /// <summary>The caller wants a banner on screen; kept through a fullscreen ad.</summary>
    public bool WasBannerShown => wasBannerShown;

    /// <summary>A refresh loop runs.</summary>
    public bool IsLoopRunning => cts is { IsCancellationRequested: false };

    protected override IBannerAdResult GetDefaultResult() => new BannerAdResult(currentPlacement);

    /// <summary>Only keeps the placement: the refresh loop loads banners itself.</summary>
    public override void Prepare(string placement) => currentPlacement = placement;

    protected override void ShowInternal(string placement)
    {
        wasBannerShown = true;
        isCurrentlyShowing = true;
        if (isFullscrenAdShown)
            return;
        cts?.Cancel();
        cts = new CancellationTokenSource();
        var token = cts.Token;
        AdTasks.Start(() => RefreshLoop(placement, token));
    }

    protected override void HandleFinish(IBannerAdResult? result)
    {
        var finished = result ?? GetDefaultResult();
        if (currentProvider is { } provider)
        {
            finished.ProviderType = provider.GetType();
            provider.StateChanged -= StateHandler;
        }
        ReportFinished(finished);
        StateChanged?.Invoke(AdState.Finished);
    }

    public void Hide()
    {
        if (!isFullscrenAdShown)
            wasBannerShown = false;
        isCurrentlyShowing = false;
        HideExcluding(null);
        if (currentProvider is IHideableAdProvider current)
            current.Hide();
        cts?.Cancel();
        cts = null;
    }

    /// <summary>Hides every hideable provider of the unit but <paramref name="provider"/>; one that fails does not stop the others.</summary>
    public void HideExcluding(IAdUnitProvider<IBannerAdResult>? provider)
    {
        foreach (var other in providers)
        {
            if (ReferenceEquals(other, provider) || other is not IHideableAdProvider hideable)
                continue;
            try
            {
                hideable.Hide();
            }
            catch (Exception)
            {
                // A banner that cannot hide must not keep the others on screen.
            }
        }
    }

    public void Destroy()
    {
        foreach (var provider in providers)
        {
            if (provider is not IDestroyableAdProvider destroyable)
                continue;
            try
            {
                destroyable.Destroy();
            }
            catch (Exception)
            {
                // As in Hide: the others are still destroyed.
            }
        }
        isCurrentlyShowing = false;
        cts?.Cancel();
        cts = null;
    }

    public void OnAdEvent(FullscreenAdShownEvent adEvent)
    {
        isFullscrenAdShown = true;
        Hide();
    }

    public void OnAdEvent(FullscreenAdHiddenEvent adEvent)
    {
        isFullscrenAdShown = false;
        if (wasBannerShown)
            ShowInternal(currentPlacement);
    }

    public override void Deinitialize()
    {
        base.Deinitialize();
        CleanUp();
    }

    private async Task RefreshLoop(string placement, CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            try
            {
                await LoadBanner(placement, token);
                StateChangedHandler(AdState.Finished);
            }
            catch (Exception e)
            {
                Log.ErrorFormat("{0} Exception while performing {1} in {2}: {3}", LogPreamble, "ShowInternal", "SwapTimer", e.Message);
            }
            // Not cut short by the token: a cancelled loop ends after its pause, without acting. A pause configured as
            // none still waits a frame, so the loop never holds the main thread.
            if (refreshTime > 0)
                await AdTasks.Delay(refreshTime);
            else
                await AdTasks.NextFrame();
        }
    }

    private async Task LoadBanner(string placement, CancellationToken token)
    {
        if (currentSelector is null)
            return;
        var provider = await currentSelector.SelectProvider(providers, placement, false, token);
        if (provider is null || !await EnsureProviderReady(provider, placement, token))
            return;
        CurrentProvider = provider;
        provider.StateChanged -= relay;
        provider.StateChanged += relay;
        try
        {
            provider.Show(placement);
            HideExcluding(provider);
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[{0}:{1}:{2}] Exception while showing {3}.", LogTag, GetType().Name, "ShowInternal", e.Message);
        }
    }

    private void RelayBannerState(AdState newState)
    {
        if (newState is AdState.WillShow or AdState.Showing or AdState.ShowFailed or AdState.Clicked)
            StateChangedHandler(newState);
    }

    private void SubscribeToHost()
    {
        Core.InitializationSucceeded -= SubscribeToHost;
        host = Core.GetService<ICallbackHostService>();
        if (host is null)
            return;
        try
        {
            host.ApplicationQuit += CleanUp;
            if (destroyBannersOnFocusLost)
                host.ApplicationFocus += OnApplicationFocus;
        }
        catch (InvalidOperationException)
        {
            host = null;
        }
    }

    private void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            Hide();
            return;
        }
        if (currentProvider is { State: AdState.Showing or AdState.Hidden } provider)
            provider.Show(currentPlacement);
    }

    private void CleanUp()
    {
        Core.InitializationSucceeded -= SubscribeToHost;
        Core.Deinitialized -= CleanUp;
        if (host is not null)
        {
            try
            {
                host.ApplicationQuit -= CleanUp;
                host.ApplicationFocus -= OnApplicationFocus;
            }
            catch (InvalidOperationException)
            {
            }
            host = null;
        }
        cts?.Cancel();
        cts = null;
    }
}
