using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>
/// The root of a tree of UI elements. A screen-space canvas covers the screen: its rectangle is the screen
/// divided by the scale factor and its world transform maps its units to screen pixels (origin bottom left),
/// so its elements have real world positions. Overlay canvases draw above camera and world canvases; among
/// canvases of one kind, a higher sorting order draws later (on top).
/// </summary>
public sealed class Canvas : Component
{
    [SerializeField] private float scaleFactor = 1f;

    [SerializeField] private RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    public RenderMode RenderMode { get => renderMode; set => SetStructure(ref renderMode, value); }

    [SerializeField] private int sortingOrder;

    public int SortingOrder { get => sortingOrder; set => SetStructure(ref sortingOrder, value); }

    /// <summary>A nested canvas with this set sorts by its own order instead of drawing inside its parent's.</summary>
    [SerializeField] private bool overrideSorting;

    public bool OverrideSorting { get => overrideSorting; set => SetStructure(ref overrideSorting, value); }

    /// <summary>The camera of a screen-space camera canvas; its depth orders such canvases.</summary>
    [SerializeField] private Camera? worldCamera;

    public Camera? WorldCamera { get => worldCamera; set => SetStructure(ref worldCamera, value); }

    /// <summary>Depth of <see cref="WorldCamera"/> for ordering camera canvases (set by whoever owns the camera).</summary>
    [SerializeField] private float cameraDepth;

    public float CameraDepth { get => cameraDepth; set => SetStructure(ref cameraDepth, value); }

    [SerializeField] private float planeDistance = 100f;

    public float PlaneDistance { get => planeDistance; set => SetStructure(ref planeDistance, value); }

    /// <summary>Screen pixels per canvas unit; the scaler sets it.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            if (!(value > 0f && float.IsFinite(value)))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A canvas scale factor must be positive.");
            if (scaleFactor == value)
                return;
            scaleFactor = value;
            TreeLayout();
        }
    }

    [SerializeField] private float referencePixelsPerUnit = 100f;

    public float ReferencePixelsPerUnit { get => referencePixelsPerUnit; set => SetTreeLayout(ref referencePixelsPerUnit, value); }

    public RectTransform RectTransform => GameObject.RectTransform
        ?? throw new InvalidOperationException($"The canvas on '{Name}' needs a rect transform; create its object with GameObject.CreateUI.");

    public bool IsScreenSpace => RenderMode != RenderMode.WorldSpace;

    /// <summary>No enabled canvas above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p)
                c = p;
            return c;
        }
    }

    /// <summary>Drawn on its own (a root, or a nested canvas overriding sorting).</summary>
    public bool SortsOnItsOwn => IsRootCanvas || OverrideSorting;

    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } c)
                    return c;
            return null;
        }
    }

    /// <summary>The screen rectangle covered, in pixels.</summary>
    public Rect PixelRect => UIGeometry.ScreenRect(RectTransform);

    /// <summary>Runs the layout pass now, so rect transforms and world positions are current.</summary>
    public static void ForceUpdateCanvases() => Engine.Current.UI.ForceUpdateCanvases();

    // Sorting and placement settings reorder or move the canvas; scale settings change what its images measure.
    private void SetStructure<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        if (GameObjectOrNull is { } go)
            go.Engine.UI.StructureChanged();
    }

    private void SetTreeLayout<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        TreeLayout();
    }

    private void TreeLayout()
    {
        if (GameObjectOrNull is { RectTransform: { } rt } go)
            go.Engine.UI.MarkLayout(rt);
    }

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnEnable() => Engine.UI.Register(this);

    protected internal override void OnDisable() => Engine.UI.Unregister(this);
}
