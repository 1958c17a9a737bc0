using Runtime.Scenes;
using Runtime.Tweening;

namespace Runtime.Rendering.Rig;

/// <summary>
/// Sits on the rendered camera and shows the rig's live virtual camera, in late update so a path tween's pose of
/// this frame is read. A camera of higher priority than the one that had the view cuts in at once; falling back to
/// a lower one blends position, rotation and field of view over <see cref="BlendTime"/> (ease in-out, scaled time).
/// With no virtual camera enabled the brain leaves the camera alone.
/// </summary>
public sealed class CameraBrain : Component
{
    [SerializeField] private float blendTime = 0.6f;

    private VirtualCamera? live;
    private int livePriority;
    private CameraState output;
    private CameraState blendFrom;
    private float blendElapsed;
    private bool blending;

    public float BlendTime
    {
        get => blendTime;
        set => blendTime = value;
    }

    /// <summary>The virtual camera shown last frame, or null.</summary>
    public VirtualCamera? LiveCamera => live;

    public bool IsBlending => blending;

    protected internal override void LateUpdate()
    {
        var rig = Engine.CameraRig;
        var dt = Engine.Time.DeltaTime;
        rig.Update(dt, Engine.Time.Time, Engine.Time.FrameCount);
        var next = rig.Live;
        if (next is null)
        {
            live = null;
            blending = false;
            return;
        }
        if (!ReferenceEquals(next, live))
        {
            if (live is not null && next.Priority < livePriority && blendTime > 0f)
            {
                blendFrom = output;
                blendElapsed = 0f;
                blending = true;
            }
            else
            {
                blending = false;
            }
            live = next;
        }
        else if (blending)
        {
            blendElapsed += dt;
            if (blendElapsed >= blendTime)
                blending = false;
        }
        livePriority = next.Priority;
        output = blending
            ? CameraState.Lerp(blendFrom, next.State, Easing.Evaluate(Ease.InOutQuad, blendElapsed / blendTime))
            : next.State;
        Transform.SetPositionAndRotation(output.Position, output.Rotation);
        if (GetComponent<Camera>() is { } camera)
            camera.FieldOfView = output.FieldOfView;
    }
}
