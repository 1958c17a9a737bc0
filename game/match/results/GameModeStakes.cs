using Configs;
using Project.Services;
using Tarvik.Backend.Progression;
using Veltrane;

namespace Game.Match;

/// <summary>
/// The stakes the match reads: the "StandardMode" stake of the player's current venue for the round times and the
/// shot-statistic factors, whatever mode is played. A configuration without that mode, or a mode without stakes,
/// is logged with its node and key, and the defaults of a new stake (60 s, 15 s, factors 1) stand in.
/// </summary>
public static class GameModeStakes
{
    /// <summary>The current venue of the progression service; 0 without one.</summary>
    public static int CurrentVenueId() => Core.GetService<IProgressionService>()?.GetCurrentVenueId() ?? 0;

    /// <summary>The "StandardMode" stake for the current venue.</summary>
    public static GameModeStake Standard() => Stake(GameModesService.StandardMode, CurrentVenueId());

    /// <summary>The stake of the mode for the venue; the defaults, logged, when the mode or its stakes are missing.</summary>
    public static GameModeStake Stake(string modeName, int venueId)
    {
        var mode = Core.GetService<GameModesService>()?.GetGameMode(modeName);
        if (mode is null)
        {
            Log.Error($"[GameModesConfig] The node \"{GameModesConfig.ConfigKey}\" has no mode \"{modeName}\" (key \"modes\"): the match uses the defaults (rounds of 60 s, 15 s after the first ball in, factors 1).");
            return new GameModeStake();
        }
        // The mode logs a missing stake list itself.
        return mode.GetGameModeStake(venueId) ?? new GameModeStake();
    }
}
