using System.Numerics;
using Runtime;
using Runtime.Content;
using Runtime.Maths;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Project.Views;

/// <summary>Keeps its object turned towards a camera (the main one unless given), after the frame's ordinary updates.</summary>
[RegisteredType]
public class Billboard : Component
{
    public const string NoCameraWarning = "Billboard: Nie znaleziono kamery. Proszę przypisać kamerę w inspektorze.";

    [SerializeField] private Camera? targetCamera;
    [SerializeField] private bool updateEveryFrame = true;
    [SerializeField] private bool preserveYRotation;
    [SerializeField] private Vector3 rotationOffset;

    private Transform? cameraTransform;
    private Quaternion originalRotation = Quaternion.Identity;

    public bool UpdateEveryFrame { get => updateEveryFrame; set => updateEveryFrame = value; }

    /// <summary>Keep the yaw the object was made with and turn only its pitch and roll towards the camera.</summary>
    public bool PreserveYRotation { get => preserveYRotation; set => preserveYRotation = value; }

    /// <summary>Euler degrees turned after facing the camera (for art that faces another axis).</summary>
    public Vector3 RotationOffset { get => rotationOffset; set => rotationOffset = value; }

    protected override void Awake() => originalRotation = Transform.Rotation;

    protected override void Start()
    {
        targetCamera ??= Camera.Main;
        if (targetCamera is null)
        {
            Engine.Log.Warning(NoCameraWarning);
            Enabled = false;
            return;
        }
        cameraTransform = targetCamera.Transform;
        UpdateRotation();
    }

    protected override void LateUpdate()
    {
        if (updateEveryFrame && cameraTransform is { IsAlive: true })
            UpdateRotation();
    }

    public void SetTargetCamera(Camera? camera)
    {
        targetCamera = camera;
        cameraTransform = camera?.Transform;
        if (cameraTransform is not null)
            UpdateRotation();
    }

    /// <summary>Faces away from the camera along the line between them (the front seen by the camera), world up kept up.</summary>
    public void UpdateRotation()
    {
        if (cameraTransform is not { IsAlive: true })
            return;
        var direction = cameraTransform.Position - Transform.Position;
        if (preserveYRotation)
            direction.Y = 0;
        if (direction.LengthSquared() < 1e-10f)
            return;
        var look = Rotations.LookRotation(-direction, Vector3.UnitY);
        if (preserveYRotation)
        {
            var euler = Rotations.ToEuler(look);
            euler.Y = Rotations.ToEuler(originalRotation).Y;
            look = Rotations.Euler(euler);
        }
        Transform.Rotation = look * Rotations.Euler(rotationOffset);
    }
}
