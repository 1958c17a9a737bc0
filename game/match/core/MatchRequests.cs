using System.Globalization;
using Game.Match;
using Project.Analytics;
using Project.Services;
using Tarvik.Backend.UserData;
using Veltrane;

namespace Project;

/// <summary>
/// The start requests the application flow makes and the levels a match plays: the first tutorial, the standard
/// match that Play asks for until the opponent search exists, and the rounds and levels of each.
/// </summary>
public static class MatchRequests
{
    /// <summary>The first tutorial's only level.</summary>
    public const string TutorialLevel = "Forest Level Tutorial";

    /// <summary>The key of the rounds of a mode in its <c>gameModeDatas</c>.</summary>
    public const string RoundsCountKey = "roundsCount";

    public const string DefaultBallPrefabId = "default_ball";

    /// <summary>The first tutorial: one player, one round, on the standard stake's default arena; "tutorial_started" is sent.</summary>
    public static StartGameRequestEvent FirstTutorial()
    {
        var request = new StartGameRequestEvent
        {
            gameMode = GameModesService.TutorialMode,
            PlayersCount = 1,
            RoundsCount = 1,
            ArenaId = GameModeStakes.Standard().GetDefaultArena() ?? "",
        };
        request.PlayersStartData.playersGameplayData.Add(LocalPlayer());
        Core.GetService<AnalyticsEventsWrapper>()?.TutorialStarted("firstTutorial");
        return request;
    }

    /// <summary>A one-player standard match of the mode's rounds on the stake's arena (random when the stake says so).</summary>
    public static StartGameRequestEvent StandardMatch()
    {
        var arena = PickArena(GameModeStakes.Standard());
        var request = new StartGameRequestEvent
        {
            gameMode = GameModesService.StandardMode,
            PlayersCount = 1,
            RoundsCount = StandardRounds(),
            ArenaId = arena ?? "",
        };
        request.PlayersStartData.playersGameplayData.Add(LocalPlayer());
        return request;
    }

    /// <summary>
    /// The stake's arena among those on the device: drawn at random when the stake says so, else the last one, as
    /// the stake's default is its last. When none of them is on the device, the stake's own choice: the start then
    /// downloads it first.
    /// </summary>
    public static string? PickArena(Configs.GameModeStake stake)
    {
        ArgumentNullException.ThrowIfNull(stake);
        var all = stake.GetAvailableArenaIds();
        var offered = ArenaContent.OnDevice(all);
        if (offered.Count == 0 || offered.Count == all.Count)
            return stake.RandomArena ? stake.GetRandomArena(null) ?? stake.GetDefaultArena() : stake.GetDefaultArena();
        return stake.RandomArena ? stake.GetRandomArena(all.Except(offered).ToList()) : offered[^1];
    }

    /// <summary>The key of a skillshot stake's levels in its <c>stakeDatas</c>: names separated by commas.</summary>
    public const string SkillshotLevelsKey = "skillshotLevels";

    /// <summary>The skillshot stake of the premium flag: the second stake for premium entries, the first otherwise.</summary>
    public static Configs.GameModeStake SkillshotStake(bool premium) => GameModeStakes.Stake(GameModesService.SkillshotMode, premium ? 1 : 0);

    /// <summary>
    /// A skillshot: the local player alone, one round, on the default arena of the premium flag's stake, with the
    /// statistics of the forced items (ids separated by commas) when the mode names any, else the player's own.
    /// </summary>
    public static StartGameRequestEvent Skillshot(bool premium, string forcedItems)
    {
        var request = new StartGameRequestEvent
        {
            gameMode = GameModesService.SkillshotMode,
            PlayersCount = 1,
            RoundsCount = 1,
            ArenaId = SkillshotStake(premium).GetDefaultArena() ?? "",
        };
        var player = LocalPlayer();
        var items = (forcedItems ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        if (items.Count > 0 && Core.GetService<ComponentsService>() is { } components)
            player.eqStatisticsData = components.GetEquipmentStatistics(items, null);
        request.PlayersStartData.playersGameplayData.Add(player);
        request.SkillshotPremium = premium;
        if (DebugStartSkillshot && DebugStartLevel is { Length: > 0 } level)
        {
            // Once: the entries after it play the cycle's level.
            request.ForcedLevels.Add(level);
            DebugStartLevel = null;
        }
        return request;
    }

    /// <summary>
    /// The skillshot's level: entry <c>currentCycle</c> (modulo the count) of the stake's "skillshotLevels", so every
    /// player plays the same level in a cycle; empty, logged, when the stake lists none.
    /// </summary>
    public static List<string> SkillshotLevels(StartGameRequestEvent request)
    {
        var stake = SkillshotStake(request.SkillshotPremium);
        var names = stake.StakeDatas.TryGetValue(SkillshotLevelsKey, out var text)
            ? text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            : [];
        if (names.Length == 0)
        {
            Runtime.Engine.Current.Log.Error($"[MatchRequests] The skillshot stake ({(request.SkillshotPremium ? "premium" : "free")}) of GameModesConfig has no level names under stakeDatas \"{SkillshotLevelsKey}\": the skillshot has no level.");
            return [];
        }
        var cycle = Core.GetService<Tarvik.Backend.Skillshot.ISkillshotService>()?.SkillshotUserData?.currentCycle ?? 0;
        return [names[((cycle % names.Length) + names.Length) % names.Length]];
    }

    /// <summary>The level a debug start (the app's --match) plays a one-round standard match on, instead of the tutorial or the menu.</summary>
    public static string? DebugStartLevel { get; set; }

    /// <summary>The debug start plays its level as a free skillshot entry (the round as the skillshot mode runs it) instead of a standard match.</summary>
    public static bool DebugStartSkillshot { get; set; }

    /// <summary>The debug start plays against the search's bots rather than alone (a podium needs three players).</summary>
    public static bool DebugStartWithOpponents { get; set; }

    /// <summary>At most how many of the search's opponents a debug start with opponents plays against; every one the
    /// search found, as a standard match takes, when null.</summary>
    public static int? DebugStartOpponents { get; set; }

    /// <summary>The debug start's match once (the level is then forgotten, so Play plays the usual match), else the usual standard match.</summary>
    public static StartGameRequestEvent StandardOrDebugMatch()
    {
        if (DebugStartLevel is not { Length: > 0 } level)
            return StandardMatch();
        DebugStartLevel = null;
        return DebugMatch(level);
    }

    /// <summary>A one-player, one-round standard match on <paramref name="level"/>.</summary>
    public static StartGameRequestEvent DebugMatch(string level)
    {
        var request = StandardMatch();
        request.RoundsCount = 1;
        request.ForcedLevels.Add(level);
        return request;
    }

    /// <summary>The rounds of "StandardMode" from its mode data "roundsCount"; 3 when it is missing or unreadable (logged).</summary>
    public static int StandardRounds()
    {
        const int fallback = 3;
        var mode = Core.GetService<GameModesService>()?.GetGameMode(GameModesService.StandardMode);
        if (mode?.GameModesDatas.TryGetValue(RoundsCountKey, out var text) == true && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rounds) && rounds > 0)
            return rounds;
        Runtime.Engine.Current.Log.Warning($"[MatchRequests] GameModesConfig: the mode \"{GameModesService.StandardMode}\" has no whole number above 0 under gameModeDatas \"{RoundsCountKey}\"; a standard match has {fallback} rounds.");
        return fallback;
    }

    /// <summary>
    /// The levels a match plays, in order: the tutorial's level while the first tutorial is unfinished (the arena's
    /// level never drawn at random when none has the tutorial's name); else the arena's levels with
    /// <c>enableOnRandomize</c>, drawn without repetition when the stake picks at random, otherwise in list order. An arena with fewer levels than rounds gives fewer rounds (logged).
    /// </summary>
    public static List<string> Levels(StartGameRequestEvent request)
    {
        var arenas = Core.GetService<ArenasManagementService>();
        var arena = arenas?.GetArenaData(request.ArenaId);
        var available = arena?.AvailableLevels.Where(l => !string.IsNullOrEmpty(l.levelName)).ToList() ?? [];
        if (request.ForcedLevels.Count > 0)
        {
            var known = request.ForcedLevels.Where(l => arenas?.GetArenaLevelData(l) is not null).ToList();
            foreach (var unknown in request.ForcedLevels.Except(known))
                Runtime.Engine.Current.Log.Error($"[MatchRequests] No level is named \"{unknown}\"; known: {string.Join(", ", available.Select(l => l.levelName))}.");
            request.RoundsCount = known.Count;
            return known;
        }
        if (request.gameMode == GameModesService.SkillshotMode)
        {
            request.RoundsCount = 1;
            return SkillshotLevels(request);
        }
        if (Core.GetService<UserSaveDataService>()?.FirstTutorialFinished is { Value: false } || request.gameMode == GameModesService.TutorialMode)
        {
            if (arenas?.GetArenaLevelData(TutorialLevel) is not null)
                return [TutorialLevel];
            // The arena's tutorial is the level it never draws at random.
            if (available.FirstOrDefault(l => !l.enableOnRandomize)?.levelName is { } tutorial)
                return [tutorial];
            var first = available.FirstOrDefault()?.levelName;
            Runtime.Engine.Current.Log.Warning($"[MatchRequests] The arena \"{request.ArenaId}\" has no level \"{TutorialLevel}\" and none kept from random draws; the tutorial plays {first ?? "no level"}.");
            return first is null ? [] : [first];
        }
        var standard = GameModeStakes.Standard();
        List<string> names;
        if (standard.RandomArena)
        {
            var pool = available.Where(l => l.enableOnRandomize).Select(l => l.levelName).ToList();
            names = [];
            var random = Runtime.Engine.Current.Random;
            while (pool.Count > 0 && names.Count < request.RoundsCount)
            {
                var pick = random.Range(0, pool.Count);
                names.Add(pool[pick]);
                pool.RemoveAt(pick);
            }
        }
        else
        {
            // A level never drawn at random (the tutorial) is no standard round either.
            names = available.Where(l => l.enableOnRandomize).Select(l => l.levelName).Take(request.RoundsCount).ToList();
        }
        if (names.Count < request.RoundsCount)
        {
            Runtime.Engine.Current.Log.Warning($"[MatchRequests] The arena \"{request.ArenaId}\" has {names.Count} levels to play for {request.RoundsCount} rounds; the match has {names.Count}.");
            request.RoundsCount = names.Count;
        }
        return names;
    }

    /// <summary>The local player: id 0, the default ball, the equipped components' statistics, the player's name, outfit and body parameters.</summary>
    public static GameplayPlayerData LocalPlayer() => new()
    {
        playerID = 0,
        playerName = Core.GetService<IUserDataService>()?.UserName ?? Tarvik.Backend.UserData.PlayFab.PlayFabUserDataService.DefaultUserName,
        ballPrefabId = DefaultBallPrefabId,
        eqStatisticsData = Core.GetService<ComponentsService>()?.GetEquipmentStatistics() ?? new Configs.EquipmentStatisticsData(),
        // The podium dresses every place from the match's players; the local one wears what the menu character wears.
        vanities = Copy(Core.GetService<Tarvik.Backend.Vanity.IVanityService>()?.GetCurrentSet()),
        profileCustomizationParams = Copy(Core.GetService<Tarvik.Backend.ProfileCustomization.IProfileCustomizationService>()?.GetCurrentParameters()),
        // The podium shows every player's components beside the places, the local player's equipped set too.
        inventoryData = EquippedSet(Core.GetService<Tarvik.Backend.Inventory.IInventoryService>()?.InventoryUserData),
    };

    /// <summary>A copy of the record's equipped set, taken at the match's start; null without a record.</summary>
    public static Tarvik.Backend.Inventory.InventoryUserData? EquippedSet(Tarvik.Backend.Inventory.InventoryUserData? record)
    {
        if (record is null)
            return null;
        var copy = new Tarvik.Backend.Inventory.InventoryUserData { equippedSet = record.equippedSet };
        if (record.equippedSets.TryGetValue(record.equippedSet ?? "", out var set))
            copy.equippedSets[copy.equippedSet ?? ""] = new List<string>(set);
        return copy;
    }

    private static Dictionary<string, string> Copy(IEnumerable<KeyValuePair<string, string>>? entries) => entries is null ? new() : new(entries, StringComparer.Ordinal);
}
