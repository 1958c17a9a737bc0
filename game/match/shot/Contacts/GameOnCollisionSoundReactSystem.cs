using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Game.Match;

/// <summary>
/// Entry 24: the sounds of the balls' hard contacts, by what was hit (borders, other balls). The local ball's sound
/// silences every ball for 0.15 s; an opponent's needs more than 0.75 units/s and 0.25 s since the last one.
/// </summary>
public sealed class GameOnCollisionSoundReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GameOnCollisionSoundEvent>(bus, container, context)
{
    public const int BorderLayer = 8;
    public const int BallLayer = 3;

    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GolfBallsController? ballsController = null; // filled by the container

    public float playerSoundCooldownTime = 0.15f;
    public float opponentSoundCooldownTime = 0.25f;
    public float lastPlayerSoundTime = -999f;
    public float lastOpponentSoundTime = -999f;
    public float opponentMinImpactSpeed = 0.75f;

    public static string? SoundOf(int layer) => layer switch
    {
        BorderLayer => "ball_hit_border",
        BallLayer => "ball_hit_ball",
        _ => null,
    };

    protected override void Execute(List<GameOnCollisionSoundEvent> events)
    {
        var now = Runtime.Engine.Current.Time.Time;
        if (stateData is not { gameState: GameState.ROUND_IN_PROGRESS } state || now - lastPlayerSoundTime < playerSoundCooldownTime)
            return;
        foreach (var e in events)
            e.IsDestroyed = true;
        if (events.Find(e => e.playerID == state.GetPlayerID()) is { } mine)
        {
            Play(mine);
            lastPlayerSoundTime = now;
            lastOpponentSoundTime = now;
            return;
        }
        var first = events[0];
        if (first.impactSpeed > opponentMinImpactSpeed && now - lastOpponentSoundTime > opponentSoundCooldownTime)
        {
            Play(first);
            lastOpponentSoundTime = now;
        }
    }

    private void Play(GameOnCollisionSoundEvent e)
    {
        if (SoundOf(e.hitedObjectlayer) is { } key)
            MatchPresentation.PlaySound(key, ballsController?.GetBallController(e.playerID)?.GameObject);
    }
}
