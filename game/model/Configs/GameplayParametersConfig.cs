using Runtime.Content;
using Veltrane;

namespace Configs;

/// <summary>The node "gameplayParameters": where the character and ball assets are.</summary>
[Serializable]
[RegisteredType]
public class GameplayParametersConfig : ConfigNode
{
    public const string ConfigKey = "gameplayParameters";

    /// <summary>Folder of the character objects.</summary>
    public string CharacterPath = "Bundles/Balls/";

    public string BallsPath = "Bundles/Balls/Models/";
    public string BallsTypeBasePath = "Bundles/Balls/TypeBase/";

    /// <summary>Template of a game character.</summary>
    public string CharacterControllerTemplate = "Game/GameCharacterController";

    /// <summary>Template of the menu character.</summary>
    public string MenuCharacterControllerTemplate = "Game/MenuCharacterController";

    public override string Key => ConfigKey;
}
