using Runtime.Content;
using Veltrane;

namespace Configs;

/// <summary>The node "GameplayControlsConfig": the ball-to-ball collision switch.</summary>
[Serializable]
[RegisteredType]
public class GameplayControlsConfig : ConfigNode
{
    public const string ConfigKey = "GameplayControlsConfig";

    /// <summary>Collisions follow <see cref="forcedBallsCollisionsEnabled"/>; the player's own setting is ignored.</summary>
    public bool forceBallsCollisionsSetting;

    public bool forcedBallsCollisionsEnabled;

    /// <summary>The player's setting on the very first launch.</summary>
    public bool defaultBallsCollisionsEnabled;

    /// <summary>Whether the main menu offers the button that opens the ball-collision prompt.</summary>
    public bool ChangeBallsCollisionsEnabled;

    public override string Key => ConfigKey;
}
