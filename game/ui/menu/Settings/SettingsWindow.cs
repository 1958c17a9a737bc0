/*
 * Runs the settings and profile window: its button handlers read or change state held in services,
 * then push the result to the view. Initialize fetches the services and subscribes to the login
 * and linking events; Deinitialize removes the same handlers. Each show resets the view, brings in
 * the house-ad icons, opens the tab held in showSettingsTab and redraws the account button.
 * Account linking runs across several methods: OnGameServicesButton opens the shared waiting
 * window, and the event handlers close it when the login or the linking ends.
 */
using Utils;
using Configs;
using Project;
using Project.Services;
using Tarvik.Backend;
using Tarvik.Backend.PlayerProfile;
using Tarvik.Backend.UserData;
using Tarvik.UI;
using Veltrane;
using Veltrane.Consent;
using Veltrane.Diagnostics;
using Veltrane.GameServices;
using Veltrane.Localization;
using Veltrane.UI;

namespace UI.Windows;

/// <summary>
/// The player's settings, opened from the top bar: the own profile in one tab, the volumes, quality, account,
/// language, privacy, help and community links in the other. Every value lives in the service that owns it; the
/// window only asks for a save when it hides, so a change made here survives the game being killed.
/// </summary>
public class SettingsWindow : BaseModalWindow<SettingsWindowView>, ISettingsWindow
{
    public const string ChangeNameWindowKey = "ChangeNameWindow";
    public const string LanguageWindowKey = "LanguageWindow";
    /// <summary>
    /// HelpAddress appends the active language's name in upper case, so a language named "English"
    /// is looked up as SUPPORT_URL_ENGLISH.
    /// </summary>
    public const string SupportUrlPrefix = "SUPPORT_URL_";

    private UserSaveDataService? userSaveDataService;
    private IUserDataService? userDataService;
    private IPlayerProfileService? playerProfileService;
    private IGameServicesService? gameServicesService;
    private IBackendService? backendService;
    private PerformanceRelatedData? performanceRelatedData;
    /// <summary>
    /// Kept between openings and written only by the two-argument Show. Switching tabs by button
    /// leaves it alone, so a plain Show opens the tab that was last requested by a caller.
    /// </summary>
    private bool showSettingsTab = true;

    public bool ShowsSettingsTab => showSettingsTab;

    public void Show(bool withNameChangeCheck, bool showSettingsTab)
    {
        // Must be stored before Show, because OnWillShow reads it to pick the tab.
        this.showSettingsTab = showSettingsTab;
        Show();
        // The name prompt needs a flag that exists and is false; with no save service or no flag
        // the pattern fails and nothing is asked.
        if (withNameChangeCheck && userSaveDataService?.NameChanged is { Value: false })
            GameWindows.Get<IWindow>(ChangeNameWindowKey)?.Show();
    }

    public void OnSettingsButton() => view?.ShowSettingsView((int)CurrentQuality);

    public void OnProfileButton() =>
        ShowProfileView(backendService?.PlayerId ?? "", playerProfileService?.GetLocalPlayerProfileFullData());

    public void OnCloseButton() => Hide();

    public void ShowProfileView(string id, PlayerProfileFullData? data) => view?.ShowProfileView(id, data);

    public void CopyUserIdValue()
    {
        Runtime.Engine.Current.UI.Clipboard.Text = backendService?.PlayerId ?? "";
        view?.OnCopyUserIdPressed();
    }

    public void OnLanguageButton() => GameWindows.Get<IWindow>(LanguageWindowKey)?.Show();

    /// <summary>Awaits the consent-management screen; what it answers is the consent service's to apply.</summary>
    public async void OnPrivacyButton()
    {
        // An exception leaving an async void method can't be caught by the caller, so every
        // failure of the consent screen ends here as a log entry.
        try
        {
            if (Core.GetService<IConsentService>() is { } consent)
                await consent.OpenConsentManagementAsync();
            else
                EngineConsole.Warning("[SettingsWindow] There is no consent service, so no consent-management screen.");
        }
        catch (Exception e)
        {
            EngineConsole.Error($"[SettingsWindow] The consent-management screen failed: {e}");
        }
    }

    /// <summary>The remote help page of the active language when it is an absolute https address, else the build's own.</summary>
    public void OnHelpButton() => Runtime.Engine.Current.Application.OpenURL(HelpAddress());

    public string HelpAddress()
    {
        var fallback = BuildLinks.Load().helpPage;
        var language = Core.GetService<ILocalizationService>()?.ActiveLanguage?.Name ?? "";
        // The invariant upper case keeps the key independent of the device's culture; Turkish
        // rules, for one, would turn "i" into a dotted capital and miss the key. With no active
        // language the key is the bare prefix.
        var key = SupportUrlPrefix + language.ToUpperInvariant();
        var remote = Core.GetService<FirebaseWrapperService>()?.GetString(key, "") ?? "";
        // An empty value counts as not configured and falls back silently, while a filled but
        // unusable one is logged below before the same fallback.
        if (remote.Length == 0)
            return fallback;
        if (BuildLinks.IsHttpsAddress(remote))
            return remote;
        EngineConsole.Warning($"[SettingsWindow] The remote value {key} '{remote}' is not an absolute https address; the default help page opens.");
        return fallback;
    }

    public void OpenDiscord() => Runtime.Engine.Current.Application.OpenURL(BuildLinks.Load().communityInvite);

    public void OpenFacebook() => Runtime.Engine.Current.Application.OpenURL(BuildLinks.Load().socialPage);

    /// <summary>The maker's other apps: the ad service's more-games unit, placement "settings".</summary>
    public void OnMoreGamesButton()
    {
        if (Core.GetService<Veltrane.Advertisements.IAdvertisementsService>()?.GetController<Veltrane.Advertisements.IMoreGamesAdResult>() is not { } moreGames)
        {
            Log.Warning("[Settings] The more-games page is not available: the ad service has no more-games unit.");
            return;
        }
        moreGames.Show(result =>
        {
            if (!result.WasSuccess)
                Log.WarningFormat(Veltrane.FilteredLogger.Logger.DefaultPriority, "[Settings] The more-games page did not open: {0}", result.ErrorDescription ?? "");
        }, MoreGamesPlacement);
    }

    public const string MoreGamesPlacement = "settings";

    public void OnRankingChangeAnimationButton()
    {
        // Flips the value inside the service itself; the view then reads it back from there
        // instead of being handed the new state.
        if (userSaveDataService?.AlwaysShowRankingChange is { } flag)
            flag.Value = !flag.Value;
        view?.UpdateRankingChangeStatus();
    }

    /// <summary>HIGH goes to LOW, MEDIUM to HIGH, anything else to MEDIUM; the quality system stores and applies it.</summary>
    public void OnQualityChange()
    {
        // Computed once, before the event goes out, and reused for the label. Reading
        // CurrentQuality again afterwards would make the label depend on whether the quality
        // system had already updated its record.
        var next = NextQuality(CurrentQuality);
        ProjectEventBus.Instance?.Fire(new PerformanceChangeEvent { forceQuality = next });
        view?.UpdateQualityToggle((int)next);
    }

    /// <summary>
    /// Repeated presses run LOW, MEDIUM, HIGH and back to LOW. LOW has no arm of its own: it
    /// reaches MEDIUM through the default, as does any value outside the three.
    /// </summary>
    public static QualityLevelTypes NextQuality(QualityLevelTypes current) => current switch
    {
        QualityLevelTypes.HIGH => QualityLevelTypes.LOW,
        QualityLevelTypes.MEDIUM => QualityLevelTypes.HIGH,
        _ => QualityLevelTypes.MEDIUM,
    };

    public void OnRedeemButton()
    {
    }

    public void OnRestoreButton()
    {
    }

    public void UpdateGameServicesStatus() => view?.UpdateGameServicesButton(backendService?.IsLinkedToGameServices() ?? false);

    /// <summary>
    /// Takes one of three paths: a linked account is asked whether to unlink, a player already
    /// logged in to game services is linked, and anyone else is sent to log in first.
    /// </summary>
    public async void OnGameServicesButton()
    {
        if (backendService is not { } backend)
            return;
        if (backend.IsLinkedToGameServices())
        {
            var titles = backend.AccountTitles.Count;
            // The plural message carries the number of titles on the account: 0 or 1 gives the
            // plain logout warning, 3 gives the multiple-titles text with "3" filled in.
            var message = titles < 2
                ? new LocalizedText("logoutFromGoogleWarning")
                : new LocalizedText("unlinkAccountMultipleTitles", [new LocalizedEntry(titles.ToString(System.Globalization.CultureInfo.InvariantCulture), false)]);
            // "Yes" must stay first in the button list, since ProccessGameServicesUnlinking goes
            // ahead only for index 0.
            var content = new MessageDialogContent(new LocalizedText("googlePlayAlert"), message, [new LocalizedText("yesButtonLabel"), new LocalizedText("noButtonLabel")]);
            MoreUtils.RewardWindows.MessageDialog?.Show(content, ProccessGameServicesUnlinking);
            return;
        }
        var waiting = MoreUtils.RewardWindows.WaitingWindow;
        if (gameServicesService is { IsLoggedIn: true })
        {
            waiting?.Show(0);
            // The waiting window isn't hidden on this path; the GameServicesLinkingEnded handler
            // does that. The application may begin shutting down during the await, hence the check
            // before the view is touched.
            await backend.TryLinkToGameServices();
            if (!Core.IsDeinitializing)
                UpdateGameServicesStatus();
            return;
        }
        waiting?.Show(0);
        gameServicesService?.LogIn();
    }

    public async void ProccessGameServicesUnlinking(int i)
    {
        // The link is checked again because it may have changed while the dialog was open.
        if (i != 0 || backendService is not { } backend || !backend.IsLinkedToGameServices())
            return;
        // Held in a local so that the finally block hides the very window shown here, whatever the
        // property returns after the await.
        var waiting = MoreUtils.RewardWindows.WaitingWindow;
        waiting?.Show(0);
        try
        {
            var result = await backend.UnlinkFromGameServices();
            if (result.IsSuccessful)
            {
                UpdateGameServicesStatus();
                // Cleared only after a successful unlink; a failed one leaves both the flag and
                // the button as they were.
                backend.UpdateLoginForceLinkToGameServicesFlag(false);
            }
        }
        finally
        {
            // Runs on success, on a reported failure and on an exception alike, so the blocking
            // window can't outlast the attempt.
            waiting?.Hide();
        }
    }

    public void GameServicesOnLoginSuccess()
    {
        // While the backend is linking, the waiting window stays up and GameServicesLinkingEnded
        // closes it later. Without a backend the pattern also fails to match, so the window is
        // hidden at once.
        if (backendService is not { IsLinkingToGameServices: true })
            MoreUtils.RewardWindows.WaitingWindow?.Hide();
        UpdateGameServicesStatus();
    }

    public void GameServicesOnLoginFail()
    {
        MoreUtils.RewardWindows.WaitingWindow?.Hide();
        UpdateGameServicesStatus();
    }

    public void GameServicesLinkingEnded()
    {
        if (!Core.IsDeinitializing)
            MoreUtils.RewardWindows.WaitingWindow?.Hide();
    }

    /// <summary>
    /// Falls back in steps: the container's record, then the one cached by Initialize, then MEDIUM
    /// when there is no record or it holds no quality data.
    /// </summary>
    private QualityLevelTypes CurrentQuality
    {
        get
        {
            // The quality system registers a new record when it starts again; the latest one is the current one.
            var related = ProjectDIContainer.Instance?.GetReference<PerformanceRelatedData>() ?? performanceRelatedData;
            return related?.QualityData?.qualityLevelTypes ?? QualityLevelTypes.MEDIUM;
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        userSaveDataService = Core.GetService<UserSaveDataService>();
        userDataService = Core.GetService<IUserDataService>();
        playerProfileService = Core.GetService<IPlayerProfileService>();
        gameServicesService = Core.GetService<IGameServicesService>();
        backendService = Core.GetService<IBackendService>();
        performanceRelatedData = ProjectDIContainer.Instance?.GetReference<PerformanceRelatedData>();
        // Each subscription here needs its counterpart in Deinitialize. The service fields are
        // assigned only in this method, so the handlers are later removed from the same instances.
        if (gameServicesService is not null)
        {
            gameServicesService.LogInSuccessful += GameServicesOnLoginSuccess;
            gameServicesService.LogInFailed += GameServicesOnLoginFail;
        }
        if (backendService is not null)
        {
            backendService.GameServicesLinkingSuccessful += UpdateGameServicesStatus;
            backendService.GameServicesLinkingEnded += GameServicesLinkingEnded;
        }
    }

    protected override void Deinitialize()
    {
        view?.Deinitialize();
        if (gameServicesService is not null)
        {
            gameServicesService.LogInSuccessful -= GameServicesOnLoginSuccess;
            gameServicesService.LogInFailed -= GameServicesOnLoginFail;
        }
        if (backendService is not null)
        {
            backendService.GameServicesLinkingSuccessful -= UpdateGameServicesStatus;
            backendService.GameServicesLinkingEnded -= GameServicesLinkingEnded;
        }
        base.Deinitialize();
    }

    /// <summary>The house-ad icons shown beside the panel while the window is up.</summary>
    public const string IconsOverlayPath = "UI/HouseAds/IconsOverlay";

    /// <summary>
    /// May still point to a destroyed overlay; read it through IconsOverlay, which turns a dead one
    /// into null so that ShowHouseAdIcons creates a new one.
    /// </summary>
    private Veltrane.CrossPromo.InteractiveIconsUiOverlay? iconsOverlay;

    /// <summary>The icons beside the panel, once the window has shown them.</summary>
    public Veltrane.CrossPromo.InteractiveIconsUiOverlay? IconsOverlay => iconsOverlay is { IsAlive: true } ? iconsOverlay : null;

    private void ShowHouseAdIcons()
    {
        // The overlay outlives a hide, but OnHidden has unloaded its apps, so a reused one has to
        // be told to show them again.
        if (IconsOverlay is { } overlay)
        {
            overlay.ShowAll();
            return;
        }
        var resources = Runtime.Engine.Current.Resources;
        // Checked first so that a build without the template simply shows no icons. The instance
        // is parented to the window's own transform.
        if (resources.Exists(IconsOverlayPath, typeof(Runtime.Content.Template)))
            iconsOverlay = resources.Load<Runtime.Content.Template>(IconsOverlayPath)?.Instantiate<Veltrane.CrossPromo.InteractiveIconsUiOverlay>(GameObject.Transform);
    }

    protected override void OnWillShow()
    {
        base.OnWillShow();
        view?.OnWillShow();
        ShowHouseAdIcons();
        if (showSettingsTab)
            OnSettingsButton();
        else
            OnProfileButton();
        // Neither tab method touches the account button, and the link may have changed while the
        // window was hidden.
        UpdateGameServicesStatus();
    }

    protected override void OnHidden()
    {
        base.OnHidden();
        view?.OnHidden();
        // Its apps go back to the queue for the home page's icons.
        IconsOverlay?.UnloadAll();
        ProjectEventBus.Instance?.Fire(new DataSaveAllRequestEvent { Force = true });
    }
}
