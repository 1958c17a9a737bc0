using System.Globalization;
using Game.Match;
using Project.Services;
using Tarvik.Backend.Matchmaking;
using Tarvik.Backend.Progression;
using Tarvik.Backend.Trophies;
using Tarvik.Backend.Vanity;
using Tarvik.EventBus;
using Tarvik.Systems;
using Tarvik.UI;
using UI.Windows;
using Utils;
using Veltrane;

namespace Project.Systems;

/// <summary>
/// Answers Play: shows the opponent search, asks the backend for a match, builds the players' start data (the
/// local player and every opponent the backend found, at most <see cref="MaxOpponents"/>, as bots), plays the reveal with cancel
/// offered and, in the reveal's callback, requests the match under the backend's match id, so its report is one
/// the backend counts. A match on an arena that is not on the device waits for its download before the search, and
/// is not searched when it is left for later. Requests are ignored while a search or a download runs or a cancel
/// is pending, and so is a reply that arrives while cancelling. A failed search hides the window and shows the
/// error-code popup. Without a search window or matchmaking service the match starts at once (logged), so a
/// headless run still plays.
/// </summary>
public sealed class StartStandardMatchmakingReactSystem(IEventBus eventBus) : ReactiveSystem<StartStandardMatchmakingRequestEvent>(eventBus)
{
    /// <summary>The most opponents a match takes: six players, the places the rewards and the levels' spawn points have.</summary>
    public const int MaxOpponents = 5;

    /// <summary>The draw out of 100 at or below which a bot shows one of the game's own names.</summary>
    public const int GeneratedNameMaxDraw = 49;

    private bool awaitingReply;
    private GameDrawOpponentsWindow? window;

    /// <summary>A search was sent and not answered, or its reveal runs.</summary>
    public bool IsSearching => awaitingReply || revealing || awaitingContent;

    private bool awaitingContent;

    private bool revealing;

    protected override void Execute(List<StartStandardMatchmakingRequestEvent> events)
    {
        foreach (var request in events)
            request.IsDestroyed = true;
        if (IsSearching || window?.IsMatchCanceling() == true || ProjectDIContainer.Instance?.GetReference<ProjectSessionData>() is { IsGameState: true })
            return;
        if (Core.GetService<IMatchmakingService>() is not { } matchmaking)
        {
            Log.Warning("[StartStandardMatchmakingReactSystem] No matchmaking service runs: the match starts without a match id and cannot be reported.", Veltrane.FilteredLogger.Logger.DefaultPriority);
            EventBus.Fire(MatchRequests.StandardOrDebugMatch());
            return;
        }
        // The app's debug start (--match) comes this way too, so its match can be reported; it is played alone
        // unless it asks for the bots.
        var debug = MatchRequests.DebugStartLevel is { Length: > 0 };
        var opponents = debug && !MatchRequests.DebugStartWithOpponents ? 0 : Math.Min(debug ? MatchRequests.DebugStartOpponents ?? MaxOpponents : MaxOpponents, MaxOpponents);
        var start = MatchRequests.StandardOrDebugMatch();
        if (!ArenaContent.IsOnDevice(start.ArenaId))
        {
            // The arena comes first: no search is opened for a match that could not be played.
            awaitingContent = true;
            ArenaContent.Ensure(start.ArenaId, downloaded =>
            {
                awaitingContent = false;
                if (downloaded && ProjectDIContainer.Instance?.GetReference<ProjectSessionData>() is not { IsGameState: true })
                    Search(matchmaking, start, opponents);
            });
            return;
        }
        Search(matchmaking, start, opponents);
    }

    private void Search(IMatchmakingService matchmaking, StartGameRequestEvent start, int opponents)
    {
        var local = start.PlayersStartData.playersGameplayData[0];
        local.userData = new MatchUserData
        {
            userName = local.playerName,
            userAvatar = (Core.GetService<AvatarsService>()?.GetChosenAvatarId() ?? 0).ToString(CultureInfo.InvariantCulture),
            trophies = Core.GetService<ITrophiesService>()?.TotalTrophies ?? 0,
        };
        var venue = Core.GetService<IProgressionService>()?.GetCurrentVenueId() ?? 0;
        window = Core.UI.GetOrLoadWindow<GameDrawOpponentsWindow>();
        window?.Show(start.PlayersStartData, start.ArenaId, venue);
        awaitingReply = true;
        matchmaking.FindMatch((success, reply) => OnFound(success, reply, start, venue, opponents),
            new Dictionary<string, string> { [MatchmakingDefinedStrings.GameModeKey] = MatchmakingDefinedStrings.StandardGameMode });
    }

    private void OnFound(bool success, object? reply, StartGameRequestEvent start, int venue, int opponents)
    {
        awaitingReply = false;
        if (window?.IsMatchCanceling() == true)
        {
            Log.Warning("[StartStandardMatchmakingReactSystem] A search reply arrived while the match is being cancelled; it is dropped.", Veltrane.FilteredLogger.Logger.DefaultPriority);
            return;
        }
        if (!success || reply is not FoundMatch found)
        {
            Runtime.Engine.Current.Log.Error($"[StartStandardMatchmakingReactSystem] The backend opened no match ({reply}); the match does not start.");
            Core.GetService<Project.Analytics.AnalyticsEventsWrapper>()?.MatchmakingFailed(reply switch
            {
                null => "no reply",
                FoundMatch => "no match",
                _ => reply.ToString() ?? "",
            });
            if (window is not null)
            {
                window.Clear();
                window.HideWindow();
            }
            ErrorCodeLoaderUtil.ShowErrorCodePopup(ErrorCodeLoaderUtil.GetErrorCode(), null);
            return;
        }
        if (ProjectDIContainer.Instance?.GetReference<ProjectSessionData>() is { IsGameState: true })
            return;
        start.MatchId = found.matchId;
        var bots = found.opponents.Take(opponents).Select((o, i) => BotData(o, i, venue)).ToList();
        if (opponents > 0 && found.opponents.Count > MaxOpponents)
            Runtime.Engine.Current.Log.Warning($"[StartStandardMatchmakingReactSystem] The backend found {found.opponents.Count} opponents; a match takes {MaxOpponents}, the first of them.");
        start.PlayersStartData.playersGameplayData.AddRange(bots);
        start.PlayersCount = start.PlayersStartData.playersGameplayData.Count;
        if (window is null)
        {
            EventBus.Fire(start);
            return;
        }
        revealing = true;
        window.PlayFindOpponentsSequence(bots, () =>
        {
            revealing = false;
            window.StartGame();
            EventBus.Fire(start);
            window.HideWithoutTransition();
        });
        window.EnableCancelButton(true);
        window.SearchCancelled -= OnCancelled;
        window.SearchCancelled += OnCancelled;
    }

    private void OnCancelled() => revealing = false;

    /// <summary>
    /// A bot of the match: id <paramref name="index"/> + 1, the profile's name or, on half of the draws, one of
    /// the game's own; the profile's avatar (a random one of a random gender when it sent none) and ball; the forced
    /// inventory of its place when the components configuration forces them, else a random one for the venue,
    /// completed with the player's own components for the types it lacks.
    /// </summary>
    public static GameplayPlayerData BotData(MatchOpponent opponent, int index, int venue)
    {
        ArgumentNullException.ThrowIfNull(opponent);
        var random = Runtime.Engine.Current.Random;
        var name = random.Range(0, 100) <= GeneratedNameMaxDraw || string.IsNullOrEmpty(opponent.name) ? NameGenerator.GetName() : opponent.name;
        var avatars = Core.GetService<AvatarsService>();
        var avatar = int.TryParse(opponent.avatarId, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            ? opponent.avatarId
            : avatars?.GetRandomAvatarIdByGender(random.Range(0, 2) == 1) ?? "0";
        var bot = new GameplayPlayerData
        {
            playerID = index + 1,
            playerName = name,
            isAI = true,
            ballPrefabId = string.IsNullOrEmpty(opponent.ballId) ? MatchRequests.DefaultBallPrefabId : opponent.ballId,
            userData = new MatchUserData { userName = name, userAvatar = avatar, trophies = opponent.trophies, isBot = true },
        };
        if (Core.GetService<ComponentsService>() is { } components)
        {
            var inventory = components.ForceOpponentsInventory ? components.GetForcedInventoryData(index) : components.GetRandomizedInventoryUserData(venue);
            components.FillEmptyInventoryDataWithUserCurrentEq(inventory);
            bot.inventoryData = inventory;
            var set = inventory.equippedSets.TryGetValue(inventory.equippedSet, out var ids) ? ids : [];
            var levels = set.Select(id => inventory.ownedItems.FirstOrDefault(o => o.itemId == id)?.level ?? 0).ToList();
            bot.eqStatisticsData = components.GetEquipmentStatistics(set, levels);
        }
        ApplyBotCosmetics(bot, venue);
        return bot;
    }

    /// <summary>
    /// Dresses a bot so the podium shows it as a player: a random starter outfit (a body of either gender) and a
    /// random body size. Starter items ship with the game, so none needs a download.
    /// </summary>
    private static void ApplyBotCosmetics(GameplayPlayerData bot, int venue)
    {
        if (Core.GetService<IVanityService>() is { } vanities)
            foreach (var (slot, itemId) in vanities.RandomStarterSet(new Random(Runtime.Engine.Current.Random.Range(0, int.MaxValue))))
                bot.vanities[slot] = itemId;
        foreach (var (name, value) in ServerCustomDataUtils.GetRandomProfileParameters(venue))
            bot.profileCustomizationParams[name] = value;
    }
}
