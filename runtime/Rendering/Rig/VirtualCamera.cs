using Runtime.Scenes;

namespace Runtime.Rendering.Rig;

/// <summary>
/// A camera of the rig: a pose on its own object, moved each frame by its stage components (body, aim, noise,
/// impulses) when they are on the same object. The <see cref="CameraBrain"/> gives the view to the enabled
/// virtual camera of highest priority. Its transform holds the composed pose; noise and impulses go only into
/// <see cref="State"/>, so they never accumulate.
/// </summary>
public sealed class VirtualCamera : Component
{
    [SerializeField] private int priority = 10;
    [SerializeField] private Transform? follow;
    [SerializeField] private Transform? lookAt;
    [SerializeField] private float fieldOfView = 60f;

    private CameraState state;

    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    /// <summary>What the body stage follows.</summary>
    public Transform? Follow
    {
        get => follow;
        set => follow = value;
    }

    /// <summary>What the aim stage looks at.</summary>
    public Transform? LookAt
    {
        get => lookAt;
        set => lookAt = value;
    }

    /// <summary>The lens's vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1e-5f, 179f);
    }

    /// <summary>The pose the brain shows for this camera, as of its last update.</summary>
    public CameraState State => state;

    protected internal override void OnEnable()
    {
        Engine.CameraRig.Add(this);
        state = new CameraState(Transform.Position, Transform.Rotation, fieldOfView);
    }

    protected internal override void OnDisable() => Engine.CameraRig.Remove(this);

    /// <summary>Forgets the damping history: the next update puts the camera straight on its targets.</summary>
    public void SnapNextUpdate()
    {
        GetComponent<OrbitalFollow>()?.Snap();
        GetComponent<AimComposer>()?.Snap();
    }

    internal void UpdateCamera(float dt)
    {
        var body = GetComponent<OrbitalFollow>();
        if (body is { Enabled: true })
            body.Apply(this, dt);
        var aim = GetComponent<AimComposer>();
        if (aim is { Enabled: true })
            aim.Apply(this, dt);
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var noise = GetComponent<NoiseChannel>();
        if (noise is { Enabled: true })
            noise.Apply(dt, ref position, ref rotation);
        var listener = GetComponent<ImpulseListener>();
        if (listener is { Enabled: true })
            position += listener.Gain * Engine.CameraRig.ImpulseAt(position, Engine.Time.Time);
        state = new CameraState(position, rotation, fieldOfView);
    }
}
