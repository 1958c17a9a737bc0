using System.Numerics;
using Runtime.Input;
using Runtime.Maths;
using Runtime.Physics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Game.Debug;

/// <summary>
/// Lets the mouse putt the ball it sits on, until the match's own shot input exists: press near the ball, drag
/// back and release. The shot goes opposite the drag (measured on the ball's ground plane), with a speed that
/// grows with the drag's length up to <see cref="maxSpeed"/>; like the match's shot it is one horizontal velocity
/// change. A bar on the ground shows the aim while dragging. R, or a fall off the course, puts the ball back on
/// its tee, as nothing else resets it before the match exists.
/// </summary>
public sealed class DebugPutter : Component
{
    /// <summary>Shot speed per unit of drag on the ground.</summary>
    public float speedPerUnit = 4f;

    /// <summary>The hardest putt, units/s.</summary>
    public float maxSpeed = 10f;

    /// <summary>Drags shorter than this are a cancelled putt.</summary>
    public float minDrag = 0.05f;

    /// <summary>How far from the ball's picture a press still grabs it, in pixels.</summary>
    public float grabRadiusPixels = 60f;

    /// <summary>The ball must be slower than this to be putted.</summary>
    public float restSpeed = 0.1f;

    /// <summary>How far below its tee a ball counts as fallen off the course.</summary>
    public float fallDepth = 2f;

    private Rigidbody? body;
    private GameObject? aim;
    private bool dragging;

    /// <summary>The camera the mouse looks through; null uses the main camera.</summary>
    public Camera? ViewCamera { get; set; }

    /// <summary>Where the ball goes back to, at rest; null leaves it where it is.</summary>
    public Vector3? Tee { get; set; }

    public int Putts { get; private set; }

    public bool IsAiming => dragging;

    /// <summary>The last putt's velocity change.</summary>
    public Vector3 LastShot { get; private set; }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        aim = PrimitiveObjects.Create(Primitives.Box(1f, 1f, 1f), "Aim", new Material { Color = new Color(1f, 0.85f, 0.1f) });
        aim.GetComponent<MeshRenderer>()!.Visible = false;
    }

    protected override void OnDestroy()
    {
        if (aim is { IsAlive: true })
            GameObject.Destroy(aim);
    }

    protected override void Update()
    {
        var camera = ViewCamera ?? Camera.Main;
        if (body is null || camera is null)
            return;
        var input = Engine.Input;
        if (Tee is { } tee && (input.GetKeyDown(KeyCode.R) || Transform.Position.Y < tee.Y - fallDepth))
        {
            dragging = false;
            ShowAim(null);
            body.Position = tee;
            body.Velocity = Vector3.Zero;
            return;
        }
        var pointer = input.MousePosition;
        if (input.GetMouseButtonDown(0) && !dragging)
            dragging = IsAtRest() && Grabs(camera, pointer);
        if (!dragging)
            return;
        var shot = Shot(camera, pointer);
        ShowAim(shot);
        if (!input.GetMouseButtonUp(0) && input.GetMouseButton(0))
            return;
        dragging = false;
        ShowAim(null);
        if (shot is { } velocity)
        {
            body.WakeUp();
            body.AddForce(velocity, ForceMode.VelocityChange);
            LastShot = velocity;
            Putts++;
        }
    }

    private bool IsAtRest() => body is not null && !body.IsKinematic && body.Velocity.Length() < restSpeed;

    private bool Grabs(Camera camera, Vector2 pointer)
    {
        var screen = camera.WorldToScreenPoint(Transform.Position);
        return screen.Z > 0f && Vector2.Distance(new Vector2(screen.X, screen.Y), pointer) <= grabRadiusPixels;
    }

    /// <summary>The velocity change a release at <paramref name="pointer"/> would give, or null for no putt.</summary>
    private Vector3? Shot(Camera camera, Vector2 pointer)
    {
        var (origin, direction) = camera.ScreenPointToRay(pointer);
        var ball = Transform.Position;
        // The drag is read where the pointer's ray meets the horizontal plane through the ball.
        if (Math.Abs(direction.Y) < 1e-4f)
            return null;
        var t = (ball.Y - origin.Y) / direction.Y;
        if (t <= 0f)
            return null;
        var onPlane = origin + direction * t;
        var pull = new Vector3(ball.X - onPlane.X, 0f, ball.Z - onPlane.Z);
        var length = pull.Length();
        if (length < minDrag || !float.IsFinite(length))
            return null;
        return pull / length * Math.Min(length * speedPerUnit, maxSpeed);
    }

    private void ShowAim(Vector3? shot)
    {
        if (aim is not { IsAlive: true })
            return;
        var renderer = aim.GetComponent<MeshRenderer>()!;
        renderer.Visible = shot is not null;
        if (shot is not { } velocity)
            return;
        var length = velocity.Length() / maxSpeed * 2f;
        var direction = velocity / velocity.Length();
        // Just above the ground under the ball.
        var lift = 0.015f - (GetComponent<SphereCollider>()?.Radius ?? 0f);
        aim.Transform.Position = Transform.Position + direction * (length * 0.5f) + new Vector3(0f, lift, 0f);
        aim.Transform.Rotation = Rotations.LookRotation(direction);
        aim.Transform.LocalScale = new Vector3(0.06f, 0.02f, length);
    }
}
