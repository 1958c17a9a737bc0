using System.Numerics;

namespace Project.Services;

/// <summary>One arena (venue): its scene, its levels, where the menu's character and cameras stand, its sounds.</summary>
[Serializable]
public class ArenaData
{
    /// <summary>Game modes and the trophy road name arenas by it.</summary>
    public string ArenaId = "";

    /// <summary>The arena scene; also the addressable key of its download.</summary>
    public string SceneName = "";

    /// <summary>The scene is downloaded content rather than part of the build.</summary>
    public bool IsArenaFromBundle;

    /// <summary>The arena belongs to the standard venue progression.</summary>
    public bool IsStandardArena = true;

    public List<AvailableLevelData> AvailableLevels = new();

    /// <summary>Strokes counted for a ball not in the hole when a round ends.</summary>
    public int BallNotInHolePoints = 10;

    public Vector3 CharacterCustomizationCamerasAdditionalPositionOffset;
    public Vector3 CharacterCustomizationCamerasAdditionalRotationOffset;
    public Vector3 CharacterPosition;
    public Vector3 CharacterRotation;
    public Vector3 CharacterMenuElementsPosition;
    public Vector3 CharacterMenuElementsRotation;
    public Vector3 PodiumCharactersViewPosition;
    public Vector3 PodiumCharactersViewRotation;

    /// <summary>Far clipping distance of the main camera while the arena is loaded.</summary>
    public float FarClippingPlane;

    /// <summary>Sound key of the arena's music.</summary>
    public string arenaMusic = "";

    /// <summary>Sound key of its ambient loop.</summary>
    public string arenaAmbientSound = "";
}

/// <summary>A level that may be played in an arena.</summary>
[Serializable]
public class AvailableLevelData
{
    /// <summary>An <see cref="ArenaLevelData.Name"/>.</summary>
    public string levelName = "";

    /// <summary>Only flagged levels take part in the random choice of a match's levels.</summary>
    public bool enableOnRandomize = true;
}
