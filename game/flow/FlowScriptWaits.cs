using System.Numerics;
using System.Reflection;
using Game.Match;
using Project.Analytics;
using Runtime.Input;
using Tarvik.EventBus;
using Veltrane;
using Veltrane.Advertisements;
using Veltrane.States;

namespace Project;

/// <summary>
/// Answers the waits of an input script from the game: "state NAME" holds once the application has settled in the
/// state with that identifier or class name; "window TYPE" once a window of that class is fully shown; "event NAME"
/// once, after the wait began, an analytics event of that name was sent or an event of that class fired on the
/// project bus; "ball ready" once the local ball of a running round can be putted, the main camera has come to rest
/// behind it and the aim's sway starts a cycle, so a drag recorded against the camera at rest meets the same picture
/// and the same sway however the frames before the wait were shifted; "ball holed" once the local
/// ball is in the hole; "hand shown" once the match's hand hint is up with its fingertip on the ball (its loop's start);
/// "results ready" once the result window has counted its rewards up and offers Continue; "menu ready" once the menu
/// is shown and its Play button can be pressed; "ad shown" and "ad ended" once, after the wait
/// began, the interstitial or rewarded controller raised Showing (the ad is on screen) or Finished; "ad banner" once
/// the banner controller raised Showing; "close popups" once the popup queue is idle, each window it showed closed by
/// its own back handling, and the menu owes no more; "popup TYPE" once the popups in front of a window of that class
/// are closed so and it holds the focus; "tester shown" once the tester console is attached and visible; "tester modules" once its "Core Module Versions" has marked its rows from the backend's reply; "debug shown" once the debug options
/// panel is shown, "debug offers" once the debug offers window lists every defined offer; "trophies N" once the game
/// holds N trophies and the top bar reads them; "section TYPE" once the
/// console section of that class (FpsCounterFoldout, say) has been filled in the open console; "tester purchasefailed"
/// once the console's purchases section logs a failed purchase, "tester rewardedready" once its ads section shows
/// the rewarded unit's status open and ready with its active provider; "chest landed", "chest card" and "chest grid" once the
/// chest window's chest waits for its tap, a card has made its entrance, or the grid has faded in; "houseads ready" once
/// every house-ad unit has an ad ready for its default placement (its creatives stored), "houseads offline" the same
/// for the "offline" queue; "houseads moregames" once the more-games page is on screen; "houseads selector" once the
/// interstitial's pattern selector has imported its parameters (the house-ad queue's, after the remote time limit).
/// </summary>
public sealed class FlowScriptWaits : IScriptWaits
{
    public Func<bool>? Begin(string kind, string name) => kind switch
    {
        "state" => () => IsInState(name),
        "window" => () => IsWindowShown(name),
        "event" => WatchEvent(name),
        "ball" when name.Equals("ready", StringComparison.OrdinalIgnoreCase) => WatchBallReady(),
        "ball" when name.Equals("holed", StringComparison.OrdinalIgnoreCase) => () => Match() is var (state, _) && state.GetPlayerData().isBallInHole,
        "hand" when name.Equals("shown", StringComparison.OrdinalIgnoreCase) => IsHandAtBall,
        "results" when name.Equals("ready", StringComparison.OrdinalIgnoreCase) => AreResultsReady,
        "menu" when name.Equals("ready", StringComparison.OrdinalIgnoreCase) => IsMenuReady,
        "ad" => WatchAd(name),
        "close" when name.Equals("popups", StringComparison.OrdinalIgnoreCase) => ClosePopups(),
        "popup" => ClosePopupsUntil(name),
        "tester" when name.Equals("shown", StringComparison.OrdinalIgnoreCase) => IsTesterShown,
        "tester" when name.Equals("modules", StringComparison.OrdinalIgnoreCase) => AreModulesChecked,
        "section" => () => IsSectionFilled(name),
        "tester" when name.Equals("purchasefailed", StringComparison.OrdinalIgnoreCase) => () => SectionShows("In App Purchases", "PurchaseUpdated:Failed ["),
        "tester" when name.Equals("rewardedready", StringComparison.OrdinalIgnoreCase) => () => SectionShows("Advertisements Tester", "Controller Status Rewarded  Ready")
            && SectionShows("Advertisements Tester", "Active provider: ["),
        "debug" when name.Equals("shown", StringComparison.OrdinalIgnoreCase) => () => Vendors.DebugPanel.DebugPanel.IsVisible,
        "debug" when name.Equals("offers", StringComparison.OrdinalIgnoreCase) => AreDebugOffersShown,
        "trophies" => () => AreTrophiesShown(name),
        "chest" => ChestStage(name),
        "houseads" when name.Equals("ready", StringComparison.OrdinalIgnoreCase) => AreHouseAdsReady,
        "signage" when name.Equals("ready", StringComparison.OrdinalIgnoreCase) => AreBillboardsUp,
        "houseads" when name.Equals("offline", StringComparison.OrdinalIgnoreCase) => () => AreHouseAdsReady(Veltrane.CrossPromo.CrossPromoConfigNode.OfflineQueueName),
        "houseads" when name.Equals("moregames", StringComparison.OrdinalIgnoreCase) =>
            () => Veltrane.CrossPromo.MoreGamesController.Current is { IsCurrentlyDisplayingFullscreenAd: true },
        "houseads" when name.Equals("selector", StringComparison.OrdinalIgnoreCase) =>
            () => Veltrane.Advertisements.Selectors.PatternSelectorBase.ParameterDict.ContainsKey(Veltrane.CrossPromo.AdUnit.Interstitial),
        _ => null,
    };

    /// <summary>Every house-ad unit has an ad for its default placement (from the "offline" queue while the connection is lost).</summary>
    public static bool AreHouseAdsReady() =>
        Core.GetService<Veltrane.CrossPromo.CrossPromoService>() is { } service
        && new[] { Veltrane.CrossPromo.AdUnit.EmbeddedSquare, Veltrane.CrossPromo.AdUnit.Banner, Veltrane.CrossPromo.AdUnit.Interstitial,
            Veltrane.CrossPromo.AdUnit.Rewarded, Veltrane.CrossPromo.AdUnit.InteractiveIcon }.All(service.IsAdAvailable);

    /// <summary>Every house-ad unit has an ad ready in the queue <paramref name="placement"/>.</summary>
    public static bool AreHouseAdsReady(string placement) =>
        Core.GetService<Veltrane.CrossPromo.CrossPromoService>() is { } service
        && new[] { Veltrane.CrossPromo.AdUnit.EmbeddedSquare, Veltrane.CrossPromo.AdUnit.Banner, Veltrane.CrossPromo.AdUnit.Interstitial,
            Veltrane.CrossPromo.AdUnit.Rewarded, Veltrane.CrossPromo.AdUnit.InteractiveIcon }.All(unit => service.IsAdAvailable(unit, placement));

    private static Func<bool>? ChestStage(string name)
    {
        static Chests.UI.Windows.OpenChestWindowView? View() =>
            Core.UI?.GetWindow<Chests.UI.Windows.OpenChestWindow>() is { IsVisible: true, IsInTransition: false, view: { } view } ? view : null;
        return name.ToLowerInvariant() switch
        {
            "landed" => () => View()?.CurrentPresenter is Chests.UI.Controls.OpenChestWindowRewardsPresenterChest { ChestOpened: false, TapToOpenShown: true } chest && chest.CanProcessInput(),
            "card" => () => View() is { CurrentRewardView: { IsRewardAnimating: false }, IsMysteryRewardAnimating: false } view && view.CurrentPresenter?.CanProcessInput() == true,
            "grid" => () => View()?.CurrentPresenter is Chests.UI.Controls.OpenChestWindowMultiRewardsPresenter { cardGridView: { } grid } presenter
                && grid.GameObject.ActiveInHierarchy && presenter.CanProcessInput() && grid.FadeInSequence is null,
            _ => null,
        };
    }

    /// <summary>Polls in a row the menu must stay settled with nothing owed before "close popups" ends: a chain is
    /// queued by the end of the rewards animation or the menu's entry, a frame or more after the menu shows.</summary>
    public const int QuietPolls = 30;

    /// <summary>
    /// "close popups": holds until the menu has settled with no popup owed (see <see cref="IsMenuQuiet"/>) for
    /// <see cref="QuietPolls"/> polls in a row, closing meanwhile each window that holds the focus (a popup of the
    /// queue, and the windows those open, a confirmation say) by the window's own back handling (else the state's, as the device's back), one at a time. A
    /// match that earned nothing owes no chain, so the wait never counts on one coming.
    /// </summary>
    private static Func<bool> ClosePopups()
    {
        var settle = 0;
        var quiet = 0;
        return () =>
        {
            var focused = Core.UI?.GetCurrentFocusedWindow() as Veltrane.UI.IWindow;
            if (focused is { IsVisible: true, IsInTransition: false })
            {
                quiet = 0;
                // A close waits for the last one's transition and a few frames of its consequences. A window with no
                // back handling of its own gets the device's back, as the state handles it (the new-arena card).
                if (++settle >= 10)
                {
                    settle = 0;
                    if (focused is Veltrane.UI.IBackRequestHandler handler)
                        handler.ProcessBackRequest();
                    else
                        (Core.States as StateService)?.ProcessBackRequest();
                }
                return false;
            }
            settle = 0;
            quiet = IsMenuQuiet() ? quiet + 1 : 0;
            return quiet >= QuietPolls;
        };
    }

    /// <summary>
    /// "popup TYPE": closes the popups in front of it as "close popups" does, until a window of that class is the one
    /// holding the focus, shown and settled; it is left open.
    /// </summary>
    private static Func<bool> ClosePopupsUntil(string typeName)
    {
        var settle = 0;
        return () =>
        {
            if (Core.UI?.GetCurrentFocusedWindow() is not Veltrane.UI.IWindow { IsVisible: true, IsInTransition: false } focused)
            {
                settle = 0;
                return false;
            }
            if (focused.GetType().Name == typeName)
                return true;
            if (++settle >= 10)
            {
                settle = 0;
                if (focused is Veltrane.UI.IBackRequestHandler handler)
                    handler.ProcessBackRequest();
                else
                    (Core.States as StateService)?.ProcessBackRequest();
            }
            return false;
        };
    }

    /// <summary>
    /// Whether the menu has settled and owes no popup: the home page's rewards animation over, input free, no state
    /// switch, no window holding the focus or popup of the queue up, the popup queue idle and no popup command
    /// waiting or running in the project's command queue.
    /// </summary>
    public static bool IsMenuQuiet()
    {
        if (!IsInState(FlowStates.Menu) || Core.UI?.GetWindow<UI.Windows.MainWindow>() is { RewardsAfterMatchSequence: not null })
            return false;
        if (!Commands.MenuTryShowPopupCommand.IsMenuSettled() || Core.GetService<Services.PopupQueueService>() is { IsIdle: false })
            return false;
        if (ProjectDIContainer.Instance?.GetReference<Tarvik.Systems.Commands.CommandQueue>() is { } commands
            && (commands.CommandInProgress is Commands.MenuTryShowPopupCommand || commands.Queue.Values.Any(q => q.Any(c => c is Commands.MenuTryShowPopupCommand))))
            return false;
        return true;
    }

    /// <summary>Whether the state service has settled in the named state (by identifier or class name).</summary>
    public static bool IsInState(string name)
    {
        if (Core.States is not StateService { IsSwitchingState: false } states || states.CurrentState is not State current)
            return false;
        return string.Equals(current.Identifier, name, StringComparison.OrdinalIgnoreCase) || current.GetType().Name == name;
    }

    /// <summary>Whether the tester console is attached to its document and visible.</summary>
    public static bool IsTesterShown() =>
        Core.GetService<Veltrane.TesterGUI.TesterGUIService>() is { IsVisible: true } tester && Veltrane.TesterGUI.TesterGUIDocumentHandler.Existing is { IsShowing: true };

    /// <summary>Whether the open console's "Core Module Versions" has marked its rows from the backend's reply.</summary>
    public static bool AreModulesChecked() =>
        Core.GetService<Veltrane.TesterGUI.TesterGUIService>() is { IsVisible: true, ToolFoldouts: { } sections }
        && sections.OfType<Veltrane.ModuleInfo.TesterGUI.ModuleInfoFoldout>().FirstOrDefault() is { Checked: true };

    /// <summary>The open console's section of that title holds a label containing <paramref name="text"/>.</summary>
    public static bool SectionShows(string title, string text) =>
        Core.GetService<Veltrane.TesterGUI.TesterGUIService>() is { IsVisible: true, Binding: { } binding }
        && binding.Sections.FirstOrDefault(s => s.Section.Name == title).Factory?.Foldout is { } foldout
        && foldout.Query<Runtime.UI.Elements.Label>().Any(l => l.text.Contains(text, StringComparison.Ordinal));

    /// <summary>Whether the game holds that many trophies and the menu's top bar reads them.</summary>
    public static bool AreTrophiesShown(string count) =>
        int.TryParse(count, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var wanted)
        && Core.GetService<Tarvik.Backend.Trophies.ITrophiesService>()?.TotalTrophies == wanted
        && Core.UI?.GetWindow<UI.Windows.MenuTopHud>()?.View?.playerTopBarView?.TrophiesText is { } text && text.StartsWith(Utils.NumbersUtility.GetFormattedNumber(wanted, false, false), StringComparison.Ordinal);

    /// <summary>Whether the debug offers window is up with one row per defined offer, the debug panel closed.</summary>
    public static bool AreDebugOffersShown() =>
        IsWindowShown(nameof(UI.Windows.DebugOffersWindow)) && !Vendors.DebugPanel.DebugPanel.IsVisible
        && Core.UI?.GetWindow<UI.Windows.DebugOffersWindow>()?.View?.Rows is { } rows
        && Core.GetService<Tarvik.Backend.SpecialOffers.ISpecialOffersService>()?.GetAllOffers() is { Count: > 0 } offers
        && rows.Select(r => r.Offer?.OfferId).SequenceEqual(offers.Select(o => o.OfferId));

    /// <summary>Whether the open console has filled the section of the named class.</summary>
    public static bool IsSectionFilled(string typeName) =>
        Core.GetService<Veltrane.TesterGUI.TesterGUIService>() is { IsVisible: true, ToolFoldouts: { } sections } tester
        && sections.FirstOrDefault(s => s.GetType().Name == typeName) is { } section && tester.IsFilled(section.GetType());

    /// <summary>Whether a registered window of the named class is visible and not in a transition.</summary>
    public static bool IsWindowShown(string typeName) =>
        Core.UI?.GetWindows<Veltrane.UI.IWindow>().Any(w => w.GetType().Name == typeName && w.IsVisible && !w.IsInTransition) == true;

    /// <summary>The camera's move between two polls below which it counts as at rest (units, and cosine of the turn).</summary>
    private const float RestDistance = 1e-4f;
    private const float RestTurnDot = 0.9999999f;

    /// <summary>
    /// Whether the local ball of the running round can be aimed and shot now: the round is on, the ball still long
    /// enough and no drag under way.
    /// </summary>
    public static bool IsBallReady() =>
        Match() is ({ gameState: GameState.ROUND_IN_PROGRESS }, { CanPutt: true, CanPreparePutt: true, IsDragging: false });

    /// <summary>Whether the loaded arena's billboards have finished their refresh with at least one of them on.</summary>
    public static bool AreBillboardsUp() =>
        ProjectDIContainer.Instance?.GetReference<LoadedArenaDataHolder>()?.SignageController is Ads.Signage.SignageStateController { IsAlive: true } controller
        && controller.IsReady() && controller.PlacementHolders.Any(h => h.IsAlive && h.GameObject.ActiveInHierarchy);

    /// <summary>Whether the menu is shown and takes input: the home page's Play button can be pressed.</summary>
    public static bool IsMenuReady() =>
        IsInState(FlowStates.Menu) && IsWindowShown(nameof(UI.Windows.MainWindow))
        && Core.UI?.GetWindow<UI.Windows.MainWindow>()?.view?.GetPlayButton() is { IsActiveAndEnabled: true } play && play.IsInteractable();

    /// <summary>Whether the HUD's hand hint is up over a running match.</summary>
    public static bool IsHandShown() =>
        Match() is not null && Core.UI?.GetWindow<UI.Windows.GameplayWindow>()?.view?.handView is { IsAlive: true, IsShown: true };

    /// <summary>
    /// Whether the hand hint is up and at the start of its loop, its fingertip on the ball and fully drawn: the
    /// moment a script's "wait hand shown" ends on, so the picture taken after it shows the hand over the ball
    /// whatever the loop's phase was when the hand came up.
    /// </summary>
    public static bool IsHandAtBall()
    {
        if (!IsHandShown() || Core.UI?.GetWindow<UI.Windows.GameplayWindow>()?.view?.handView is not { handParent: { IsAlive: true } hand } view)
            return false;
        var (start, end) = view.GesturePoints;
        var length = Vector2.Distance(start, end);
        return view.canvasGroupAnimation is not { IsAlive: true, Alpha: < 1f } && Vector2.Distance(hand.AnchoredPosition, start) <= Math.Max(1f, length * 0.03f);
    }

    /// <summary>Whether the result window is up with its rewards counted and Continue enabled (the server has the report).</summary>
    public static bool AreResultsReady() =>
        Core.UI?.GetWindow<UI.Windows.GameResultWindow>() is { IsVisible: true, IsInTransition: false, IsContinueEnabled: true, IsRewardsAnimationPlaying: false };

    /// <summary>The running match's state and the local player's input, or null outside a match.</summary>
    private static (GameplayStateData State, GameplayPlayerInputData Input)? Match()
    {
        if ((Core.States as StateService)?.CurrentState is not GameplayState { Cascade: { } cascade } || ProjectDIContainer.Instance is not { } container)
            return null;
        return container.GetReference<GameplayStateData>(cascade) is { } state && container.GetReference<GameplayPlayerInputData>(cascade) is { } input ? (state, input) : null;
    }

    /// <summary>
    /// Polls in a row the ball must stay ready and the camera still: a single still poll can fall in the frame
    /// between a release and the shot it starts, or in a slow turn's step below the thresholds, and a putt played
    /// then meets another picture than the one it was recorded against.
    /// </summary>
    public const int BallReadyPolls = 20;

    private static Func<bool> WatchBallReady()
    {
        Vector3? lastPosition = null;
        var lastRotation = Quaternion.Identity;
        var startRotation = Quaternion.Identity;
        var startPosition = Vector3.Zero;
        var still = 0;
        long? lastCycle = null;
        return () =>
        {
            if (!IsBallReady() || FlowCamera.Current() is not { IsAlive: true } camera)
            {
                lastPosition = null;
                still = 0;
                return false;
            }
            var position = camera.Transform.Position;
            var rotation = camera.Transform.Rotation;
            var stepStill = lastPosition is { } last && Vector3.Distance(last, position) < RestDistance
                && MathF.Abs(Quaternion.Dot(lastRotation, rotation)) > RestTurnDot;
            if (stepStill && still == 0)
                (startPosition, startRotation) = (position, rotation);
            // Still step by step and over the whole run of polls: a slow drift adds up.
            still = stepStill && Vector3.Distance(startPosition, position) < RestDistance && MathF.Abs(Quaternion.Dot(startRotation, rotation)) > RestTurnDot
                ? still + 1
                : 0;
            lastPosition = position;
            lastRotation = rotation;
            if (still < BallReadyPolls)
            {
                lastCycle = null;
                return false;
            }
            // The aim sways with the round's clock: ending on the start of a sway cycle, a putt played a fixed
            // number of frames after the wait gets the same sway however many frames came before it.
            var cycle = SwayCycle();
            var turned = cycle is null || (lastCycle is { } before && cycle != before);
            lastCycle = cycle;
            return turned;
        };
    }

    /// <summary>The count of whole sway cycles of the local player's aim since the round started; null without a sway.</summary>
    private static long? SwayCycle()
    {
        if (Match() is not var (state, _) || state.GetPlayerData().gameStatisticsData is not { ArrowSpeed: > 0f } statistics)
            return null;
        return (long)Math.Floor(statistics.ArrowSpeed * (Runtime.Engine.Current.Time.Time - state.roundStartTime) / (2 * Math.PI));
    }

    private static Func<bool>? WatchAd(string name)
    {
        if (Core.GetService<IAdvertisementsService>() is not { } ads)
            return () => false;
        var seen = false;
        void Seen() => seen = true;
        void Ended(IAdResult _) => seen = true;
        switch (name.ToLowerInvariant())
        {
            case "shown":
                if (ads.GetInterstitialController() is { } interstitial)
                    interstitial.Showing += Seen;
                if (ads.GetRewardedController() is { } rewarded)
                    rewarded.Showing += Seen;
                break;
            case "ended":
                if (ads.GetInterstitialController() is { } endedInterstitial)
                    endedInterstitial.Finished += Ended;
                if (ads.GetRewardedController() is { } endedRewarded)
                    endedRewarded.Finished += Ended;
                break;
            case "banner":
                if (ads.GetBannerController() is { } banner)
                    banner.Showing += Seen;
                break;
            default:
                return null;
        }
        return () => seen;
    }

    private static Func<bool> WatchEvent(string name)
    {
        var seen = false;
        if (Core.GetService<AnalyticsEventsWrapper>() is { } analytics)
            analytics.EventSent += (eventName, _) => seen |= eventName == name;
        if (ProjectEventBus.Instance is { } bus && ProjectEventType(name) is { } type)
            RegisterMethod.MakeGenericMethod(type).Invoke(null, [bus, (Action)(() => seen = true)]);
        return () => seen;
    }

    /// <summary>An event class of the game's own assembly by its simple name (the only types a script can name).</summary>
    private static Type? ProjectEventType(string name) =>
        typeof(FlowScriptWaits).Assembly.GetTypes().FirstOrDefault(t => t.Name == name && typeof(EventData).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null);

    private static readonly MethodInfo RegisterMethod = typeof(FlowScriptWaits).GetMethod(nameof(Register), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static void Register<T>(IEventBus bus, Action seen) where T : EventData, new() => bus.Register<T>(_ => seen());
}
