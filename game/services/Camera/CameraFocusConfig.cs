using System.Numerics;
using Runtime.Content;
using Runtime.Scenes;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Project.Services;

/// <summary>The node "CameraFocusConfig": per level, the points the match camera looks at depending on where the ball is.</summary>
[Serializable]
[RegisteredType]
public class CameraFocusConfig : ConfigNode
{
    public const string ConfigKey = "CameraFocusConfig";

    public List<CameraFocusDatas> CameraFocusDatas = new();

    public override string Key => ConfigKey;

    /// <summary>The first focus set named <paramref name="levelName"/> (a level's <c>CameraFocusDataPath</c>); null when none.</summary>
    public CameraFocusDatas? GetCameraFocusData(string levelName)
    {
        // A plain walk: the camera asks every frame, and the search's closure would be made each time.
        if (CameraFocusDatas is null)
            return null;
        foreach (var d in CameraFocusDatas)
            if (d is not null && d.Name == levelName)
                return d;
        return null;
    }
}

/// <summary>One level's focus set: boxes of ball positions and the point the camera looks at while the ball is in each.</summary>
[Serializable]
public class CameraFocusDatas
{
    public string Name = "";

    public List<CameraFocusData> CameraFocusData = new();

    /// <summary>The placed level, set when the level is loaded; null reads level coordinates as world coordinates.</summary>
    [NonSerialized]
    [DontSerializeToJson]
    public Transform? LevelTransform;

    /// <summary>
    /// Where the camera looks for a ball at <paramref name="ballPosition"/> (level coordinates), in world
    /// coordinates: the focus point of the last entry whose box holds the ball, else the ball itself.
    /// </summary>
    public Vector3 GetCurrentFocusPoint(Vector3 ballPosition)
    {
        var entries = CameraFocusData ?? [];
        for (var i = entries.Count - 1; i >= 0; i--)
            if (entries[i] is { } entry && entry.IsPositionValid(ballPosition, Vector3.One))
                return ToWorld(entry.CameraFocusPosition);
        return ToWorld(ballPosition);
    }

    private Vector3 ToWorld(Vector3 levelPoint) => LevelTransform is { IsAlive: true } level ? level.TransformPoint(levelPoint) : levelPoint;
}

/// <summary>A focus point (level coordinates) and, per axis, an optional range of ball positions it applies to.</summary>
[Serializable]
public class CameraFocusData
{
    public Vector3 CameraFocusPosition;
    public bool LimitX;
    public float MinX;
    public float MaxX;
    public bool LimitY;
    public float MinY;
    public float MaxY;
    public bool LimitZ;
    public float MinZ;
    public float MaxZ;

    /// <summary>Whether the position lies within every limited axis's range, the bounds scaled by <paramref name="levelScale"/>.</summary>
    public bool IsPositionValid(Vector3 position, Vector3 levelScale) =>
        Within(LimitX, position.X, levelScale.X * MinX, levelScale.X * MaxX)
        && Within(LimitY, position.Y, levelScale.Y * MinY, levelScale.Y * MaxY)
        && Within(LimitZ, position.Z, levelScale.Z * MinZ, levelScale.Z * MaxZ);

    private static bool Within(bool limited, float value, float min, float max) => !limited || (value >= min && value <= max);
}
