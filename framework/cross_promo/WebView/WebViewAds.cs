using Veltrane.Native;
using Veltrane.Serialization.Json;

namespace Veltrane.CrossPromo;

/// <summary>A fullscreen house ad that can promote several apps side by side.</summary>
public interface ISplitAd
{
    void Click(string appId, List<string> clickEndpoints);

    void Impress(string appId, List<string> impressionEndpoints);
}

/// <summary>
/// A house ad shown by the cross-promotion module's web view: the host page and its content as local files, the
/// record of the shown ad, the once-only impression and the detached click through the service.
/// </summary>
public abstract class WebViewAd : IAd
{
    public const string DisposedMessage = "This ad is disposed and should no longer be used. Request new ad through the service.";

    protected bool isDestroyed;
    protected bool impressionTracked;
    protected readonly string identifier;
    protected readonly string localHostAssetUrl;
    protected readonly string localContentAssetUrl;
    protected DisplayedAdInfo currentlyDisplayedAdInfo;
    protected readonly IWebViewAdHost host;

    protected WebViewAd(IWebViewAdHost host, string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
    {
        this.host = host;
        this.identifier = identifier;
        this.localHostAssetUrl = localHostAssetUrl ?? "";
        this.localContentAssetUrl = localContentAssetUrl ?? "";
        currentlyDisplayedAdInfo = info;
    }

    public event Action? Shown;

    public event Action? Hidden;

    public event Action? ShowFailed;

    public event Action? Clicked;

    public string Identifier => identifier;

    public bool IsDestroyed => isDestroyed;

    public string LocalHostAssetUrl => localHostAssetUrl;

    public string LocalContentAssetUrl => localContentAssetUrl;

    public abstract AdUnit Unit { get; }

    /// <summary>A copy of the record; its tracking events are the ad's own.</summary>
    public DisplayedAdInfo DisplayedAdInfo => currentlyDisplayedAdInfo;

    public abstract void Show();

    public abstract void Hide();

    public virtual void Destroy()
    {
        isDestroyed = true;
        Release();
    }

    /// <summary>Told when the ad is done with, so its controller lets go of it.</summary>
    internal Action<WebViewAd>? Released { get; set; }

    protected void Release() => Released?.Invoke(this);

    /// <summary>Let go of without a show: marked destroyed and out of its controller, the module not told.</summary>
    public void Discard()
    {
        isDestroyed = true;
        Release();
    }

    public void Click() => _ = ClickAsync();

    public void Impress()
    {
        if (impressionTracked)
            return;
        impressionTracked = true;
        host.ExecuteImpression(Unit, currentlyDisplayedAdInfo, true);
    }

    public void AddTrackingParam(string key, string value) => currentlyDisplayedAdInfo.trackingEvents?.AddParameter(key, value);

    /// <summary>The display content: the replacements the module applies to the host page, as one JSON object.</summary>
    public abstract string BuildDisplayContent();

    /// <summary>The "shown" event's result.</summary>
    internal virtual void HandleShowResult(bool success)
    {
        if (success)
        {
            Impress();
            RaiseShown();
        }
        else
            RaiseShowFailed();
    }

    /// <summary>False, with the disposed-ad error, when the ad may not be shown any more.</summary>
    protected bool CheckUsable()
    {
        if (!isDestroyed)
            return true;
        Exceptions.Throw(new InvalidOperationException(DisposedMessage));
        return false;
    }

    protected void RaiseShown() => Shown?.Invoke();

    protected void RaiseHidden() => Hidden?.Invoke();

    protected void RaiseShowFailed() => ShowFailed?.Invoke();

    protected void RaiseClicked() => Clicked?.Invoke();

    /// <summary>Whether the click result is stored before <see cref="Clicked"/> is raised.</summary>
    protected virtual bool StoreClickFirst => true;

    protected virtual string ClickErrorFormat => "[CP] Exception during click: {0}.";

    private async Task ClickAsync()
    {
        try
        {
            var handled = await host.ExecuteClickAsync(Unit, currentlyDisplayedAdInfo);
            if (StoreClickFirst)
            {
                currentlyDisplayedAdInfo.alreadyClicked = handled;
                RaiseClicked();
            }
            else
            {
                RaiseClicked();
                currentlyDisplayedAdInfo.alreadyClicked = handled;
            }
        }
        catch (Exception e)
        {
            Log.ErrorFormat(ClickErrorFormat, e);
        }
    }

    protected static string Serialize(Dictionary<string, string> content) => Json.SerializeToString(content);
}

/// <summary>A house-ad banner in the module's banner web view along the bottom edge.</summary>
public sealed class Banner : WebViewAd
{
    private static AndroidCallbackHandler? callbackHandler;
    private static bool javaInitialized;
    // The module the two above were given to: another engine of the process (a test's next game) has a bridge of its own.
    private static IJavaBridge? initializedBridge;

    public Banner(IWebViewAdHost host, string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
        : base(host, identifier, localHostAssetUrl, localContentAssetUrl, info)
    {
        if (!ReferenceEquals(initializedBridge, JavaBridge.Current))
        {
            initializedBridge = JavaBridge.Current;
            callbackHandler = null;
            javaInitialized = false;
        }
        if (!javaInitialized)
        {
            javaInitialized = true;
            CrossPromotionJava.Call(CrossPromotionJava.BannerClass, "Initialize");
        }
    }

    public override AdUnit Unit => AdUnit.Banner;

    /// <summary>Forgets the process's listener and initialization (a new process, in tests).</summary>
    public static void ResetForProcess()
    {
        callbackHandler = null;
        javaInitialized = false;
        initializedBridge = null;
    }

    public override string BuildDisplayContent() => Serialize(new Dictionary<string, string> { ["$asset_path_0$"] = "file://" + localContentAssetUrl });

    public override void Show()
    {
        if (!CheckUsable())
            return;
        if (host.IsFullscreenAdCurrentlyDisplayed())
        {
            RaiseShowFailed();
            return;
        }
        var content = BuildDisplayContent();
        if (callbackHandler is null)
        {
            callbackHandler = new AndroidCallbackHandler(BannerController.HandleAdEvent);
            CrossPromotionJava.Call(CrossPromotionJava.BannerClass, "SetAdEventListener", callbackHandler.Proxy);
        }
        CrossPromotionJava.Call(CrossPromotionJava.BannerClass, "ShowBanner", identifier, localHostAssetUrl, content);
    }

    public override void Hide()
    {
        CrossPromotionJava.Call(CrossPromotionJava.BannerClass, "HideBanner");
        RaiseHidden();
    }

    public override void Destroy()
    {
        base.Destroy();
        CrossPromotionJava.Call(CrossPromotionJava.BannerClass, "UnloadBanner");
    }

    /// <summary>The module dropped this banner for another one.</summary>
    internal void MarkOverridden() => isDestroyed = true;

    internal override void HandleShowResult(bool success)
    {
        if (success)
        {
            Impress();
            RaiseShown();
        }
        else
        {
            RaiseShowFailed();
            Destroy();
        }
    }
}

/// <summary>The common part of the fullscreen house ads: the page over the whole screen, split clicks and impressions.</summary>
public abstract class FullscreenWebViewAd : WebViewAd, ISplitAd
{
    protected FullscreenWebViewAd(IWebViewAdHost host, string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
        : base(host, identifier, localHostAssetUrl, localContentAssetUrl, info)
    {
    }

    protected abstract string JavaClass { get; }

    protected abstract string ShowMethod { get; }

    protected abstract AndroidAdEventReceivedDelegate EventHandler { get; }

    public override string BuildDisplayContent()
    {
        var content = new Dictionary<string, string>();
        if (localContentAssetUrl.Length > 0)
            content["$asset_path_0$"] = new UriBuilder { Scheme = Uri.UriSchemeFile, Host = "", Path = localContentAssetUrl }.Uri.AbsoluteUri;
        // The page's call that pauses its video is removed, so the video plays on.
        content[CrossPromoConfigNode.VideoPauseJsCallString] = "\n";
        content["$platform_name$"] = PlatformName;
        return Serialize(content);
    }

    /// <summary>"ios" on the other mobile platform; "googlePlay" elsewhere, the desktop running the Android profile.</summary>
    public static string PlatformName => PlatformInfo.Current == 1 ? "ios" : "googlePlay";

    public override void Show()
    {
        if (!CheckUsable())
            return;
        var content = BuildDisplayContent();
        CrossPromotionJava.Call(JavaClass, ShowMethod, identifier, localHostAssetUrl, content);
        CrossPromotionJava.Call(JavaClass, "SetAdEventListener", new AndroidCallbackHandler(EventHandler).Proxy);
    }

    public void Click(string appId, List<string> clickEndpoints) => _ = SplitClickAsync(appId, clickEndpoints);

    public void Impress(string appId, List<string> impressionEndpoints) => host.ExecuteImpression(currentlyDisplayedAdInfo, impressionEndpoints, true);

    protected virtual void OnSplitClickError(Exception e)
    {
    }

    private async Task SplitClickAsync(string appId, List<string> clickEndpoints)
    {
        try
        {
            var handled = await host.ExecuteClickAsync(Unit, currentlyDisplayedAdInfo, appId, clickEndpoints);
            RaiseClicked();
            currentlyDisplayedAdInfo.alreadyClicked = handled;
            currentlyDisplayedAdInfo.alreadyClickedSplit?.Add(appId);
        }
        catch (Exception e)
        {
            OnSplitClickError(e);
        }
    }
}

/// <summary>A house-ad interstitial: its page over the whole screen until the player closes it.</summary>
public sealed class Interstitial : FullscreenWebViewAd
{
    public Interstitial(IWebViewAdHost host, string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
        : base(host, identifier, localHostAssetUrl, localContentAssetUrl, info)
    {
    }

    public override AdUnit Unit => AdUnit.Interstitial;

    protected override string JavaClass => CrossPromotionJava.InterstitialClass;

    protected override string ShowMethod => "ShowInterstitial";

    protected override AndroidAdEventReceivedDelegate EventHandler => InterstitialController.HandleAdEvent;

    protected override bool StoreClickFirst => false;

    /// <summary>A frame later <see cref="IAd.Hidden"/> and destroyed; the module's view is not told.</summary>
    public override void Hide() => host.RunNextFrame(() =>
    {
        RaiseHidden();
        isDestroyed = true;
        Release();
    });
}

/// <summary>A house-ad rewarded video: the reward is granted when the module reports it earned.</summary>
public sealed class Rewarded : FullscreenWebViewAd
{
    public Rewarded(IWebViewAdHost host, string identifier, string localHostAssetUrl, string localContentAssetUrl, DisplayedAdInfo info)
        : base(host, identifier, localHostAssetUrl, localContentAssetUrl, info)
    {
    }

    public event Action<bool>? HiddenWithResult;

    /// <summary>The result of the last hide: the reward was earned.</summary>
    public bool GrantReward { get; set; }

    public override AdUnit Unit => AdUnit.Rewarded;

    protected override string JavaClass => CrossPromotionJava.RewardedClass;

    protected override string ShowMethod => "ShowRewarded";

    protected override AndroidAdEventReceivedDelegate EventHandler => RewardedController.HandleAdEvent;

    protected override string ClickErrorFormat => "[CP] Exception during click: {0}";

    public override void Hide() => HideWithResult(false);

    /// <summary>A frame later: destroyed, <see cref="GrantReward"/> stored, then <see cref="HiddenWithResult"/> and <see cref="IAd.Hidden"/>.</summary>
    public void HideWithResult(bool grantReward) => host.RunNextFrame(() =>
    {
        isDestroyed = true;
        Release();
        GrantReward = grantReward;
        HiddenWithResult?.Invoke(grantReward);
        RaiseHidden();
    });

    protected override void OnSplitClickError(Exception e) => Log.ErrorFormat("[CP] Exception during click: {0}.", e);
}
