using System.Numerics;

namespace Project.Services;

/// <summary>Where a camera stands: position, Euler angles in degrees (applied z, x, y) and vertical field of view.</summary>
[Serializable]
public class CameraConfigurationData
{
    public Vector3 Position;
    public Vector3 Rotation;
    public float FoV;
}

/// <summary>A camera placement for screens of one width-to-height ratio.</summary>
[Serializable]
public class AspectRatioCameraConfigurationData : CameraConfigurationData
{
    public float aspectRatio;
}

/// <summary>A point of an animated camera path, reached in <see cref="AnimationTime"/> seconds.</summary>
[Serializable]
public class AnimatedCameraConfigurationData : CameraConfigurationData
{
    public float AnimationTime;
}

/// <summary>A point of the main page's camera flight: its time and its placements per screen ratio.</summary>
[Serializable]
public class AnimatedAspectRatioCameraConfigurationData
{
    public float AnimationTime;
    public List<AspectRatioCameraConfigurationData> CameraConfigurationDatas = new();
}

/// <summary>The camera placements of one menu window, per screen ratio.</summary>
[Serializable]
public class MenuTransitionCameraConfigurationData
{
    public string windowKey = "";
    public List<AspectRatioCameraConfigurationData> cameraData = new();
}
