using Tarvik.DIContainer;
using Tarvik.EventBus;
using UI.Windows;

namespace Game.Match;

/// <summary>Entry 27: refreshes the scoreboard from the live ranking (this round counted for balls in the hole) and the local place.</summary>
public sealed class GameUpdatePlayersScoresViewReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GameUpdatePlayersScoresViewEvent>(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    private GameplayWindow? gameplayWindow;

    protected override void Execute(List<GameUpdatePlayersScoresViewEvent> events)
    {
        foreach (var e in events)
            e.IsDestroyed = true;
        if (stateData is not { } state)
            return;
        gameplayWindow ??= MatchPresentation.GetLoadedWindow<GameplayWindow>();
        if (gameplayWindow?.view?.playersScoresView is not { IsAlive: true } scores)
            return;
        scores.SetPlayersScores(state.GetSortedPlayersSimpleScoresData(false, false));
        scores.SetPlayerPlaceLabel(state.GetPlayerPlace(false, false) + 1);
    }
}
