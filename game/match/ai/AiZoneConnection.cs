using Runtime.Content;

namespace Game.Match.AI;

/// <summary>A directed connection from one zone to a neighbour.</summary>
[RegisteredType]
public sealed class AiZoneConnection
{
    public int neighborId;

    /// <summary>Authored weight; the planner does not use it.</summary>
    public float cost = 1f;

    public ConnectionType connectionType;

    public AiZoneConnection() { }

    public AiZoneConnection(AiZoneConnection other)
    {
        ArgumentNullException.ThrowIfNull(other);
        neighborId = other.neighborId;
        cost = other.cost;
        connectionType = other.connectionType;
    }
}
