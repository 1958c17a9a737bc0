using System.Numerics;

namespace Configs;

/// <summary>One camera set-up of the item previews.</summary>
[Serializable]
public class RenderingCameraData
{
    public string cameraViewID = "";
    public string renderType = "";
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Vector3 itemsPosition;
    public Vector3 itemsRotation;
    public bool previewAnimationEnabled;
    public PreviewAnimationData previewAnimationData = new();
    public bool enabledRotation;
    public float normalRotationSpeed;
    public SpecialRotationData specialRotationData = new();
    public bool fadeInItemsEnabled;
    public float fadeInDelay;
    public float fadeInSpeed;
    public bool isAdditionalEffectsEnabled;

    /// <summary>Resource path of the additional effects' object template.</summary>
    public string additionalEffectsTemplate = "";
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
