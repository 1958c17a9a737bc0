using System.Numerics;
using Runtime.Scenes;

namespace Runtime.Rendering;

/// <summary>What a camera paints before drawing; numbered as the reference engine numbers them.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky; with no sky set up, the background colour.</summary>
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}

/// <summary>Whether a camera draws on its own (base) or over a base camera's picture as part of its stack.</summary>
public enum CameraRenderType
{
    Base = 0,
    Overlay = 1,
}

/// <summary>
/// Renders the objects on its culling mask's layers, looking down its object's forward (+z). Cameras draw in
/// order of <see cref="Depth"/>, lowest first; find them through the engine (<see cref="AllCameras"/>).
/// Screen points are pixels from the bottom left, with z the distance in front of the camera. A base camera's
/// <see cref="CameraStack"/> lists overlay cameras drawn right after it, into its target, over its picture.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    [SerializeField] private float fieldOfView = 60f;
    [SerializeField] private float nearClipPlane = 0.3f;
    [SerializeField] private float farClipPlane = 1000f;
    [SerializeField] private CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    [SerializeField] private Color backgroundColor = new(0.192f, 0.302f, 0.475f, 0f);
    [SerializeField] private int cullingMask = -1;
    [SerializeField] private float depth;
    [SerializeField] private bool orthographic;
    [SerializeField] private float orthographicSize = 5f;
    [SerializeField] private Rect rect = new(0, 0, 1, 1);
    [SerializeField] private RenderTexture? targetTexture;
    [SerializeField] private CameraRenderType renderType;
    [SerializeField] private List<Camera> cameraStack = new();
    [SerializeField] private bool renderPostProcessing;

    [NonSerialized] private CameraStack? stack;

    /// <summary>The vertical field of view in degrees, kept within 0.00001..179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(value, 1e-5f, 179f);
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = value;
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = value;
    }

    public CameraClearFlags ClearFlags
    {
        get => clearFlags;
        set => clearFlags = value;
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>Bit i set: objects on layer i are drawn.</summary>
    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    public bool Orthographic
    {
        get => orthographic;
        set => orthographic = value;
    }

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = value;
    }

    /// <summary>The part of the screen drawn into, in 0..1 of its width and height from the bottom left.</summary>
    public Rect Rect
    {
        get => rect;
        set => rect = value;
    }

    /// <summary>Draw into this texture instead of the screen (item previews); such cameras draw before the screen's.</summary>
    public RenderTexture? TargetTexture
    {
        get => targetTexture;
        set => targetTexture = value;
    }

    /// <summary>
    /// Base cameras draw on their own; an overlay draws only from a base camera's stack, into that camera's
    /// target and viewport, with the depth cleared and its own culling mask and field of view.
    /// </summary>
    public CameraRenderType RenderType
    {
        get => renderType;
        set => renderType = value;
    }

    /// <summary>The overlay cameras drawn after this base camera, in order.</summary>
    public CameraStack CameraStack => stack ??= new CameraStack(this, () => cameraStack ??= new List<Camera>());

    /// <summary>Stored for the game's camera set-ups; there is no post-processing pass to switch.</summary>
    public bool RenderPostProcessing
    {
        get => renderPostProcessing;
        set => renderPostProcessing = value;
    }

    /// <summary>The part of the screen (or of the target texture) drawn into, in pixels from the bottom left.</summary>
    public Rect PixelRect
    {
        get
        {
            var (width, height) = targetTexture is { } target ? (target.Width, target.Height) : (Engine.Screen.Width, Engine.Screen.Height);
            float x0 = Math.Clamp(rect.X, 0, 1), y0 = Math.Clamp(rect.Y, 0, 1);
            float x1 = Math.Clamp(rect.XMax, 0, 1), y1 = Math.Clamp(rect.YMax, 0, 1);
            return new Rect(x0 * width, y0 * height, Math.Max(0, x1 - x0) * width, Math.Max(0, y1 - y0) * height);
        }
    }

    public float Aspect
    {
        get
        {
            var pixels = PixelRect;
            return pixels.Height > 0 ? pixels.Width / pixels.Height : 1f;
        }
    }

    public bool Sees(int layer) => layer is >= 0 and < 32 && (cullingMask & (1 << layer)) != 0;

    /// <summary>World to right-handed camera space (row vectors): the camera looks down -z, as graphics backends expect.</summary>
    public Matrix4x4 WorldToCameraMatrix => GraphicsConventions.ViewMatrix(Transform.Position, Transform.Rotation);

    /// <summary>The projection (row vectors, depth -1 at the near plane and +1 at the far one).</summary>
    public Matrix4x4 ProjectionMatrix => ProjectionFor(Aspect);

    /// <summary>The projection for a viewport of this width-to-height ratio (an overlay takes its base camera's).</summary>
    internal Matrix4x4 ProjectionFor(float aspect)
    {
        // Clip planes from data may be zero or crossed; keep the matrix finite rather than draw nothing.
        var near = orthographic ? nearClipPlane : Math.Max(nearClipPlane, 1e-4f);
        var far = Math.Max(farClipPlane, near + 1e-3f);
        var size = Math.Max(MathF.Abs(orthographicSize), 1e-5f);
        return orthographic
            ? GraphicsConventions.Orthographic(size, aspect, near, far)
            : GraphicsConventions.Perspective(fieldOfView, aspect, near, far);
    }

    /// <summary>A world point in viewport units: x, y in 0..1 from the bottom left of the camera's rect; z its distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector4.Transform(new Vector4(world, 1), WorldToCameraMatrix);
        var clip = Vector4.Transform(view, ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1) / 2, (clip.Y / w + 1) / 2, -view.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var pixels = PixelRect;
        return new Vector3(pixels.X + v.X * pixels.Width, pixels.Y + v.Y * pixels.Height, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and <c>z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ndc = new Vector2(viewport.X * 2 - 1, viewport.Y * 2 - 1);
        var halfHeight = orthographic ? orthographicSize : viewport.Z * MathF.Tan(fieldOfView * MathF.PI / 360f);
        var local = new Vector3(ndc.X * halfHeight * Aspect, ndc.Y * halfHeight, viewport.Z);
        // Camera-local axes of the game: x right, y up, z forward.
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var pixels = PixelRect;
        var vx = pixels.Width > 0 ? (screen.X - pixels.X) / pixels.Width : 0;
        var vy = pixels.Height > 0 ? (screen.Y - pixels.Y) / pixels.Height : 0;
        return ViewportToWorldPoint(new Vector3(vx, vy, screen.Z));
    }

    /// <summary>The ray from the near plane through a screen point: where a tap or click points into the world.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var origin = ScreenToWorldPoint(new Vector3(screen, nearClipPlane));
        var further = ScreenToWorldPoint(new Vector3(screen, nearClipPlane + 1f));
        return (origin, Vector3.Normalize(further - origin));
    }

    /// <summary>The first enabled camera tagged "MainCamera" of the running engine, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var engine = Engine.CurrentOrNull;
            if (engine is null)
                return null;
            foreach (var camera in AllCameras(engine))
                if (camera.GameObject.CompareTag(MainCameraTag))
                    return camera;
            return null;
        }
    }

    /// <summary>
    /// The enabled cameras of active objects, in drawing order: those with a target texture first, then the
    /// screen's; each group by depth, then creation order.
    /// </summary>
    public static List<Camera> AllCameras(Engine engine)
    {
        var cameras = engine.FindObjectsOfType<Camera>();
        cameras.RemoveAll(c => !c.IsActiveAndEnabled);
        return cameras.OrderBy(c => c.targetTexture is null).ThenBy(c => c.depth).ThenBy(c => c.Sequence).ToList();
    }
}
