using Runtime.Content;

namespace Game.Match.AI;

/// <summary>The kind of a connection between zones; only forward connections are followed when looking ahead.</summary>
[RegisteredType]
public enum ConnectionType
{
    Default = 0,
    Forward = 1,
    Backward = 2,
    Shortcut = 3,
}
