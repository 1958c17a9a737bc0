using Project.Services;
using UI.Chests;
using Runtime.Content;
using Veltrane;
using Veltrane.Advertisements;

namespace Ads.Services;

/// <summary>
/// The game's one adapter to the framework's ad service: at most one interstitial and one rewarded request at a
/// time, the game's audio held muted and the waiting window up while one runs, the unavailable-video dialog after a
/// failure, and each request's outcome reported once with the ad source. The controllers are bound by a start-up
/// step (<see cref="InitializeWrapper"/>) once the ad service is up.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IAdvertisementsService))]
public class VideoAdsWrapperService : ICoreService
{
    public const string ErrorTitleKey = "error";
    public const string UnavailableMessageKey = "videoAdIsCurrentlyUnavailable";
    public const string OkKey = "okText";

    private Action? adRequestStarted;
    private Action<AdvertisementResult>? adRequestEnded;
    private Action<AdvertisementResult, string>? videoCallback;
    private Action<AdvertisementResult, string>? interstitialCallback;
    private IAdvertisementsService? advertisementsService;
    private IInterstitialController? interstitialController;
    private IRewardedController? rewardedController;
    private bool isInterstitialRequestActive;
    private bool isVideoRequestActive;
    private int muteHolds;
    private IWaitingWindow? waitingWindow;

    public bool IsInitialized { get; private set; }

    public bool IsWrapperInitialized { get; private set; }

    public bool IsInterstitialRequestActive => isInterstitialRequestActive;

    public bool IsVideoRequestActive => isVideoRequestActive;

    /// <summary>Raised when a request starts showing an ad.</summary>
    public event Action? AdRequestStarted
    {
        add => Combine(ref adRequestStarted, value, add: true);
        remove => Combine(ref adRequestStarted, value, add: false);
    }

    /// <summary>Raised once when a request ends, with its outcome.</summary>
    public event Action<AdvertisementResult>? AdRequestEnded
    {
        add => Combine(ref adRequestEnded, value, add: true);
        remove => Combine(ref adRequestEnded, value, add: false);
    }

    public void Initialize()
    {
        IsInitialized = true;
        advertisementsService = Core.GetService<IAdvertisementsService>();
        AdRequestStarted += OnAdRequestStarted;
        AdRequestEnded += OnAdRequestEnded;
    }

    public void Deinitialize()
    {
        IsInitialized = false;
        if (interstitialController is not null)
        {
            interstitialController.Finished -= InterstitialFinishedEvent;
            interstitialController.ShowFailed -= InterstitialFailEvent;
        }
        if (rewardedController is not null)
        {
            rewardedController.Finished -= VideoFinishedEvent;
            rewardedController.ShowFailed -= VideoFailEvent;
        }
        AdRequestStarted -= OnAdRequestStarted;
        AdRequestEnded -= OnAdRequestEnded;
    }

    /// <summary>Binds the interstitial and rewarded controllers, once.</summary>
    public void InitializeWrapper()
    {
        if (IsWrapperInitialized)
            return;
        advertisementsService ??= Core.GetService<IAdvertisementsService>();
        interstitialController = advertisementsService?.GetInterstitialController();
        if (interstitialController is not null)
        {
            interstitialController.Finished += InterstitialFinishedEvent;
            interstitialController.ShowFailed += InterstitialFailEvent;
        }
        rewardedController = advertisementsService?.GetRewardedController();
        if (rewardedController is not null)
        {
            rewardedController.Finished += VideoFinishedEvent;
            rewardedController.ShowFailed += VideoFailEvent;
        }
        IsWrapperInitialized = true;
    }

    /// <summary>One rewarded request; a second while one runs is dropped and never called back.</summary>
    public void ShowVideo(string placement, Action<AdvertisementResult, string>? callback) =>
        Request(ref isVideoRequestActive, ref videoCallback, rewardedController, placement, callback);

    /// <summary>One interstitial request, as <see cref="ShowVideo"/>.</summary>
    public void ShowInterstitial(string placement, Action<AdvertisementResult, string>? callback) =>
        Request(ref isInterstitialRequestActive, ref interstitialCallback, interstitialController, placement, callback);

    /// <summary>The rewarded controller has a video ready (false without one bound); the placement is not used.</summary>
    public bool IsVideoAvailable(string placement) => rewardedController?.IsReady ?? false;

    /// <summary>The ad source of a result: the full name of the provider type that served it, empty without one.</summary>
    public static string AdSourceOf(IAdResult? result) => result?.ProviderType?.FullName ?? "";

    private void Request(ref bool active, ref Action<AdvertisementResult, string>? stored, IAdUnitControllerBase? controller, string placement,
        Action<AdvertisementResult, string>? callback)
    {
        if (active)
            return;
        active = true;
        if (callback is not null)
        {
            stored = callback;
            if (controller is null)
            {
                active = false;
                stored = null;
                callback(AdvertisementResult.Failed, "");
                return;
            }
        }
        else if (controller is null)
        {
            active = false;
            return;
        }
        adRequestStarted?.Invoke();
        controller.Show(placement);
    }

    private void VideoFinishedEvent(IRewardedAdResult result)
    {
        if (result is { WasSuccess: true, WasRewarded: true })
            FinishVideoRequest(AdvertisementResult.Finished, AdSourceOf(result));
        else
            FinishVideoRequest(AdvertisementResult.Failed, "");
    }

    private void VideoFailEvent() => FinishVideoRequest(AdvertisementResult.Failed, "");

    private void InterstitialFinishedEvent(IInterstitialAdResult result)
    {
        if (result is { WasSuccess: true })
            FinishInterstitialRequest(AdvertisementResult.Finished, AdSourceOf(result));
        else
            FinishInterstitialRequest(AdvertisementResult.Failed, "");
    }

    private void InterstitialFailEvent() => FinishInterstitialRequest(AdvertisementResult.Failed, "");

    private void FinishVideoRequest(AdvertisementResult result, string adSource) => Finish(ref isVideoRequestActive, ref videoCallback, result, adSource);

    private void FinishInterstitialRequest(AdvertisementResult result, string adSource) => Finish(ref isInterstitialRequestActive, ref interstitialCallback, result, adSource);

    private void Finish(ref bool active, ref Action<AdvertisementResult, string>? stored, AdvertisementResult result, string adSource)
    {
        // A late or repeated event of the controller (a failed show's Finished after its ShowFailed) ends nothing.
        if (!active)
            return;
        active = false;
        adRequestEnded?.Invoke(result);
        var callback = stored;
        stored = null;
        callback?.Invoke(result, adSource);
    }

    private void OnAdRequestStarted()
    {
        if (Core.Audio is { } audio && !audio.IsMuted())
        {
            audio.SetMuteTemporary(true);
            muteHolds++;
        }
        waitingWindow = GameWindows.GetOrLoad<IWaitingWindow>(PopupWindowKeys.WaitingWindow);
        waitingWindow?.Show(0f);
    }

    private void OnAdRequestEnded(AdvertisementResult result)
    {
        if (!isVideoRequestActive && !isInterstitialRequestActive)
        {
            // Only the holds this wrapper took: another module's temporary mute outlives the ad.
            for (; muteHolds > 0; muteHolds--)
                Core.Audio?.SetMuteTemporary(false);
            // Hidden at every ending: the callers that call the server after a video show it again themselves.
            waitingWindow?.Hide();
            waitingWindow = null;
        }
        if (result == AdvertisementResult.Failed)
            ShowUnavailableDialog();
    }

    private static void ShowUnavailableDialog()
    {
        if (GameWindows.GetOrLoad<Veltrane.UI.IMessageDialogWindow>(InternetCheckerService.MessageDialogWindowClass) is not { } dialog)
        {
            Log.Error($"[{nameof(VideoAdsWrapperService)}] No message dialog to say \"{UnavailableMessageKey}\".");
            return;
        }
        dialog.Show(new Veltrane.UI.MessageDialogContent(new Veltrane.Localization.LocalizedText(ErrorTitleKey), new Veltrane.Localization.LocalizedText(UnavailableMessageKey),
            [new Veltrane.Localization.LocalizedText(OkKey)]), null);
    }

    private static void Combine<T>(ref T? field, T? value, bool add) where T : Delegate
    {
        T? current = field, seen;
        do
        {
            seen = current;
            var next = (T?)(add ? Delegate.Combine(seen, value) : Delegate.Remove(seen, value));
            current = Interlocked.CompareExchange(ref field, next, seen);
        }
        while (!ReferenceEquals(current, seen));
    }
}
