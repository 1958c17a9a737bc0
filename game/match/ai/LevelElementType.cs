using Runtime.Content;

namespace Game.Match.AI;

/// <summary>What special course element a zone holds.</summary>
[Flags]
[RegisteredType]
public enum LevelElementType
{
    None = 0,
    Ramp = 1,
    MovingObstacle = 2,
    RotatingObstacle = 4,
    Hole = 8,
    ExcludeFromPathfinding = 16,
    BlocksLookAhead = 32,
}
