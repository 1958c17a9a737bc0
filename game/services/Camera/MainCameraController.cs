using System.Numerics;
using Runtime;
using Runtime.Content;
using Runtime.Maths;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;
using Tarvik.DIContainer;
using Tarvik.UI;
using Veltrane;

namespace Project.Services;

/// <summary>
/// The one camera behind the menu and the match: moves it between framings with tweens, flies it through the main
/// page's looping path, draws nothing while a full-screen window covers the screen, and can be limited to one layer
/// (the chest renderer's special mode). The first controller lives for the whole run; later ones destroy themselves.
/// </summary>
[RegisteredType]
public class MainCameraController : Component
{
    public const float DEFAULT_TRANSITION_DURATION = 0.4f;

    /// <summary>The tween library's unset ease: its default ease.</summary>
    public const Ease DEFAULT_EASE_TYPE = Ease.Unset;

    /// <summary>The screenshot folder under the persistent-data folder (the runtime's capture writes there).</summary>
    public const string ScreenshotsFolder = ScreenCapture.Folder;

    [SerializeField] private Camera? camera;

    [DIInject] private LoadedArenaDataHolder? arenaDataHolder;

    private WindowsVisibilityService? windowsVisibilityService;
    private string specialModeCullingMask = "";
    private bool isSpecialMode;
    private bool isScreenCovered;
    private Sequence? currentSequence;

    /// <summary>The surviving controller, or null.</summary>
    public static MainCameraController? Instance { get; private set; }

    /// <summary>The camera driven (set in the scene; the object's own camera when not set).</summary>
    public Camera? Camera
    {
        get => camera is { IsAlive: true } ? camera : camera = GetComponent<Camera>();
        set => camera = value;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The arena loaded for the menu or the match, from the dependency container.</summary>
    public LoadedArenaDataHolder? ArenaDataHolder => arenaDataHolder;

    /// <summary>The running camera animation, if any.</summary>
    public Sequence? CurrentSequence => currentSequence is { IsActive: true } ? currentSequence : null;

    /// <summary>The layer name the special mode limits the camera to; empty until it is first set.</summary>
    public string SpecialModeCullingMask => specialModeCullingMask;

    public bool IsSpecialMode => isSpecialMode;

    protected override void Start()
    {
        if (Instance is { IsAlive: true } other && other != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.KeepAcrossLoads();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
        KillCameraSequence();
        arenaDataHolder = null;
        IsInitialized = false;
        Unsubscribe();
    }

    /// <summary>
    /// Once: fills the injected fields from the container and follows the full-screen windows of the
    /// <see cref="WindowsVisibilityService"/> registered there. The menu's background step calls it, then attaches the
    /// arena's lights to the camera turned by <see cref="CameraConfig.lightRotationRelativeToCamera"/>.
    /// </summary>
    public void Initialize(IDIContainer diContainer)
    {
        ArgumentNullException.ThrowIfNull(diContainer);
        if (IsInitialized)
            return;
        diContainer.Fetch(this);
        IsInitialized = true;
        windowsVisibilityService = diContainer.GetReference<WindowsVisibilityService>();
        if (windowsVisibilityService is null)
        {
            Engine.Log.Warning("[MainCameraController] No WindowsVisibilityService is registered: the camera keeps drawing under full-screen windows.");
            return;
        }
        windowsVisibilityService.ScreenCovered += OnScreenCoveredByWindow;
        windowsVisibilityService.ScreenWillBeUncovered += OnScreenUncoveredFromWindow;
    }

    /// <summary>Moves, turns and (with <paramref name="targetFOV"/>) zooms the camera together; the callback runs at the end.</summary>
    public Sequence? SetCameraWithAnim(Vector3 targetPosition, Quaternion targetRotation, float? targetFOV = null, Action? callback = null,
        float duration = DEFAULT_TRANSITION_DURATION, Ease ease = DEFAULT_EASE_TYPE)
    {
        KillCameraSequence();
        if (Camera is not { } driven)
            return null;
        var sequence = Tweens.Sequence().SetTarget(this);
        sequence.Append(driven.Transform.TweenPosition(targetPosition, duration).SetEase(ease));
        sequence.Join(driven.Transform.TweenRotation(targetRotation, duration).SetEase(ease));
        if (targetFOV is { } fov)
            sequence.Join(FieldOfViewTween(driven, fov, duration).SetEase(ease));
        if (callback is not null)
            sequence.AppendCallback(callback);
        currentSequence = sequence;
        return sequence;
    }

    /// <summary>As the other form, with the rotation as Euler angles in degrees.</summary>
    public Sequence? SetCameraWithAnim(Vector3 targetPosition, Vector3 targetRotation, float? targetFOV = null, Action? callback = null,
        float duration = DEFAULT_TRANSITION_DURATION, Ease ease = DEFAULT_EASE_TYPE) =>
        SetCameraWithAnim(targetPosition, Rotations.Euler(targetRotation), targetFOV, callback, duration, ease);

    /// <summary>
    /// Flies through the points in order, each reached in its time with the in-out sine ease (turning the shortest
    /// way, the field of view following with the default ease), and starts again from the first, endlessly.
    /// </summary>
    public Sequence? SetCameraAnimationThroughPoints(IReadOnlyList<AnimatedCameraConfigurationData> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        KillCameraSequence();
        if (Camera is not { } driven)
            return null;
        var sequence = Tweens.Sequence().SetTarget(this);
        foreach (var point in points)
        {
            if (point is null)
                continue;
            var time = Math.Max(0f, point.AnimationTime);
            sequence.Append(driven.Transform.TweenPosition(point.Position, time).SetEase(Ease.InOutSine));
            sequence.Join(driven.Transform.TweenRotation(point.Rotation, time).SetEase(Ease.InOutSine));
            sequence.Join(FieldOfViewTween(driven, point.FoV, time).SetEase(DEFAULT_EASE_TYPE));
        }
        // A path of no length would restart in the same frame for ever.
        if (sequence.Duration > 0f)
            sequence.SetLoops(-1, LoopType.Restart);
        currentSequence = sequence;
        return sequence;
    }

    public void KillCameraSequence()
    {
        currentSequence?.Kill();
        currentSequence = null;
    }

    public void SetPosition(Vector3 position)
    {
        KillCameraSequence();
        if (Camera is { } driven)
            driven.Transform.Position = position;
    }

    /// <summary>Sets the world rotation.</summary>
    public void SetRotation(Quaternion rotation)
    {
        KillCameraSequence();
        if (Camera is { } driven)
            driven.Transform.Rotation = rotation;
    }

    /// <summary>Sets the local Euler angles (degrees).</summary>
    public void SetRotation(Vector3 eulerAngles)
    {
        KillCameraSequence();
        if (Camera is { } driven)
            driven.Transform.LocalEulerAngles = eulerAngles;
    }

    /// <summary>Sets the field of view; a running animation goes on.</summary>
    public void SetFOV(float fov)
    {
        if (Camera is { } driven)
            driven.FieldOfView = fov;
    }

    public void SetClippingPlane(float farClippingPlane)
    {
        if (Camera is { } driven)
            driven.FarClipPlane = farClippingPlane;
    }

    /// <summary>Draws only the named layer until <see cref="DisableSpecialMode"/>, covered screen or not.</summary>
    public void SetSpecialMode(string cullingMask)
    {
        specialModeCullingMask = cullingMask ?? "";
        isSpecialMode = true;
        ApplyCullingMask();
    }

    /// <summary>Back to every layer, or to none while a full-screen window still covers the screen.</summary>
    public void DisableSpecialMode()
    {
        isSpecialMode = false;
        ApplyCullingMask();
    }

    /// <summary>Asks for a screenshot of the next frame as "Screenshots/screenshot_yyyy-MM-dd_HH-mm-ss.png" in the persistent-data folder.</summary>
    public string? TakeScreenshot()
    {
        var name = "screenshot_" + Engine.Clock.GetLocalNow().ToString("yyyy-MM-dd_HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        var path = Engine.Screenshots.Capture(name);
        if (path is not null)
            Engine.Log.Info("Screenshot saved to: " + path);
        return path;
    }

    private void OnScreenCoveredByWindow()
    {
        isScreenCovered = true;
        ApplyCullingMask();
    }

    private void OnScreenUncoveredFromWindow()
    {
        isScreenCovered = false;
        ApplyCullingMask();
    }

    // From the two states, never from a remembered mask: the special mode outlives a cover and an uncover, and a
    // special mode ended under a window leaves nothing drawn until the window goes.
    private void ApplyCullingMask()
    {
        if (Camera is not { } driven)
            return;
        if (isSpecialMode)
        {
            var layer = Engine.Layers.NameToLayer(specialModeCullingMask);
            if (layer < 0)
                Engine.Log.Warning($"[MainCameraController] There is no layer '{specialModeCullingMask}': the special mode draws nothing.");
            driven.CullingMask = layer < 0 ? 0 : 1 << layer;
        }
        else
            driven.CullingMask = isScreenCovered ? 0 : -1;
    }

    private static Tweener<float> FieldOfViewTween(Camera camera, float fov, float duration) =>
        Tweens.To(() => camera.FieldOfView, v => camera.FieldOfView = v, fov, duration).SetTarget(camera);

    private void Unsubscribe()
    {
        if (windowsVisibilityService is null)
            return;
        windowsVisibilityService.ScreenCovered -= OnScreenCoveredByWindow;
        windowsVisibilityService.ScreenWillBeUncovered -= OnScreenUncoveredFromWindow;
        windowsVisibilityService = null;
    }
}
