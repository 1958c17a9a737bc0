using System.Numerics;
using Runtime.Scenes;
using Rect = Runtime.Scenes.Rect;

namespace Runtime.UI.Elements;

/// <summary>
/// The element tree of one enabled document on a screen-space canvas of its own: the visual tree (the document's
/// root first, a drop-down's popup layer second while one is open), its style and layout passes, its scheduler
/// and the canvas objects of its elements. The scale follows the canvas scaler's 1280 x 720 reference times 160
/// divided by the settings' reference DPI.
/// </summary>
public sealed class ElementPanel
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;
    public const float DefaultDpi = 160f;
    public const string RoundedSpritePath = "UI/Elements/rounded";

    private readonly StyleResolver resolver = new();
    private readonly List<ElementView> dirtyViews = new();
    private readonly List<VisualElement> layoutWrites = new();
    private readonly List<VisualElement> afterLayout = new();
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly CanvasScaler scaler;
    private bool updateRequested = true;
    private Vector2 size;
    private bool roundedLoaded;
    private Sprite? rounded;

    internal ElementPanel(Engine engine, GameObject canvasObject, PanelSettings settings)
    {
        Engine = engine;
        this.settings = settings;
        CanvasObject = canvasObject;
        Canvas = canvasObject.AddComponent<Canvas>();
        Canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.MatchWidthOrHeight = 0.5f;
        canvasObject.AddComponent<GraphicRaycaster>();
        Scheduler = new PanelScheduler(engine.Log);
        Glyphs = new GlyphPictures(engine.Resources);
        Popup = new DropdownPopup(this);
        ApplySettings();
        visualTree = new PanelRoot();
        documentRoot = new DocumentRoot();
        visualTree.HierarchyInsert(0, documentRoot);
        visualTree.Attach(this);
        engine.UI.AddElementPanel(this);
    }

    public Engine Engine { get; }

    /// <summary>The settings the panel is shown with; their sorting order and reference DPI are read every frame.</summary>
    public PanelSettings settings { get; }

    /// <summary>The top of the tree: the document's root, then the popup layer while a drop-down is open.</summary>
    public VisualElement visualTree { get; }

    /// <summary>The document's own root element (the first child of <see cref="visualTree"/>).</summary>
    public VisualElement documentRoot { get; }

    /// <summary>The drop-down list open on this panel, if any.</summary>
    public DropdownPopup Popup { get; }

    public Canvas Canvas { get; }

    public GameObject CanvasObject { get; }

    /// <summary>Screen pixels per panel unit.</summary>
    public float scaleFactor { get; private set; } = 1f;

    /// <summary>The panel's size in its own units.</summary>
    public Vector2 Size => size;

    public bool IsDisposed { get; private set; }

    internal PanelScheduler Scheduler { get; }

    internal GlyphPictures Glyphs { get; }

    internal FlexLayout Layout { get; } = new();

    /// <summary>The sliced picture drawn for rounded backgrounds, or null when the content has none (plain rectangles then).</summary>
    internal Sprite? RoundedSprite
    {
        get
        {
            if (!roundedLoaded)
            {
                roundedLoaded = true;
                rounded = LoadSprite(RoundedSpritePath);
            }
            return rounded;
        }
    }

    /// <summary>A screen point (pixels, origin bottom left) in panel units from the panel's top-left corner.</summary>
    public Vector2 ScreenToPanel(Vector2 screen) => new(screen.X / scaleFactor, (Engine.Screen.Height - screen.Y) / scaleFactor);

    /// <summary>A point of the panel (units from its top-left corner) in screen pixels, origin bottom left.</summary>
    public Vector2 PanelToScreen(Vector2 point) => new(point.X * scaleFactor, Engine.Screen.Height - point.Y * scaleFactor);

    internal void RequestUpdate() => updateRequested = true;

    internal void CreateView(VisualElement e)
    {
        var parentRect = e.parent?.View?.RectTransform ?? CanvasObject.RectTransform!;
        var index = e.parent is { } p ? IndexIn(p, e) : 0;
        e.View = new ElementView(e, this, parentRect, index);
        QueueVisuals(e.View);
        if (e.NeedsAfterLayout)
            afterLayout.Add(e);
    }

    private static int IndexIn(VisualElement parent, VisualElement child)
    {
        var kids = parent.HierarchyChildren;
        for (var i = 0; i < kids.Count; i++)
            if (kids[i] == child)
                return i;
        return kids.Count;
    }

    internal void DestroyView(VisualElement e)
    {
        if (e.View is not { } view)
            return;
        view.Destroy();
        e.View = null;
        e.IsArranged = false;
        afterLayout.Remove(e);
        dirtyViews.Remove(view);
    }

    internal void QueueVisuals(ElementView view)
    {
        dirtyViews.Add(view);
        updateRequested = true;
    }

    internal void RequestLayoutWrite(VisualElement e)
    {
        layoutWrites.Add(e);
        updateRequested = true;
    }

    /// <summary>A picture by resource path, loaded once; a missing one is logged once and drawn as nothing.</summary>
    internal Sprite? LoadSprite(string path)
    {
        if (sprites.TryGetValue(path, out var sprite))
            return sprite;
        sprite = Engine.Resources.Exists(path, typeof(Sprite)) ? Engine.Resources.Load<Sprite>(path) : null;
        if (sprite is null && path != RoundedSpritePath)
            Engine.Log.Error($"The picture '{path}' of a style was not found in the content; the element draws without it.");
        sprites[path] = sprite;
        return sprite;
    }

    /// <summary>Runs the scheduled items that are due (the document's update).</summary>
    internal void Tick() => Scheduler.Tick(Engine.Time.UnscaledTimeTicks);

    /// <summary>Resolves what changed, lays out what changed and writes the canvas objects: before the canvas layout pass.</summary>
    internal void Update()
    {
        if (IsDisposed)
            return;
        ApplySettings();
        var screen = new Vector2(Engine.Screen.Width, Engine.Screen.Height);
        var scale = scaler.ComputeScaleFactor(screen.X, screen.Y, Engine.Screen.Dpi);
        var newSize = scale > 0f ? screen / scale : screen;
        if (newSize != size || scale != scaleFactor)
        {
            size = newSize;
            scaleFactor = scale;
            updateRequested = true;
            visualTree.MarkLayoutDirty();
        }
        // Lists and scroll views look at their scroll offset every frame.
        if (!updateRequested && afterLayout.Count == 0)
            return;
        for (var pass = 0; pass < 4; pass++)
        {
            updateRequested = false;
            Refresh(visualTree);
            if (visualTree.LayoutDirty)
                Layout.Arrange(visualTree, new Rect(0f, 0f, size.X, size.Y));
            FlushLayoutWrites();
            var again = false;
            for (var i = 0; i < afterLayout.Count; i++)
                again |= afterLayout[i].AfterLayout();
            if (!again && !updateRequested)
                break;
        }
    }

    /// <summary>Resolves the styles of a subtree and writes the canvas components of every element whose look changed.</summary>
    internal void Refresh(VisualElement from)
    {
        Resolve(from, force: false);
        for (var i = 0; i < dirtyViews.Count; i++)
            dirtyViews[i].ApplyVisuals();
        dirtyViews.Clear();
    }

    /// <summary>The border-box size of an element laid out at a width (a list's item), with its style current.</summary>
    internal Vector2 MeasureAt(VisualElement e, float width)
    {
        Refresh(e);
        return Layout.Measure(e, width, null);
    }

    private void Resolve(VisualElement e, bool force)
    {
        if (!force && !e.StyleDirty && !e.DescendantStyleDirty)
            return;
        var childForce = force;
        if (force || e.StyleDirty)
        {
            var changes = resolver.Resolve(e, settings.themeStyleSheet);
            e.StyleDirty = false;
            if ((changes & 1) != 0)
                e.View?.MarkVisualsDirty();
            if ((changes & 2) != 0)
                e.MarkLayoutDirty();
            childForce |= (changes & 4) != 0;
        }
        e.DescendantStyleDirty = false;
        var kids = e.HierarchyChildren;
        for (var i = 0; i < kids.Count; i++)
            Resolve(kids[i], childForce);
    }

    private void FlushLayoutWrites()
    {
        foreach (var e in layoutWrites)
            if (e.panel == this && e.IsArranged)
                e.View?.ApplyLayout();
        layoutWrites.Clear();
    }

    private void ApplySettings()
    {
        Canvas.SortingOrder = ElementDocument.SortingOrderBase + settings.sortingOrder;
        var dpi = settings.referenceDpi > 0f ? settings.referenceDpi : DefaultDpi;
        // A higher reference DPI reads the screen as denser: a larger reference resolution, so smaller elements.
        scaler.ReferenceResolution = new Vector2(ReferenceWidth, ReferenceHeight) * (dpi / DefaultDpi);
    }

    /// <summary>Drops the tree and its canvas objects; the elements are plain data again.</summary>
    internal void Dispose()
    {
        if (IsDisposed)
            return;
        Engine.UI.RemoveElementPanel(this);
        visualTree.Detach();
        IsDisposed = true;
        Scheduler.Clear();
        GameObject.Destroy(CanvasObject);
    }

    /// <summary>The top of a panel's tree: it fills the panel and lets presses through.</summary>
    private sealed class PanelRoot : VisualElement
    {
        public PanelRoot() => pickingMode = PickingMode.Ignore;
    }

    /// <summary>The document's root: it fills the panel too, and lets presses through where the document shows nothing.</summary>
    private sealed class DocumentRoot : VisualElement
    {
        public DocumentRoot()
        {
            Defaults = ElementDefaults.FillParent;
            pickingMode = PickingMode.Ignore;
        }
    }
}
