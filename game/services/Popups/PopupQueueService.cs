using System.Collections;
using Runtime.Content;
using Runtime.Routines;
using Tarvik.Backend.DailyRewards;
using Tarvik.Backend.League;
using Tarvik.Backend.PlayerProfile;
using Tarvik.Backend.Skillshot;
using Tarvik.Backend.SpecialOffers;
using Tarvik.Backend.Upselling;
using Veltrane;
using Veltrane.UI;

namespace Project.Services;

/// <summary>
/// Shows the popups the menu owes the player after the start-up and after every match, one at a time in a fixed
/// order of priority, each only when its condition holds; it moves on when the shown window is hidden and ends the
/// chain with <see cref="MenuShowingPopupsEndedEvent"/>. A step whose feature service or window does not exist yet
/// is skipped (reported once).
/// </summary>
[RegisteredType]
[RequiredServices(typeof(UserSaveDataService))]
public partial class PopupQueueService : ICoreService
{
    public const float DelayAfterPopup = 0.2f;

    private UserSaveDataService? userSaveDataService;
    private ILeagueService? leagueService;
    private IDailyRewardsService? dailyRewardsService;
    private ISkillshotService? skillshotService;
    private IUpsellingService? upsellingService;
    private ISpecialOffersService? specialOffersService;
    private IPlayerProfileService? playerProfileService;
    private IInterstitialsProxyService? interstitialsProxyService;
    private ProjectSessionData? projectSessionData;
    private bool initialLoading;
    private string? waitForWindow;
    private bool subscribedToWindowHidden;
    private bool specialOffersShown;
    private bool allProgressionOffersShown;
    private bool allCyclicOffersShown;
    private int chainsEnded;
    private bool showing;

    public bool IsInitialized { get; private set; }

    /// <summary>When true, the next attempt shows nothing and clears the flag.</summary>
    public bool BlockPopups { get; set; }

    /// <summary>The key of the window whose hiding moves the queue on; null while nothing is awaited.</summary>
    public string? WaitForWindowKey => waitForWindow;

    /// <summary>How many chains have ended since the service started.</summary>
    public int ChainsEnded => chainsEnded;

    /// <summary>No chain is under way: no popup awaited and none about to be shown.</summary>
    public bool IsIdle => waitForWindow is null && !showing && !waitingForPicture;

    /// <summary>Real seconds the start-up chain waits for the promotion window's picture still on its way.</summary>
    public const double CrossPromoPictureSeconds = 10;

    private bool waitingForPicture;

    /// <summary>A special-offers popup was shown in this chain.</summary>
    public bool SpecialOffersShown => specialOffersShown;

    public void Initialize()
    {
        IsInitialized = true;
        userSaveDataService = Core.GetService<UserSaveDataService>();
        leagueService = Core.GetService<ILeagueService>();
        dailyRewardsService = Core.GetService<IDailyRewardsService>();
        skillshotService = Core.GetService<ISkillshotService>();
        upsellingService = Core.GetService<IUpsellingService>();
        specialOffersService = Core.GetService<ISpecialOffersService>();
        playerProfileService = Core.GetService<IPlayerProfileService>();
        interstitialsProxyService = Core.GetService<IInterstitialsProxyService>();
    }

    public void Deinitialize()
    {
        ClearWaitForWindow();
        projectSessionData = null;
        IsInitialized = false;
    }

    /// <summary>Starts a chain: after the start-up loading when <paramref name="afterInitialLoading"/>, else after a match.</summary>
    public void StartPopupQueue(bool afterInitialLoading)
    {
        projectSessionData ??= Project.ProjectDIContainer.Instance?.GetReference<ProjectSessionData>();
        if (projectSessionData is null)
        {
            GameWindows.ReportOnce(nameof(ProjectSessionData), "The project container holds no ProjectSessionData: the popup queue keeps its counters itself.");
            projectSessionData = new ProjectSessionData();
        }
        initialLoading = afterInitialLoading;
        BlockPopups = false;
        if (Core.Host is not { } host || host.StartRoutine(ShowPopupsRoutine()) is null)
            Log.Error("[PopupQueue] The popup queue cannot run without the callback host.");
    }

    public void SetWaitForWindow(string waitForWindowKey) => waitForWindow = waitForWindowKey;

    public void ClearWaitForWindow()
    {
        waitForWindow = null;
        if (!subscribedToWindowHidden)
            return;
        if (Core.UI is { } ui)
            ui.WindowHidden -= WaitForWindowHidden;
        subscribedToWindowHidden = false;
    }

    /// <summary>Asks for a forced save of all data.</summary>
    public void SaveDataRequest() => Project.ProjectEventBus.Instance?.Fire(new DataSaveAllRequestEvent { Force = true });

    /// <summary>Moves the queue on when the awaited window was hidden; other windows change nothing.</summary>
    public void WaitForWindowHidden(IWindow window)
    {
        if (window is null || window.Key != waitForWindow)
            return;
        ClearWaitForWindow();
        if (TryShowPopup())
            Session.PopupsShowCount++;
        else
            EndChain();
    }

    private ProjectSessionData Session => projectSessionData ??= new ProjectSessionData();

    private IEnumerator ShowPopupsRoutine()
    {
        var input = Core.GetService<InputBlockingService>();
        input?.BlockInput();
        showing = true;
        var chain = chainsEnded;
        if (TryShowPopup())
        {
            yield return new WaitForSeconds(DelayAfterPopup);
            // A chain that ended within the delay (the popup closed at once) keeps its counters reset.
            if (chain == chainsEnded)
                Session.PopupsShowCount++;
        }
        else
            EndChain();
        showing = false;
        input?.UnblockInput();
    }

    private void EndChain()
    {
        chainsEnded++;
        Session.PopupsShowCount = 0;
        Session.SpecialOffersOffset = 0;
        specialOffersShown = false;
        Project.ProjectEventBus.Instance?.Fire(new MenuShowingPopupsEndedEvent());
    }

    /// <summary>Subscribes the queue to the window service and waits for the window of that key to be hidden.</summary>
    private void Await(string key)
    {
        if (Core.UI is { } ui && !subscribedToWindowHidden)
        {
            ui.WindowHidden += WaitForWindowHidden;
            subscribedToWindowHidden = true;
        }
        waitForWindow = key;
    }
}
