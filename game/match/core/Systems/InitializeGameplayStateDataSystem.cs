using Project;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Entry 1: builds the match state from the start request kept in the project bus's collector (item 0 of its
/// players is the local player) and registers it with an empty input record and camera record in the match context.
/// </summary>
public sealed class InitializeGameplayStateDataSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context)
{
    [DIInject]
    private EventCollector? eventCollector = null; // filled by the container

    public override void Initialize()
    {
        base.Initialize();
        var request = eventCollector?.GetFirstEventWithType<StartGameRequestEvent>();
        if (request is null)
            Log.Error("[InitializeGameplayStateDataSystem] No StartGameRequestEvent is kept in the project bus's collector: the match starts without players. Fire the request (it keeps itself) before the cascade initializes.");
        var state = new GameplayStateData
        {
            gameState = GameState.ROUND_READY,
            gameMode = request?.gameMode ?? "",
            matchId = request?.MatchId ?? "",
            roundsCount = request?.RoundsCount ?? 1,
            playersCount = request?.PlayersCount ?? 1,
        };
        var players = request?.PlayersStartData?.playersGameplayData ?? [];
        if (players.Count > 0)
        {
            state.playerData = players[0];
            state.playerRoundsData = new GameplayPlayerRoundsData();
        }
        for (var i = 0; i < players.Count; i++)
        {
            state.AddPlayerData(players[i]);
            state.AddPlayerRoundsData(i == 0 ? state.playerRoundsData : new GameplayPlayerRoundsData { playerID = players[i].playerID });
        }
        diContainer.Register(state, diContext);
        diContainer.Register(new GameplayPlayerInputData(), diContext);
        diContainer.Register(new GameplayPlayerCameraData(), diContext);
    }
}
