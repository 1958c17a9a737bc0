using System.Numerics;
using Project;
using Project.Services;
using Runtime.Physics;
using Runtime.Scenes;
using Runtime.UI;
using Vendors.Signage;
using Veltrane;

namespace Ads.Signage;

/// <summary>
/// Turns a short tap on a billboard into its sponsor's interaction: pressed where no UI element is, on a collider
/// of the "Signage" layer, released within 0.3 s and 50 pixels, outside a match and with no debug panel open.
/// </summary>
public sealed class SignageCustomInteraction : Component
{
    public const string InteractionEnabledProperty = "SIGNAGE_INTERACTION_ENABLED";
    public const float maxDist = 50f;
    public const float maxDelay = 0.3f;

    private ProjectSessionData? sessionData;
    private MainCameraController? mainCamera;
    private EventSystem? raycaster;
    private DebugPanelObserverService? debugPanelObserver;
    private SignagePlacement? placement;
    private float startTime;
    private Vector2 pointerPosition;

    /// <summary>The placement pressed, if any (for tests and tools).</summary>
    public SignagePlacement? Pressed => placement;

    /// <summary>Made once on an object kept across loads; the session data and camera come from the project's container.</summary>
    public static SignageCustomInteraction Initialize(Tarvik.DIContainer.IDIContainer? container, EventSystem? uiRaycaster)
    {
        // One per engine: a second start-up of the same engine keeps it.
        if (Runtime.Engine.Current.FindObjectOfType<SignageCustomInteraction>() is { } running)
            return running;
        var go = new GameObject(nameof(SignageCustomInteraction));
        go.KeepAcrossLoads();
        var interaction = go.AddComponent<SignageCustomInteraction>();
        interaction.sessionData ??= container?.GetReference<ProjectSessionData>();
        interaction.raycaster = uiRaycaster;
        interaction.debugPanelObserver = Core.GetService<DebugPanelObserverService>();
        return interaction;
    }

    protected override void Update()
    {
        sessionData ??= ProjectDIContainer.Instance?.GetReference<ProjectSessionData>();
        if (sessionData is { IsGameState: true })
            return;
        debugPanelObserver ??= Core.GetService<DebugPanelObserverService>();
        if (debugPanelObserver is null || debugPanelObserver.IsDebugPanelOpened)
            return;
        var input = Engine.Input;
        if (input.GetMouseButtonDown(0) && IsInteractionEnabled() && CanPassCurrentWindow())
            OnScreenPressed(input.MousePosition);
        if (input.GetMouseButtonUp(0) && IsInteractionEnabled() && CanPassCurrentWindow())
            OnScreenReleased(input.MousePosition);
    }

    /// <summary>The configuration's top-level switch, "TRUE" unless remote configuration says otherwise.</summary>
    public static bool IsInteractionEnabled() =>
        string.Equals(Core.Config?.GetProperty(InteractionEnabledProperty, "TRUE")?.Value?.ToUpperInvariant(), "TRUE", StringComparison.Ordinal);

    public bool CanPassCurrentWindow()
    {
        mainCamera = MainCameraController.Instance;
        if (mainCamera?.Camera is not { } camera || camera.CullingMask == 0)
            return false;
        var window = Core.UI?.GetCurrentFocusedWindow() ?? Core.UI?.GetTopHistoryWindow();
        return window is not IGameDrawOpponentsWindow;
    }

    public void OnScreenPressed(Vector2 position)
    {
        placement = null;
        startTime = Engine.Time.UnscaledTime;
        pointerPosition = position;
        if ((raycaster ?? EventSystem.Current)?.RaycastAll(position).Count > 0)
            return;
        if (mainCamera?.Camera is not { } camera)
            return;
        var (origin, direction) = camera.ScreenPointToRay(position);
        var mask = Engine.Layers.GetMask(SignageDefines.LayerName);
        if (Engine.Physics.Raycast(origin, direction, out var hit, float.PositiveInfinity, mask))
            placement = hit.Collider?.GetComponent<SignagePlacement>() ?? hit.Collider?.GameObject.GetComponentInParent<SignagePlacement>();
    }

    /// <summary>A press the ray found on <paramref name="pressed"/>, as <see cref="OnScreenPressed"/> leaves it.</summary>
    internal void Press(SignagePlacement pressed, Vector2 position)
    {
        placement = pressed;
        startTime = Engine.Time.UnscaledTime;
        pointerPosition = position;
    }

    public void OnScreenReleased(Vector2 position)
    {
        var pressed = placement;
        placement = null;
        if (pressed is not { IsAlive: true, clickInteraction: true })
            return;
        if (Engine.Time.UnscaledTime - startTime >= maxDelay)
            return;
        if (MathF.Abs(position.X - pointerPosition.X) >= maxDist || MathF.Abs(position.Y - pointerPosition.Y) >= maxDist)
            return;
        pressed.Interact();
    }
}
