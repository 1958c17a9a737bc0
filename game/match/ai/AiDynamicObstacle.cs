using Runtime.Scenes;

namespace Game.Match.AI;

/// <summary>A moving or rotating obstacle that a zone of the AI graph refers to.</summary>
public abstract class AiDynamicObstacle : Component
{
    /// <summary>Seconds from now until the obstacle no longer blocks the zone it crosses; 0 when passable now.</summary>
    public abstract float GetTimeUntilPassable();

    /// <summary>True when the obstacle never blocks the planner's line of sight.</summary>
    public abstract bool IgnoreColision();
}
