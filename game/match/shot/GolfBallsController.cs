using Runtime.Scenes;
using Tarvik.DIContainer;

namespace Game.Match;

/// <summary>The balls of a match, one per player in start order; the match finds a ball by player id here.</summary>
public sealed class GolfBallsController : Component
{
    public List<GolfBallController> ballControllers = new();

    private IDIContainer? diContainer;
    private object? diContext;
    private bool isInitialized;

    public bool IsInitialized => isInitialized;

    public void Initialize(IDIContainer? container, object? context)
    {
        if (isInitialized)
            return;
        diContainer = container;
        diContext = context;
        container?.Fetch(this, context, true);
        isInitialized = true;
    }

    /// <summary>The first ball of that player; null for an id not in the match.</summary>
    public GolfBallController? GetBallController(int playerID)
    {
        foreach (var ball in ballControllers)
            if (ball is { IsAlive: true } && ball.PlayerID == playerID)
                return ball;
        return null;
    }

    public List<GolfBallController> GetBallControllers() => ballControllers;

    public void AddBallController(GolfBallController ball) => ballControllers.Add(ball);

    public void RemoveBallController(GolfBallController ball) => ballControllers.Remove(ball);

    public void Deinitialize()
    {
        if (!isInitialized)
            return;
        foreach (var ball in ballControllers)
            if (ball is { IsAlive: true })
                ball.Deinitialize();
        isInitialized = false;
    }

    protected override void OnDestroy() => Deinitialize();
}
