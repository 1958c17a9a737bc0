using Configs;
using Project.Analytics;
using Runtime.Content;
using Tarvik.Backend.PlayerProfile.PlayFab;
using Veltrane;
using Veltrane.Data;
using Veltrane.ServerTime;

namespace Project.Services;

/// <summary>
/// The game's own per-player flags and counters (first launch, name changed, matches per arena and a few local
/// flags), and the feature gates that decide when the menu shows each feature to a new player: a count of played
/// matches against a threshold of "TutorialConfig".
/// </summary>
[RegisteredType]
[RequiredServices(typeof(ServerDateTimeService), typeof(IDataService), typeof(PlayFabPlayerProfileService))]
public partial class UserSaveDataService : DataRequiredService
{
    public const string ShowPreviewContentKey = "SHOW_PREVIEW_CONTENT";

    private ServerDateTimeService? serverDateTimeService;
    private PlayFabPlayerProfileService? playerProfileService;

    public SmartProperty<bool>? FirstLaunch { get; private set; }

    public SmartProperty<bool>? NameChanged { get; private set; }

    public SmartProperty<DateTime>? PlayerCreationDate { get; private set; }

    public SmartProperty<bool>? FirstTutorialFinished { get; private set; }

    /// <summary>Matches played per arena id.</summary>
    public SmartProperty<Dictionary<int, int>>? MatchesInArena { get; private set; }

    public SmartProperty<bool>? AskedForNotifications { get; private set; }

    public SmartProperty<bool>? IsLastGameSkillshot { get; private set; }

    public SmartProperty<bool>? AlwaysShowRankingChange { get; private set; }

    /// <summary>Set when a standard match finishes; cleared when the tier-position-change HUD shows.</summary>
    public bool ShouldShowTierPositionChangeHud;

    /// <summary>Set by the menu flow whenever a menu loading has finished.</summary>
    public bool IsInitialLoadingDone;

    /// <summary>An "events" link waits for the next menu load.</summary>
    public bool ForceShowEventsWindow;

    /// <summary>A "bp" link waits for the next menu load.</summary>
    public bool ForceShowBattlePassWindow;

    /// <summary>The sum of <see cref="MatchesInArena"/>.</summary>
    public int PlayedMatchesInTotal { get; private set; }

    /// <summary>The thresholds; its defaults until the data has loaded.</summary>
    public TutorialConfig TutorialConfig { get; private set; } = new();

    public event Action<string>? UserNameChanged;

    /// <summary>The server's won, drawn and lost matches.</summary>
    public int PlayedMatchesInTotalProfileData =>
        playerProfileService?.PlayerProfileUserData is { } profile ? profile.matchesWon + profile.matchesDraw + profile.matchesLost : 0;

    protected override void InitializeWithData()
    {
        serverDateTimeService = Core.GetService<ServerDateTimeService>();
        playerProfileService = Core.GetService<PlayFabPlayerProfileService>();
        var data = DataService!;
        var cloud = data.DefaultCloudContainerKey;
        var local = data.DefaultLocalContainerKey;
        FirstLaunch = data.GetProperty("Game-FirstLaunch", true, cloud);
        NameChanged = data.GetProperty("Game-NameChanged", false, cloud);
        // The default is used only when the key is absent, so the first run fixes the player's creation date.
        PlayerCreationDate = data.GetProperty("Game-PlayerCreationDate", serverDateTimeService?.CurrentOrLocal ?? Veltrane.Platform.EngineBinding.Clock.GetUtcNow().UtcDateTime, cloud);
        FirstTutorialFinished = data.GetProperty("Game-FirstTutorialFinished", false, cloud);
        MatchesInArena = data.GetProperty("Game-MatchesInArena", new Dictionary<int, int>(), cloud);
        AskedForNotifications = data.GetProperty("Game-AskedForNotifications", false, local);
        IsLastGameSkillshot = data.GetProperty("Game-IsLastGameSkillshot", false, local);
        TutorialConfig = Core.Config?.GetDeserializedPropertyTree<TutorialConfig>(TutorialConfig.ConfigKey) ?? new TutorialConfig();
        AlwaysShowRankingChange = data.GetProperty("Game-AlwaysShowRankingChange", true, cloud);
        RefreshPlayedMatchesInTotal(false);
    }

    /// <summary>Counts one finished standard match on the arena (the current venue id).</summary>
    public void AddMatchOnArena(int arenaID)
    {
        if (MatchesInArena is not { } property)
            return;
        // A new dictionary, so the property sees a changed value and the container is written.
        var matches = new Dictionary<int, int>(property.Value ?? new Dictionary<int, int>());
        matches[arenaID] = matches.GetValueOrDefault(arenaID) + 1;
        property.Value = matches;
        RefreshPlayedMatchesInTotal(true);
    }

    /// <summary>The matches played on that arena; 0 (and no entry) when none.</summary>
    public int GetMatchesOnArena(int arenaID) => MatchesInArena?.Value?.GetValueOrDefault(arenaID) ?? 0;

    public void RefreshPlayedMatchesInTotal(bool updateUserProperties)
    {
        PlayedMatchesInTotal = MatchesInArena?.Value?.Values.Sum() ?? 0;
        if (updateUserProperties)
            Core.GetService<DevToDevAnalyticsService>()?.UpdateUserProperty("played_matches", PlayedMatchesInTotal);
    }

    /// <summary>Called by the change-name window after a name was accepted.</summary>
    public void TriggerUserNameChanged(string newUserName)
    {
        if (NameChanged is { } changed)
            changed.Value = true;
        UserNameChanged?.Invoke(newUserName);
    }

    public bool CanShowNicknameInfo() => NameChanged is { Value: false } && PlayedMatchesInTotal >= TutorialConfig.MatchesRequiredForNicknameNotifications;

    /// <summary>The remote value "SHOW_PREVIEW_CONTENT" is exactly "TRUE".</summary>
    public bool CanShowPreviewContent() =>
        Core.GetService<FirebaseWrapperService>()?.GetString(ShowPreviewContentKey, "FALSE") == "TRUE";

    public bool IsLastWasStandardGame() => true;

    public bool IsPremiumPlayer() => false;

    public bool CanShowSpecialEvents() => false;
}
