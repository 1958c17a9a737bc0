using System.ComponentModel;
using Game.Match;
using Project;
using Tarvik.Systems.Commands;

namespace Game.Debug;

/// <summary>"_Gameplay": the running match ended as a win or a loss for the local player.</summary>
public sealed partial class DebugOptions
{
    [Category("_Gameplay")]
    public void WinGame() => EndMatch(localWins: true);

    [Category("_Gameplay")]
    public void LoseGame() => EndMatch(localWins: false);

    /// <summary>
    /// Mid-round only: every round of the local player gets 1 stroke (0 for the others) for a win, the opposite for a
    /// loss, every ball is holed, and the results, the podium and the round's end are queued. The server still judges
    /// the match report; one sent earlier than a match can last is refused there.
    /// </summary>
    private static void EndMatch(bool localWins)
    {
        var container = ProjectDIContainer.Instance;
        var bus = ProjectEventBus.Instance;
        if (container?.GetReference<GameplayContextsHolder>() is not { GameContext: { } context } || bus is null)
            return;
        if (container.GetReference<GameplayStateData>(context) is not { gameState: GameState.ROUND_IN_PROGRESS } state)
            return;
        var local = state.GetPlayerData().playerID;
        foreach (var player in state.playersRoundsData)
        {
            var strokes = (player.playerID == local) == localWins ? 1 : 0;
            foreach (var round in player.playerRoundsData)
            {
                round.strokesNumber = strokes;
                if (state.GetPlayerData(player.playerID) is { } data)
                    data.isBallInHole = true;
            }
        }
        bus.Fire(new CommandPushToQueueEvent { Priority = CommandPriority.Normal, Command = new GamePreparePlayersResultsCommand(bus, container, context) });
        bus.Fire(new CommandPushToQueueEvent { Priority = CommandPriority.Normal, Command = new GamePreparePodiumCharactersCommand(bus, container, context) });
        bus.Fire(new CommandPushToQueueEvent { Priority = CommandPriority.Normal, Command = new GameFinishRoundCommand(bus, container, context, forceFinishedGame: true) });
    }
}
