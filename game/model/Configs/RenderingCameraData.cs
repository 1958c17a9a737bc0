using System.Numerics;

namespace Configs;

/// <summary>One camera set-up of the item previews, as the configuration describes it.</summary>
[Serializable]
public class RenderingCameraData
{
    public string cameraViewID = "";
    public int renderType;
    public float fieldOfView = 13f;
    public float nearClipPlane = 1f;
    public float farClipPlane = 20f;
    public Vector3 itemsPosition;
    public Quaternion itemsRotation = Quaternion.Identity;
    public bool previewAnimationEnabled;
    public PreviewAnimationData previewAnimationData = new();
    public EnabledRotation enabledRotation = EnabledRotation.NormalRotation;
    public float normalRotationSpeed = 50f;
    public SpecialRotationData specialRotationData = new();
    public bool fadeInItemsEnabled;
    public float fadeInDelay;
    public float fadeInSpeed = 0.5f;
    public bool isAdditionalEffectsEnabled;

    /// <summary>The name of the additional effects' object.</summary>
    public string additionalEffectsAsset = "";
}

/// <summary>How a previewed item turns.</summary>
public enum EnabledRotation
{
    None = 0,
    NormalRotation = 1,
    SpecialRotation = 2,
}

/// <summary>The camera steps of a preview animation.</summary>
[Serializable]
public class PreviewAnimationData
{
    public Vector3 firstStepOffset;
    public Vector3 secondStepOffset;
    public float startFOV;
    public float zoomedFOV;
}

/// <summary>How a shown item turns.</summary>
[Serializable]
public class SpecialRotationData
{
    public float rotationSpeed;
    public float startingAngle;
    public float maxRotationDiff;
    public float rotationMult = 1f;
}
