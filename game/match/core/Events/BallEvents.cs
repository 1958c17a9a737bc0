using System.Numerics;
using Tarvik.EventBus;

namespace Game.Match;

// The balls' events: shots, holes, contacts, reset zones and placements.

/// <summary>A shot: the local player's from the input, a bot's from the AI.</summary>
public class GameHitBallEvent : EventData
{
    public int playerID;
    public Vector3 worldDirection;

    /// <summary>The aim sway at release; 0 for bots.</summary>
    public float sightArrowFactor;

    public float power;
}

/// <summary>Fired by the level's hole when a ball drops in.</summary>
public class GameHitHoleEvent : EventData
{
    public int playerID;
}

/// <summary>The first frame of a physics contact of a ball.</summary>
public class GameOnBallCollisionEvent : EventData
{
    public int playerID;
    public float duration;
    public float impactSpeed;
    public Vector3 direction;
    public Vector3 position;

    /// <summary>The layer number of the object hit.</summary>
    public int hitedObjectlayer;

    public bool scaledTime = true;
    public string shakeLookKey = "";
}

/// <summary>Asks for a collision sound.</summary>
public class GameOnCollisionSoundEvent : EventData
{
    public int playerID;
    public int hitedObjectlayer;
    public float impactSpeed;
}

/// <summary>A ball touched a reset zone.</summary>
public class GamePlayerHitResetZoneEvent : EventData
{
    public int playerID;
    public bool isWaterCollider;
}

/// <summary>Moves a ball and shows it again.</summary>
public class GameSetPlayerPositionEvent : EventData
{
    public int playerID;
    public Vector3 position;
}

/// <summary>No match component fires it.</summary>
public class GameBallHitEnviromentEvent : EventData
{
    public int playerID;
}
