using Game.Match;
using Runtime.Content;

namespace Project.Services;

/// <summary>The asset "Configs/IntroCameraPathsConfig": the intro camera paths that levels name.</summary>
[RegisteredType]
public class CameraPathConfig : DataAsset
{
    public const string ConfigKey = "CameraPathsConfig";

    public List<CameraPathData> CameraPaths = new();
}
