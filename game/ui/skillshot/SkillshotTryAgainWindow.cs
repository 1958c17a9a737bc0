/*
 * Offers another try inside a running match after a missed skillshot. Show picks the tab and opens
 * the window; OnWillShow then draws that tab through ChangeTab, which ends in RefreshWindow. The
 * play, ad and purchase buttons go through SkillshotEntries, and a granted entry ends in
 * RestartSkillshot, which puts the same round back into play instead of starting a new match.
 * Closing goes through FinishSkillshot, which queues the end of the round. The labels are redrawn
 * on each refresh of the service's user data, and the countdown is rewritten in Update.
 */
using Game.Match;
using Project;
using Ads.Services;
using Project.Services;
using UI.Sprites;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.Skillshot;
using Tarvik.UI;
using UI.Skillshot;
using Veltrane;
using Veltrane.Localization;

namespace UI.Windows;

[Serializable]
public class SkillshotTryAgainWindowView : BaseWindowView
{
    /// <summary>
    /// The mode's name, used both to look up its rewards and to start an entry, so it has to match
    /// a mode the service knows.
    /// </summary>
    public string skillshotTypeForTab = "Heavy";
    public Image? backgroundImage;
    public GameObject? buttonsContainer;
    public GameObject? premiumButtonsContainer;
    public GameObject? freeButtonsContainer;
    public Button? playButton;
    public Button? iapPlayButton;
    public Button? videoButton;
    public Button? buyOnePackButton;
    public Button? buyMultiPackButton;
    public Button? closeButton;
    public LocalizedTextLabel? roundsLeftLabel;
    public LocalizedTextLabel? playRoundsLeftLabel;
    public LocalizedTextLabel? iapRoundsLeftLabel;
    public LocalizedTextLabel? packBuyLabel;
    public LocalizedTextLabel? singlePriceBuyLabel;
    public LocalizedTextLabel? packPriceBuyLabel;
    public LocalizedTextLabel? infoLabel;
    public LocalizedTextLabel? timeLeftLabel;
    public GameObject? timeLeftObject;
}

/// <summary>
/// After a reported miss, inside the match: another entry on the same level (the ball goes back to where it was hit
/// from), bought or watched for if need be, or the end of the skillshot. Back is ignored.
/// </summary>
public class SkillshotTryAgainWindow : BaseModalWindow<SkillshotTryAgainWindowView>, ISkillshotTryAgainWindow
{
    private ISkillshotService? skillshotService;
    private SkillshotConfig? skillshotConfig;
    private RewardedVideosProxyService? videoAdsService;
    private int tabIndex = 1;

    /// <summary>The focused tab: 0 premium, 1 free.</summary>
    public int TabIndex => tabIndex;

    public bool IsPremiumTab => tabIndex == 0;

    public void Show(bool premium)
    {
        // Show may run before Initialize has fetched the service, so it is fetched here if still
        // missing. The config is read anew on each opening.
        skillshotService ??= Core.GetService<ISkillshotService>();
        skillshotConfig = skillshotService?.SkillshotConfig;
        tabIndex = premium ? skillshotConfig?.premiumTabIndex ?? 0 : 1;
        Show();
    }

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        skillshotService = Core.GetService<ISkillshotService>();
        videoAdsService = Core.GetService<RewardedVideosProxyService>();
        // Redraws the window when the backend's record changes while it is open. Deinitialize
        // takes the handler off again.
        if (skillshotService is not null)
            skillshotService.SkillshotUserDataRefreshed += RefreshWindow;
    }

    protected override void Deinitialize()
    {
        if (skillshotService is not null)
            skillshotService.SkillshotUserDataRefreshed -= RefreshWindow;
        view?.Deinitialize();
        base.Deinitialize();
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        // Runs after Show has set tabIndex, so the buttons are right before the window becomes
        // visible.
        ChangeTab(tabIndex);
    }

    /// <summary>The back button does nothing here: the player chooses another try or the end.</summary>
    public void ProcessBackRequest()
    {
    }

    public void ChangeTab(int index)
    {
        // The index is stored before the view is checked, so the choice survives even when there
        // is no view to draw.
        tabIndex = index;
        if (view is not { } v)
            return;
        SetActive(v.premiumButtonsContainer, IsPremiumTab);
        SetActive(v.freeButtonsContainer, !IsPremiumTab);
        SetActive(v.buttonsContainer, true);
        if (v.backgroundImage is { IsAlive: true } background && SpritesProvider.Instance is { } sprites)
        {
            // When the sprite is missing the current background stays.
            background.Sprite = sprites.GetSkillshotSprite(IsPremiumTab ? "bg_premium" : "bg_free") ?? background.Sprite;
            background.Material = sprites.FastUiMaterial;
        }
        // Comes last because it decides which buttons inside the containers switched on above are
        // shown.
        RefreshWindow();
    }

    /// <summary>The labels and buttons of the focused tab, from the service's record, as on the skillshot page.</summary>
    public void RefreshWindow()
    {
        // Without user data the labels and buttons keep their last state; the refresh event draws
        // them when the data arrives.
        if (view is not { } v || skillshotService?.SkillshotUserData is not { } data)
            return;
        var config = skillshotConfig ??= skillshotService.SkillshotConfig;
        if (config is not null)
        {
            v.packBuyLabel?.Text.SetRawStringParameter(0, skillshotService.GetPackSkillshotCount(config.packChargesIAP).ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Dividing by 3600.0 keeps fractions: a resetTime of 5400 gives "1.5". The invariant
            // culture keeps the decimal point the same in all languages.
            v.infoLabel?.Text.SetRawStringParameter(0, (config.resetTime / 3600.0).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        SkillshotEntries.SetEntriesLabel(v.iapRoundsLeftLabel, data.premiumChargesLeft);
        SkillshotEntries.SetEntriesLabel(v.roundsLeftLabel, data.adsLeftToWatch);
        SkillshotEntries.SetEntriesLabel(v.playRoundsLeftLabel, SkillshotEntries.FreeEntries(data));
        var mode = skillshotService.GetMode(v.skillshotTypeForTab, IsPremiumTab);
        // The buttons follow from whether a reward is left to win, from the entries left and from
        // whether the video icon should show, which is taken as true without the ad service.
        var buttons = SkillshotEntries.Buttons(SkillshotEntries.RewardLeft(mode, data), data, videoAdsService?.ShouldShowVideoIcon() ?? true);
        SkillshotButtons.Apply(buttons, v.playButton, v.iapPlayButton, v.videoButton, v.buyOnePackButton, v.buyMultiPackButton);
        SetActive(v.timeLeftObject, true);
    }

    protected override void Update()
    {
        base.Update();
        // Rewritten each frame, since RefreshWindow does not touch this label. With no user data
        // the old text stays.
        if (view?.timeLeftLabel is { } label && skillshotService?.SkillshotUserData is { } data)
            label.Text.SetRawStringParameter(0, SkillshotButtons.TimeLeftText(data));
    }

    /// <summary>
    /// TryStart checks the entry and calls back when the shot may go ahead. The mode it passes is
    /// ignored, because the round is already running on its level.
    /// </summary>
    public void PlaySkillShot() => SkillshotEntries.TryStart(view?.skillshotTypeForTab ?? "Heavy", IsPremiumTab, _ => RestartSkillshot());

    public void AdPlayClick() => PlaySkillShot();

    public void SingleIapPlayClick() => PlaySkillShot();

    /// <summary>
    /// The labels are refreshed whether or not the ad granted an entry, and a granted entry is
    /// played at once without another tap.
    /// </summary>
    public void WatchVideo() => SkillshotEntries.WatchVideo(granted =>
    {
        RefreshWindow();
        if (granted)
            PlaySkillShot();
    });

    /// <summary>
    /// A purchase refreshes the buttons but does not start a shot; the player still has to press
    /// play. Without a config the product id is empty.
    /// </summary>
    public void OnBuyOneShotClick() => SkillshotEntries.Buy(skillshotConfig?.singleChargeIAP ?? "", RefreshWindow, null);

    public void OnBuyShotPackClick() => SkillshotEntries.Buy(skillshotConfig?.packChargesIAP ?? "", RefreshWindow, null);

    public void OnCloseButton()
    {
        // The end of the round is queued first, then the window closes. Hide runs even when
        // FinishSkillshot finds no match to end.
        FinishSkillshot();
        Hide();
    }

    /// <summary>Another shot in the running round: the ball disappears and comes back where it was last hit from.</summary>
    public void RestartSkillshot()
    {
        // All of these must hold: a container, a game context and a round in progress. Otherwise
        // the method leaves before Hide, and the window stays open with nothing changed.
        if (ProjectDIContainer.Instance is not { } container || container.GetReference<GameplayContextsHolder>()?.GameContext is not { } context
            || container.GetReference<GameplayStateData>(context) is not { gameState: GameState.ROUND_IN_PROGRESS } state)
            return;
        Hide();
        // A new entry: its shot is not reported yet, so the game's end reports it if it scores.
        state.matchResultReported = false;
        // The flags of the last shot are cleared before the event below is fired, so its handlers
        // see a ball that is back in play.
        state.GetPlayerData().isBallInHole = false;
        // Reuses the event for a ball hit into a reset zone, marked as not water, so the ball's
        // return takes the path the match already has for it.
        ProjectEventBus.Instance?.Fire(new GamePlayerHitResetZoneEvent { playerID = state.GetPlayerID(), isWaterCollider = false });
    }

    /// <summary>Ends the skillshot: the round's end and the game's end report the miss and go back to the page.</summary>
    public void FinishSkillshot()
    {
        if (ProjectDIContainer.Instance?.GetReference<GameplayContextsHolder>()?.GameContext is not { } context || ProjectEventBus.Instance is not { } bus)
            return;
        // The command is queued and not run here, so the match may still be in its round when this
        // method returns.
        MatchCommands.Queue(bus, new GameFinishRoundCommand(bus, ProjectDIContainer.Instance, context, forceFinishedGame: false));
    }


    private static void SetActive(GameObject? go, bool active)
    {
        if (go is { IsAlive: true })
            go.SetActive(active);
    }
}
