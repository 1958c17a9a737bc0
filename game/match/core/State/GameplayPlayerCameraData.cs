namespace Game.Match;

/// <summary>The local ball camera's shared state.</summary>
[Serializable]
public class GameplayPlayerCameraData
{
    public bool isManualRotation;
    public float cameraFocusVelocity;
    public bool isCameraFocusing;
}
