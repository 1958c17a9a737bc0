/*
 * Supplies the numbers that the bots' shot planner draws by chance or reads from tables: reaction
 * and aim times, aiming error, allowed lead and look-ahead depth. Each lookup starts from the
 * round's own table, or the default one when that is missing or empty, and picks an entry by the
 * local player's trophies. Timings then take one min-max pair from the entry by bot index, and a
 * value is drawn from it. Execute calls PreparingShotDuration for timing-only events, while the
 * other getters serve the plan itself.
 */
using System.Numerics;
using Project.Services;
using Veltrane;

namespace Game.Match.AI;

// The parameter tables: entries by the local player's trophies, timings per bot.
public sealed partial class GameAiPrepareToShotReactSystem
{
    /// <summary>Seconds used when neither the round's nor the default table has a pair for a bot.</summary>
    public static readonly Vector2 FallbackTimeRange = new(1f, 2f);

    public void PreparingShotDuration(GameplayPlayerData botData)
    {
        botData.aimDuration = GetAimDuration(botData.playerID);
        botData.reactionTime = GetReactionTime(botData.playerID);
        // The reaction is stored as a start time plus a duration, both in engine time, so the
        // start must be stamped when the duration is drawn.
        botData.startReactionTime = Runtime.Engine.Current.Time.Time;
        botData.shotDelayPrepared = true;
        botData.isReacting = true;
    }

    public float GetDeviation() => DifficultyEntry() is { } entry ? Uniform(entry.aimDeviationMinMax) : 0f;

    /// <summary>
    /// CanApplyAimDeviation needs this to exceed the bot's strokes minus the player's: with 2, a
    /// bot on 5 against 4 may err, on 6 it may not. The fallback 0 leaves errors only to bots with
    /// fewer strokes.
    /// </summary>
    public int GetLosingLeadForDeviation() => DifficultyEntry()?.maxLosingLeadForDeviation ?? 0;

    /// <summary>
    /// Both ends lose their fraction before the draw. A depth of 0 collects no zones, so the bot
    /// aims at the centre of its ball's own zone.
    /// </summary>
    public int GetLookAheadZones() =>
        DifficultyEntry() is { } entry ? Runtime.Engine.Current.Random.Range((int)entry.lookAheadZonesMinMax.X, (int)entry.lookAheadZonesMinMax.Y) : 0;

    public float GetAimDuration(int playerId)
    {
        var (entry, matched) = MoveDelayEntry(RoundMoveDelays());
        if (entry is null)
            return Uniform(FallbackTimeRange);
        // Once the local player has holed out, bots share one range, but only if the entry really
        // covers the trophies.
        if (matched && stateData?.GetPlayerData().isBallInHole == true)
            return Uniform(entry.aimDurationIfAnyInHoleMinMax);
        return Uniform(PerBot(entry.aimDurationPerBotMinMax, DefaultMoveDelay()?.aimDurationPerBotMinMax, playerId - 1, "aimDurationPerBotMinMax"));
    }

    public float GetReactionTime(int playerId)
    {
        var (entry, matched) = MoveDelayEntry(RoundMoveDelays());
        if (entry is null)
            return Uniform(FallbackTimeRange);
        // Player ids of bots map to pairs from id 1 at index 0; without a trophy match, every bot
        // uses the first pair.
        var index = matched ? playerId - 1 : 0;
        return Uniform(PerBot(entry.reactionTimePerBotMinMax, DefaultMoveDelay()?.reactionTimePerBotMinMax, index, "reactionTimePerBotMinMax"));
    }

    /// <summary>The first entry whose range holds the trophies (both ends included), else the last; null for an empty list.</summary>
    public static T? EntryForTrophies<T>(List<T>? list, Func<T, Vector2> range, int trophies, out bool matched) where T : class
    {
        matched = false;
        if (list is not { Count: > 0 })
            return null;
        // List order decides overlaps: with ranges 0-100 and 100-200, 100 trophies takes the
        // first; 250 takes the last entry, unmatched.
        foreach (var entry in list)
            if (entry is not null && range(entry).X <= trophies && trophies <= range(entry).Y)
            {
                matched = true;
                return entry;
            }
        return list[^1];
    }

    private DifficultyPerTrophiesData? DifficultyEntry()
    {
        var list = RoundData?.difficultyPerTrophiesData is { Count: > 0 } own ? own : aiGameplayConfig?.aiParamsDefault?.difficultyPerTrophiesData;
        return EntryForTrophies(list, e => e.trophiesRange, playerTrophies, out _);
    }

    private List<MoveDelayPerTrophiesData>? RoundMoveDelays() =>
        RoundData?.moveDelayPerTrophiesData is { Count: > 0 } own ? own : aiGameplayConfig?.aiParamsDefault?.moveDelayPerTrophiesData;

    private (MoveDelayPerTrophiesData? entry, bool matched) MoveDelayEntry(List<MoveDelayPerTrophiesData>? list)
    {
        var entry = EntryForTrophies(list, e => e.trophiesRange, playerTrophies, out var matched);
        return (entry, matched);
    }

    private MoveDelayPerTrophiesData? DefaultMoveDelay() =>
        EntryForTrophies(aiGameplayConfig?.aiParamsDefault?.moveDelayPerTrophiesData, e => e.trophiesRange, playerTrophies, out _);

    /// <summary>
    /// A bot's pair. A list shorter than the bots takes its last pair (said once per match and list); an empty list
    /// takes the default table's; with both empty, <see cref="FallbackTimeRange"/> and an error naming the node.
    /// </summary>
    private Vector2 PerBot(List<Vector2>? list, List<Vector2>? defaultList, int index, string listName)
    {
        var source = list is { Count: > 0 } ? list : defaultList;
        if (source is not { Count: > 0 })
        {
            // Add is true only the first time, which keeps the log to one line per list; the
            // suffix keeps this report apart from the short-list one.
            if (reportedShortLists.Add(listName + "/empty"))
                Log.Error($"[{AiGameplayConfig.ConfigKey}] \"{listName}\" is empty here and in \"aiParamsDefault\": bots wait {FallbackTimeRange.X}-{FallbackTimeRange.Y} s.");
            return FallbackTimeRange;
        }
        if (index >= 0 && index < source.Count)
            return source[index];
        if (reportedShortLists.Add(listName))
            Log.Warning($"[{AiGameplayConfig.ConfigKey}] \"{listName}\" has {source.Count} pairs and none for bot {index + 1}: its last pair is used.", Veltrane.FilteredLogger.Logger.DefaultPriority);
        // Index 3 in a list of 3 pairs gives pair 2; a negative index gives the first pair.
        return source[Math.Clamp(index, 0, source.Count - 1)];
    }
}
