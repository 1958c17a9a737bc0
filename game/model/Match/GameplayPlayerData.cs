using System.Numerics;
using Configs;
using Tarvik.Backend.Inventory;
using Tarvik.Backend.Matchmaking;

namespace Game.Match;

/// <summary>One player of a match (the local player or a bot): who it is, its equipment and its ball's state.</summary>
[Serializable]
public class GameplayPlayerData
{
    public int playerID;
    public string playerName = "";

    /// <summary>The player's ball model id; its result icon is the id in lower case followed by "_icon".</summary>
    public string ballPrefabId = "";

    public bool isAI;
    public bool shotDelayPrepared;
    public bool hitBallPrepared;
    public float hitBallEventTime;
    public float obstacleDelayStartTime;
    public float obstacleDelayDuration;
    public bool isReacting;
    public float reactionTime;
    public float startReactionTime;
    public bool isAiming;
    public float aimDuration;
    public float aimStartTime;
    public Vector3 aimPointPosition;
    public Vector3 hitBallPosition;
    public float power;
    public Vector3 hitDirection;

    /// <summary>Where the ball last rested: the spot a reset zone puts it back to.</summary>
    public Vector3 lastBallPosition;

    public bool isBallInHole;
    public bool isBallInResetZone;
    public float timeBallHitResetZone;
    public MatchUserData? userData;
    public InventoryUserData? inventoryData;
    public EquipmentStatisticsData eqStatisticsData = new();

    /// <summary>The shot statistics; the local player's only.</summary>
    public GameplayPlayerStatisticsData? gameStatisticsData;

    /// <summary>The current aim sway, applied to the next shot.</summary>
    public float sightArrowFactor;

    public Dictionary<string, string> vanities = new();
    public Dictionary<string, string> profileCustomizationParams = new();
}
