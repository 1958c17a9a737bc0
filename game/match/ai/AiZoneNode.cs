using System.Numerics;
using Runtime.Content;

namespace Game.Match.AI;

/// <summary>One zone of a level's AI graph; positions are level-local in the template.</summary>
[RegisteredType]
public sealed class AiZoneNode
{
    /// <summary>Unique within the level.</summary>
    public int id;

    public Vector3 centerPosition;

    public LevelElementType levelElementType;

    /// <summary>The obstacle that crosses this zone (a scene reference, so copies leave it out).</summary>
    public AiDynamicObstacle? dynamicObstacle;

    /// <summary>Candidate aim points inside the zone.</summary>
    public List<Vector3> availablePositions = [];

    /// <summary>Outgoing connections in authored order.</summary>
    public List<AiZoneConnection> neighbors = [];

    public AiZoneNode() { }

    public AiZoneNode(AiZoneNode other)
    {
        ArgumentNullException.ThrowIfNull(other);
        id = other.id;
        centerPosition = other.centerPosition;
        levelElementType = other.levelElementType;
        availablePositions = [.. other.availablePositions];
        neighbors = other.neighbors.Select(n => new AiZoneConnection(n)).ToList();
    }

    /// <summary>Turns the zone's level-local centre and candidate points into world positions under the level's
    /// root. Once per level instance: a second run would apply the placement twice.</summary>
    public void Initialize(Runtime.Scenes.Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        centerPosition = parent.TransformPoint(centerPosition);
        availablePositions = availablePositions.Select(parent.TransformPoint).ToList();
    }
}
