/*
 * Builds a tester console section in two steps: while the SDK is not initialized, FillContent
 * offers only a button whose callback goes on to FillContentInternal; otherwise it goes there at
 * once. FillContentInternal clears the factory and has BuildAds make a section per ad type, where
 * BuildAdUnit finds the unit manager and BuildAdUnitControls wires up its ads. The controls of an
 * ad leave one undo action in the shared subscriptions list. End runs these before a new fill and
 * when the current factory is destroyed, so that ads which outlive the screen stop calling into
 * its logs.
 */
using Runtime.UI.Elements;
using Veltrane.TesterGUI;
using Veltrane.TesterGUI.Foldouts;

namespace Veltrane.Advertisements.LevelPlay;

/// <summary>"LevelPlay Debug", off by default: one sub-section per LevelPlay ad of each ad type with its load, show,
/// hide and destroy, its flags five times a second and the SDK's callbacks, and the type's unit manager's own load
/// and show.</summary>
[DefaultVisibility(false)]
public sealed class LevelPlayDebugFoldout : ITesterGUIFoldout
{
    public const int RefreshMs = 200;

    private IElementFactory? factory;
    private Button? initializeIronSource;

    /// <summary>The ads' subscriptions of the fill on screen, ended when the console closes.</summary>
    private readonly List<Action> subscriptions = [];

    public string Name => "LevelPlay Debug";

    public void FillContent(IElementFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        // The previous fill's subscriptions go first; otherwise its handlers would stay on the ads
        // beside the new ones.
        End();
        this.factory = factory;
        initializeIronSource = null;
        factory.Destroyed += () =>
        {
            // An older factory may be destroyed after a newer fill has begun; the check keeps that
            // late event from ending the newer fill's subscriptions.
            if (ReferenceEquals(this.factory, factory))
                End();
        };
        if (LevelPlayInitializer.IsInitialized)
        {
            FillContentInternal();
            return;
        }
        var button = initializeIronSource = factory.AddButton("Ensure LevelPlay initialized", null);
        // Attached after creation because the handler needs the button itself to change its text.
        button.clicked += () =>
        {
            button.text = "Initializing, wait";
            LevelPlayInitializer.EnsureLevelPlayIsInitialized(FillContentInternal);
        };
    }

    private void End()
    {
        foreach (var remove in subscriptions)
            remove();
        subscriptions.Clear();
    }

    public void FillContentInternal()
    {
        // Before the first FillContent there is no factory, so nothing is built.
        if (factory is not { } top)
            return;
        top.Clear();
        var log = top.GetLogFoldout("Logs");
        if (initializeIronSource is not null)
            initializeIronSource.style.display = DisplayStyle.None;
        LevelPlayInitializer.EnsureLevelPlayIsInitialized(() => BuildAds(top));
        // Added after the ads are asked for, so the log lies below them when the callback runs at
        // once.
        if (log.Foldout is { } foldout)
            top.Add(foldout);
    }

    public void BuildAds(IElementFactory top)
    {
        BuildAdUnit<IInterstitialAdResult>(top.AddSubFactory("Interstitials"));
        BuildAdUnit<IRewardedAdResult>(top.AddSubFactory("Rewardeds"));
        BuildAdUnit<IBannerAdResult>(top.AddSubFactory("Banners"));
    }

    public void BuildAdUnit<T>(IElementFactory section) where T : class, IAdResult
    {
        var controller = Core.GetService<IAdvertisementsService>()?.GetController<T>();
        // Looks only at the first provider that is an ILevelPlayAdUnitProvider. If there is none,
        // or it is not a LevelPlayProviderBase of this result type, or it has no manager, the
        // section stays empty, without buttons.
        if ((controller as AdUnitController<T>)?.Providers.FirstOrDefault(p => p is ILevelPlayAdUnitProvider) is not LevelPlayProviderBase<T> provider
            || provider.Manager is not { } manager)
            return;
        // The ads are read once, so one the manager gains later gets its controls at the next
        // fill.
        foreach (var ad in manager.Ads)
            BuildAdUnitControls(section.AddSubFactory(ad.AdUnitId), ad);
        section.AddButton("LoadAll", manager.LoadAll);
        section.AddButton("Show", () => manager.Show("Test"));
        if (controller is IBannerController banner)
        {
            section.AddButton("Hide", banner.Hide);
            section.AddButton("Destroy", banner.Destroy);
        }
    }

    public void BuildAdUnitControls(IElementFactory section, ILevelPlayAd ad)
    {
        var log = section.GetLogFoldout("Logs");
        section.AddButton("Load Ad", () =>
        {
            // Logged before the call, so the request stands above any callback the ad raises while
            // it runs.
            log.LogSent("Load");
            ad.Load();
        });
        section.AddButton("Show Ad", () =>
        {
            log.LogSent("Show");
            ad.Show("test");
        });
        if (ad is ILevelPlayBanner banner)
        {
            section.AddButton("Hide Ad", banner.HideAd);
            section.AddButton("Destroy A", ad.DestroyAd);
        }
        var isReady = section.AddLabel("");
        var isLoading = section.AddLabel("");
        var loaded = section.AddLabel("");
        var isFailed = section.AddLabel("");
        var wasShown = section.AddLabel("");
        section.Add(log.GetPanelElement());
        // Polled because not every change has an event: IsLoading turning on, for one, raises
        // none.
        section.ExecuteEvery(() =>
        {
            isReady.text = string.Format("Ready={0}", ad.IsReady);
            isLoading.text = string.Format("Loading={0}", ad.IsLoading);
            loaded.text = string.Format("WasLoaded={0}", ad.WasLoaded);
            isFailed.text = string.Format("Failed={0}", ad.IsFailed);
            wasShown.text = string.Format("WasShown={0}", ad.WasShown);
        }, RefreshMs);
        void Loaded(Vendors.LevelPlay.LevelPlayAdInfo _) => log.LogIncoming("OnAdLoaded");
        void LoadFailed(Vendors.LevelPlay.LevelPlayAdError _) => log.LogIncoming("OnAdLoadFailed");
        void Displayed(Vendors.LevelPlay.LevelPlayAdInfo _) => log.LogIncoming("OnAdDisplayed");
        void DisplayFailed(Vendors.LevelPlay.LevelPlayAdInfo? _, Vendors.LevelPlay.LevelPlayAdError? __) => log.LogIncoming("OnAdDisplayFailed");
        void Clicked(Vendors.LevelPlay.LevelPlayAdInfo _) => log.LogIncoming("OnAdClicked");
        void Closed(Vendors.LevelPlay.LevelPlayAdInfo _) => log.LogIncoming("OnAdClosed");
        ad.OnAdLoaded += Loaded;
        ad.OnAdLoadFailed += LoadFailed;
        ad.OnAdDisplayed += Displayed;
        ad.OnAdDisplayFailed += DisplayFailed;
        ad.OnAdClicked += Clicked;
        ad.OnAdClosed += Closed;
        // Names the same local functions as above, so each delegate equals the one added and -=
        // finds it; a new lambda would not match.
        subscriptions.Add(() =>
        {
            ad.OnAdLoaded -= Loaded;
            ad.OnAdLoadFailed -= LoadFailed;
            ad.OnAdDisplayed -= Displayed;
            ad.OnAdDisplayFailed -= DisplayFailed;
            ad.OnAdClicked -= Clicked;
            ad.OnAdClosed -= Closed;
        });
    }
}
