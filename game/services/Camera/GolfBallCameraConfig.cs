using System.Numerics;
using Runtime.Animation;
using Runtime.Content;

namespace Project.Services;

/// <summary>The asset "Configs/GolfBallCameraConfig": the match's ball camera tunings and its shake.</summary>
[RegisteredType]
public class GolfBallCameraConfig : DataAsset
{
    public const string ConfigKey = "GolfBallCameraConfig";

    public bool forceGolfBallCameraData;
    public string forcedGolfBallCameraData = "";
    public List<GolfBallCameraConfigData> ballCameraConfigDatas = new();
    public GolfBallShakeCameraData ballShakeCameraData = new();

    /// <summary>
    /// The tuning in force: the first one, unless <see cref="forceGolfBallCameraData"/> is set, then the first named
    /// <paramref name="name"/> (callers pass <see cref="forcedGolfBallCameraData"/>); null when there is none.
    /// </summary>
    public GolfBallCameraConfigData? GetBallCameraConfigData(string name)
    {
        if (!forceGolfBallCameraData)
            return ballCameraConfigDatas.Count > 0 ? ballCameraConfigDatas[0] : null;
        return ballCameraConfigDatas.FirstOrDefault(d => d is not null && d.name == name);
    }

    public GolfBallShakeCameraData GetBallShakeCameraConfigData() => ballShakeCameraData;
}

/// <summary>One tuning of the ball camera, read by the match's camera systems.</summary>
[Serializable]
public class GolfBallCameraConfigData
{
    // Camera.
    public string name = "";
    public float touchRotationSpeed;
    public float cameraRotationSmoothSpeed;
    public float mouseRotationSpeed = 7f;
    public float lookAtVerticalDamping;
    public float lookAtHorizontalDamping;
    public AnimationCurve? lookAtVertDampMovingCurve;
    public AnimationCurve? lookAtHoriDampMovingCurve;

    // Drag.
    public float cameraDragRotationSpeed;
    public float cameraDragSmoothSpeed;
    public float minDragDistanceToRotate;
    public AnimationCurve? dragRotationSpeedCurve;
    public float minPowerToCameraDragEffects;

    // Follow offset.
    public Vector3 maxDragCameraOffset;
    public Vector3 minDragCameraOffset;
    public float cameraOffsetTransitionSpeed;

    // Field of view.
    public float minDragCameraFOV = 60f;
    public float maxDragCameraFOV = 75f;
    public float cameraFOVTransitionSpeed = 5f;

    // Noise.
    public float maxDragNoiseAmplitude;
    public float maxDragFrequence;

    // Tracked-object offset.
    public Vector3 minTrackedObjectOffset;
    public Vector3 maxTrackedObjectOffset;
    public float trackedObjectOffsetTransitionSpeed = 5f;

    // While the ball moves.
    public float minRotationSmoothTime;
    public float maxRotationSmoothTime;
    public float maxBallVelocity = 10f;

    // Ball in the hole.
    public Vector3 ballInHoleCameraOffset;
    public Vector3 ballInHoleCameraTrackedOffset;
}

/// <summary>How the ball camera shakes on hard hits.</summary>
[Serializable]
public class GolfBallShakeCameraData
{
    public bool enableShakeCamera;
    public float shakeDuration;
    public float shakeStrengthMultiplier;
    public Vector2 shakeStrengthClampMinMax;
    public float shakeCooldown;
}
