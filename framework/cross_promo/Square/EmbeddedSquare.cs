/*
 * Drives one VideoPlayer on the caller's host object through a placement's creations. Show checks
 * and stores the caller's texture, host and hide handler, then StartCreation binds the player on
 * the main thread, raises Shown and reports the impression. A video's end, a click or a direct
 * call leads to Next, which asks the controller's Source for another square and takes over its
 * address and record, so the caller keeps the same object throughout. Hide ends it for good:
 * isDestroyed is never reset, and a caller who wants another ad must request a new square.
 */
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Video;
using Veltrane.Utility;

namespace Veltrane.CrossPromo;

/// <summary>
/// A square house ad whose videos the program plays itself into the caller's texture: one creation of its
/// placement after another, an impression at each start, clicks through the service and, by configuration, the
/// next creation after a click or the end of the square.
/// </summary>
public class EmbeddedSquare : IAd
{
    public const string DisposedMessage = "This ad is disposed and should no longer be used. Request new ad through the service.";
    public const string NegativeDelayWarning = "[CP] Delay has been set to be less than 0!";

    private string assetUrl;
    private bool isVideo;
    /// <summary>
    /// Declared as the interface but holds a DisplayedAdInfo in every case: the constructor takes
    /// one and Next copies the field of another square, which is what the cast in DisplayedAdInfo
    /// relies on.
    /// </summary>
    private IAdInfo currentlyDisplayedAdInfo;
    private bool isDestroyed;
    private VideoPlayer? videoPlayer;
    private GameObject? hostObject;
    private RenderTexture? renderTexture;
    private Action<EmbeddedSquare>? hideElementDisplayingAd;
    private Task<bool>? currentClickTask;
    private readonly EmbeddedSquareController controller;
    private Action? nextOnClick;

    public EmbeddedSquare(string assetUrl, bool isVideo, DisplayedAdInfo info, EmbeddedSquareController controller)
    {
        this.assetUrl = assetUrl ?? "";
        this.isVideo = isVideo;
        currentlyDisplayedAdInfo = info;
        this.controller = controller;
    }

    public virtual event Action? Shown;

    public virtual event Action? Hidden;

    public virtual event Action? ShowFailed;

    public virtual event Action? Clicked;

    public bool AutoExecuteImpression { get; set; } = true;

    public bool AutoDisplayNextCreation { get; set; } = true;

    public bool LoopCreationInManualMode { get; set; } = true;

    /// <summary>The current creation's video file.</summary>
    public string AssetUrl => assetUrl;

    public bool IsVideo => isVideo;

    public bool IsDestroyed => isDestroyed;

    /// <summary>The player on the host object while the square plays.</summary>
    public VideoPlayer? Player => videoPlayer;

    /// <summary>The current record, the same object each time, so what is set through it stays with the ad.</summary>
    public virtual DisplayedAdInfo DisplayedAdInfo => (DisplayedAdInfo)currentlyDisplayedAdInfo;

    public IAdInfo AdInfo => currentlyDisplayedAdInfo;

    private bool CanBeUsed()
    {
        if (!isDestroyed)
            return true;
        Exceptions.Throw(new InvalidOperationException(DisposedMessage));
        return false;
    }

    public virtual void Show() =>
        Exceptions.Throw(new NotSupportedException("An embedded square plays into a texture: cast the ad to EmbeddedSquare and call Show(targetTexture, host, hideElementDisplayingAdHandler)."));

    public virtual void Show(RenderTexture? targetTexture, GameObject? host, Action<EmbeddedSquare>? hideElementDisplayingAdHandler)
    {
        if (!CanBeUsed())
        {
            ShowFailed?.Invoke();
            return;
        }
        if (hideElementDisplayingAdHandler is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(hideElementDisplayingAdHandler)));
            return;
        }
        if (host is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(host)));
            return;
        }
        if (targetTexture is null)
        {
            Exceptions.Throw(new ArgumentNullException(nameof(targetTexture)));
            return;
        }
        hideElementDisplayingAd = hideElementDisplayingAdHandler;
        renderTexture = targetTexture;
        hostObject = host;
        // The player is the engine's and lives on the main thread.
        ThreadUtility.ExecuteOnMainThread(StartCreation);
    }

    private void StartCreation()
    {
        // The call may have waited for the main thread, so the square can have been hidden or the
        // host can have died since; either ends it here without events.
        if (isDestroyed || hostObject is not { IsAlive: true } host)
            return;
        videoPlayer ??= host.AddComponent<VideoPlayer>();
        videoPlayer.TargetTexture = renderTexture;
        // Removing first keeps a single subscription when a creation starts while the handler is
        // still attached, as after a click; two would call Next twice at one video end.
        videoPlayer.LoopPointReached -= OnVideoEnded;
        videoPlayer.LoopPointReached += OnVideoEnded;
        videoPlayer.IsLooping = !AutoDisplayNextCreation && LoopCreationInManualMode;
        videoPlayer.Url = assetUrl;
        Shown?.Invoke();
        controller.AdHost?.ExecuteImpression(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo, true);
    }

    private void OnVideoEnded(VideoPlayer player)
    {
        // Detached until StartCreation attaches it again: automatic mode goes on to Next, manual
        // mode without looping hides, and a looping video just keeps playing with its later ends
        // unheard.
        player.LoopPointReached -= OnVideoEnded;
        if (AutoDisplayNextCreation)
            Next();
        else if (!LoopCreationInManualMode)
            Hide();
    }

    /// <summary>Moves on to the placement's next creation, or hides when there is none.</summary>
    public void Next()
    {
        if (!CanBeUsed())
        {
            ShowFailed?.Invoke();
            return;
        }
        // The fetched square is only a carrier: it is not shown itself, and its address, kind and
        // record move into this one, which keeps its player, texture, host and subscribers.
        if (EmbeddedSquareController.Source?.GetAd(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo.PlacementIdentifier) is EmbeddedSquare next)
        {
            assetUrl = next.assetUrl;
            isVideo = next.isVideo;
            currentlyDisplayedAdInfo = next.currentlyDisplayedAdInfo;
            StartCreation();
            return;
        }
        Hide();
    }

    public void DelayedNext(float delayInSeconds)
    {
        if (delayInSeconds < 0f)
            Log.WarningFormat(Veltrane.FilteredLogger.Logger.DefaultPriority, NegativeDelayWarning);
        // Written as a negated comparison so that NaN moves on at once too, like zero and negative
        // delays; -1 logs the warning and then calls Next directly.
        if (!(delayInSeconds > float.Epsilon))
        {
            Next();
            return;
        }
        _ = NextAfter(delayInSeconds);
    }

    private async Task NextAfter(float delayInSeconds)
    {
        try
        {
            // Cuts the delay to whole milliseconds: 1.2345 seconds gives 1234 and a wait of 1.234
            // seconds, and a positive delay below one millisecond becomes 0.
            var milliseconds = (int)(delayInSeconds * 1000f);
            await Runtime.Engine.Current.Tasks.Delay(milliseconds / 1000f, unscaled: true);
            ThreadUtility.ExecuteOnMainThread(Next);
        }
        catch (OperationCanceledException)
        {
            // The engine stopped while the square waited.
        }
        catch (Exception e)
        {
            // Reported, but never thrown out of this detached wait.
            Log.ErrorFormat("[CP] The embedded square's delayed move-on failed: {0}", e);
        }
    }

    public virtual void Click()
    {
        if (!CanBeUsed() || currentClickTask is not null)
            return;
        try
        {
            // Without an AdHost the task is null: AwaitClick then returns at once and later clicks
            // are not held back.
            currentClickTask = controller.AdHost?.ExecuteClickAsync(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo);
            var node = Core.Config?.GetDeserializedPropertyTree<CrossPromoConfigNode>(CrossPromoConfigNode.ConfigNodeKey);
            if (node is null)
                Exceptions.Throw(new NullReferenceException("The configuration node \"CrossPromo\" is missing."));
            _ = AwaitClick(currentClickTask);
            // Raised before the switch below, so a move-on handler that this click adds to Clicked
            // first runs on the following accepted click, not on this one.
            Clicked?.Invoke();
            var configuration = node?.embeddedSquareConfiguration;
            switch (configuration?.behaviourOnClick ?? EmbeddedSquareBehaviourOnClick.ShowNextVideo)
            {
                case EmbeddedSquareBehaviourOnClick.DoNothing:
                    break;
                case EmbeddedSquareBehaviourOnClick.Hide:
                    Hide();
                    break;
                case EmbeddedSquareBehaviourOnClick.ShowNextVideo:
                    // The first click arms the move-on; each later accepted click moves on and arms it again.
                    var delay = configuration?.nextVideoDelay ?? 0f;
                    if (nextOnClick is not null)
                        Clicked -= nextOnClick;
                    // The delay is captured when the handler is armed, and the handler detaches
                    // itself before moving on, so one arming gives one move; with a delay of 2,
                    // the next accepted click starts a wait of 2 seconds.
                    nextOnClick = () =>
                    {
                        Clicked -= nextOnClick;
                        nextOnClick = null;
                        DelayedNext(delay);
                    };
                    Clicked += nextOnClick;
                    break;
                default:
                    Exceptions.Throw(new ArgumentOutOfRangeException(nameof(configuration.behaviourOnClick), configuration?.behaviourOnClick, null));
                    break;
            }
        }
        catch (Exception e)
        {
            Log.ErrorFormat("[CP] Exception during click.\n{0}", e);
        }
    }

    private async Task AwaitClick(Task<bool>? click)
    {
        if (click is null)
            return;
        try
        {
            // The record is read before the await, so the mark lands on the creation that was
            // clicked even if Next has swapped in another one meanwhile.
            currentlyDisplayedAdInfo.AlreadyClicked = await click;
        }
        catch (Exception e)
        {
            // A failed click lets the next one through, unlike the module, where it blocked the square for good.
            Log.ErrorFormat("[CP] The click of the embedded square failed: {0}", e.Message);
        }
        if (ReferenceEquals(currentClickTask, click))
            currentClickTask = null;
    }

    public virtual void Hide()
    {
        if (!CanBeUsed())
            return;
        // Set before the player is torn down and the callbacks run, so a handler that calls Hide
        // or Next again is turned away and the teardown happens once.
        isDestroyed = true;
        if (videoPlayer is not null)
        {
            videoPlayer.LoopPointReached -= OnVideoEnded;
            videoPlayer.Stop();
            // Only the player component made here is destroyed; the host object and the texture
            // belong to the caller and are merely let go below.
            GameObject.Destroy(videoPlayer);
            videoPlayer = null;
        }
        hideElementDisplayingAd?.Invoke(this);
        hostObject = null;
        renderTexture = null;
        Hidden?.Invoke();
        Hidden = null;
        hideElementDisplayingAd = null;
    }

    public virtual void Destroy() => Hide();

    public virtual void Impress()
    {
        if (!isDestroyed && !AutoExecuteImpression)
            controller.AdHost?.ExecuteImpression(AdUnit.EmbeddedSquare, currentlyDisplayedAdInfo, true);
    }

    /// <summary>
    /// Reaches only the record on display: Next replaces that record without copying parameters
    /// across, and a record without TrackingEvents ignores the call.
    /// </summary>
    public virtual void AddTrackingParam(string key, string value) => currentlyDisplayedAdInfo.TrackingEvents?.AddParameter(key, value);
}
