using System.Numerics;
using Veltrane;

namespace Project.Services;

/// <summary>One level (hole): its template, camera sets and where it is placed in the arena scene.</summary>
[Serializable]
public class ArenaLevelData
{
    public string Name = "";

    /// <summary>Template name under <see cref="ArenasConfig.ArenaLevelsPrefabsPath"/>.</summary>
    public string PrefabName = "";

    /// <summary>Name of the level's camera-focus set in the "CameraFocusConfig" node.</summary>
    public string CameraFocusDataPath = "";

    public List<string> AvailableIntroCameraPaths = new();

    public Vector3 SpawnPosition;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 SpawnRotation;

    /// <summary>A uniformly random intro camera path; the empty string, with an error, when the level has none.</summary>
    public string GetIntroCameraPath()
    {
        if (AvailableIntroCameraPaths is not { Count: > 0 } paths)
        {
            Log.Error("No available intro camera paths");
            return "";
        }
        return paths[Runtime.Engine.Current.Random.Range(0, paths.Count)];
    }
}
