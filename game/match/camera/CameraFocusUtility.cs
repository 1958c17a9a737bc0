using System.Numerics;
using Project.Services;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>Level authoring of the camera's focus zones; it keeps their data and does nothing while the game runs.</summary>
public sealed class CameraFocusUtility : Component
{
    public bool ShowGizmos;
    public bool showScaleHandle;
    public bool showFocusPointHandle;
    public int showFocusPointId = -1;
    public CameraFocusDatas? cameraFocus;
    public Vector3 levelScale = Vector3.One;
}
