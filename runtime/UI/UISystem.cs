using System.Numerics;
using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI.Fonts;

namespace Runtime.UI;

/// <summary>
/// The engine's canvas UI: the enabled canvases, the layout pass (scalers, layout groups and fitters, then
/// rect transforms' local positions from their anchors), the default font, the clipboard, typed text from the
/// host, and input blocking of all UI. The pass is retained: it lays out only the rectangles marked since the
/// last one (a changed size, text, child, active flag or layout property marks a rectangle and the layout groups
/// above it) and places only the rect transforms whose anchors, offsets, parent or position changed.
/// </summary>
public sealed class UISystem
{
    public const string DefaultFontFile = "DejaVuSans.ttf";
    public const string DefaultBoldFontFile = "DejaVuSans-Bold.ttf";

    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private Canvas[] canvasScratch = [];
    // Marks wait here for the next pass; a pass takes the queue and lets marks raised meanwhile wait for the next.
    private List<RectTransform> layoutQueue = new();
    private List<RectTransform> layoutWork = new();
    private List<RectTransform> placementQueue = new();
    private List<RectTransform> placementWork = new();
    private readonly List<RectTransform> layoutRoots = new();
    private readonly HashSet<RectTransform> inPass = new(ReferenceEqualityComparer.Instance);
    private bool placing;
    // The draw order, kept until a canvas or the hierarchy changes (or a camera canvas's camera depth).
    private readonly List<Canvas> drawOrder = new();
    private readonly List<float> drawOrderDepths = new();
    private readonly Dictionary<Canvas, int> enabledOrder = new(ReferenceEqualityComparer.Instance);
    private int structureVersion;
    private int drawOrderVersion = -1;
    private bool anyWorldSpace;
    private readonly HashSet<object> blockers = new();
    private readonly List<Elements.ElementPanel> elementPanels = new();
    private readonly Queue<string> typed = new();
    private Font? defaultFont;

    internal UISystem(Engine engine)
    {
        this.engine = engine;
        engine.Hooks.AddLayout(RunLayoutPass);
        // Fields of type Font and Sprite in content name font and image files.
        engine.Content.RegisterImporter<Font>([".ttf", ".otf"], (path, bytes) => Font.FromBytes(bytes, ContentPath.FileName(path)));
        // A picture's border, pivot and scale come from its "<name>.sprite.json" sidecar when it has one.
        engine.Content.RegisterImporter<Sprite>([".png", ".jpg", ".jpeg"], (path, bytes) => SpriteSidecar.Import(engine.Content.Source, path, bytes));
        Elements.ElementAssets.Register(engine);
    }

    /// <summary>The enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The event system that handles pointer input (the last one enabled), or null.</summary>
    public EventSystem? EventSystem { get; internal set; }

    /// <summary>The folder holding "Fonts/" (content/Resources); searched for upwards from the working and program folders when unset.</summary>
    public string? ResourcesFolder { get; set; }

    /// <summary>The font of labels without one: DejaVu Sans from "Resources/Fonts" of the content (or of <see cref="ResourcesFolder"/>).</summary>
    public Font DefaultFont
    {
        get => defaultFont ??= LoadDefaultFont();
        set => defaultFont = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Finds sprites named by inline sprite tags in labels.</summary>
    public Func<string, Sprite?>? SpriteResolver { get; set; }

    /// <summary>
    /// Set by a host that reports typed characters with <see cref="EnqueueText"/>: in a frame with typed text,
    /// input fields take it instead of turning key presses into characters themselves (replayed scripts,
    /// which have keys but no text, still type).
    /// </summary>
    public bool HostProvidesTextInput { get; set; }

    /// <summary>True while anything blocks UI input; pointer events are not sent.</summary>
    public bool IsInputBlocked => blockers.Count > 0;

    /// <summary>Blocks all UI input until <see cref="UnblockInput"/> with the same key.</summary>
    public void BlockInput(object key) => blockers.Add(key);

    public void UnblockInput(object key) => blockers.Remove(key);

    /// <summary>Characters typed for this frame (from the host's text input); what no input field took is dropped after the frame's layout pass.</summary>
    public void EnqueueText(string text)
    {
        if (!string.IsNullOrEmpty(text))
            typed.Enqueue(text);
    }

    internal string TakeTypedText()
    {
        if (typed.Count == 0)
            return "";
        var text = string.Concat(typed);
        typed.Clear();
        return text;
    }

    /// <summary>Runs the layout pass now.</summary>
    public void ForceUpdateCanvases() => RunLayoutPass();

    /// <summary>Goes up with every change that can move, show, hide or reorder UI: the event system raycasts again when it has.</summary>
    public int Version { get; private set; }

    /// <summary>Trees laid out since the engine started (one per layout root a pass rebuilt).</summary>
    public int LayoutRuns { get; private set; }

    /// <summary>Raycasts of every canvas since the engine started.</summary>
    public int RaycastRuns { get; private set; }

    internal void CountRaycast() => RaycastRuns++;

    /// <summary>Whether an enabled world-space canvas draws: its screen position follows its object and the camera,
    /// which no UI change reports.</summary>
    internal bool HasWorldSpaceCanvas
    {
        get
        {
            RefreshDrawOrder();
            return anyWorldSpace;
        }
    }

    /// <summary>Canvases that draw on their own, bottom first: camera and world canvases by camera depth and sorting order,
    /// then overlays by sorting order. The list is kept between calls and changes when the canvases do.</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder()
    {
        RefreshDrawOrder();
        return drawOrder;
    }

    private void RefreshDrawOrder()
    {
        if (drawOrderVersion == structureVersion && DepthsUnchanged())
            return;
        drawOrder.Clear();
        foreach (var canvas in canvases)
            if (canvas.IsActiveAndEnabled && canvas.SortsOnItsOwn)
                drawOrder.Add(canvas);
        drawOrder.Sort(CompareDrawOrder);
        drawOrderDepths.Clear();
        anyWorldSpace = false;
        foreach (var canvas in drawOrder)
        {
            drawOrderDepths.Add(CameraDepthOf(canvas.RootCanvas));
            anyWorldSpace |= canvas.RootCanvas.RenderMode == RenderMode.WorldSpace;
        }
        drawOrderVersion = structureVersion;
    }

    private bool DepthsUnchanged()
    {
        for (var i = 0; i < drawOrder.Count; i++)
            if (CameraDepthOf(drawOrder[i].RootCanvas) != drawOrderDepths[i])
                return false;
        return true;
    }

    private int CompareDrawOrder(Canvas a, Canvas b)
    {
        var ra = a.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        var rb = b.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        if (ra != rb)
            return ra.CompareTo(rb);
        if (ra == 0)
        {
            var da = CameraDepthOf(a.RootCanvas);
            var db = CameraDepthOf(b.RootCanvas);
            if (da != db)
                return da.CompareTo(db);
        }
        var so = a.SortingOrder.CompareTo(b.SortingOrder);
        return so != 0 ? so : enabledOrder[a].CompareTo(enabledOrder[b]);
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
            RenumberCanvases();
        }
        StructureChanged();
        // Nothing under a canvas is laid out or placed while it is off: all of it is due now.
        if (canvas.GameObject.RectTransform is { } rt)
        {
            MarkLayout(rt);
            MarkPlacementTree(rt);
        }
    }

    internal void Unregister(Canvas canvas)
    {
        if (canvases.Remove(canvas))
            RenumberCanvases();
        StructureChanged();
    }

    private void RenumberCanvases()
    {
        enabledOrder.Clear();
        for (var i = 0; i < canvases.Count; i++)
            enabledOrder[canvases[i]] = i;
    }

    /// <summary>Places the canvases' roots, then every rect transform marked since the last placement.</summary>
    internal void SyncTransforms()
    {
        PlaceRoots();
        RunPlacement();
    }

    /// <summary>A change that can move, show or hide UI without changing any layout (a colour does not count).</summary>
    internal void Touch() => Version++;

    /// <summary>Canvases, their order or the hierarchy changed: the draw order is worked out again.</summary>
    internal void StructureChanged()
    {
        Version++;
        structureVersion++;
    }

    /// <summary>Marks a rectangle for the next layout pass, with every layout group above it that it sits in directly.</summary>
    internal void MarkLayout(RectTransform rt)
    {
        Version++;
        for (var t = rt; ;)
        {
            if (!t.LayoutDirty)
            {
                t.LayoutDirty = true;
                layoutQueue.Add(t);
            }
            if (t.Parent is RectTransform parent && HasLayoutGroup(parent))
                t = parent;
            else
                break;
        }
    }

    /// <summary>Marks the rectangle of a component's object (a layout property or a laid-out graphic changed).</summary>
    internal static void MarkLayout(Component component)
    {
        if (component.GameObjectOrNull is { RectTransform: { } rt } go)
            go.Engine.UI.MarkLayout(rt);
    }

    /// <summary>A property setter of a laid-out component: a new value marks the component's rectangle for layout.</summary>
    internal static void SetLayout<T>(Component component, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        MarkLayout(component);
    }

    /// <summary>A property setter whose new value can change what the pointer hits.</summary>
    internal static void SetTouch<T>(Component component, ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Touch(component);
    }

    /// <summary>A component's change that can move, show or hide UI.</summary>
    internal static void Touch(Component component) => component.GameObjectOrNull?.Engine.UI.Touch();

    /// <summary>The size may have changed: its layout is due, its children are placed anew, and stretched children change size too.</summary>
    internal void SizeChanged(RectTransform rt)
    {
        MarkLayout(rt);
        var children = rt.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child)
            {
                MarkPlacement(child);
                if (child.Stretches)
                    SizeChanged(child);
            }
    }

    /// <summary>The anchored position changed: a layout group above places it again, as it would every pass.</summary>
    internal void PositionChanged(RectTransform rt)
    {
        Version++;
        if (rt.Parent is RectTransform parent && HasLayoutGroup(parent))
            MarkLayout(parent);
    }

    /// <summary>The local position is due from the anchors again (or was moved by code, which moves the anchored position).</summary>
    internal void PlacementChanged(RectTransform rt)
    {
        Version++;
        if (!placing)
            MarkPlacement(rt);
    }

    /// <summary>Children were added, removed, reordered, shown or hidden.</summary>
    internal void ChildrenChanged(RectTransform parent) => MarkLayout(parent);

    /// <summary>A component was enabled, disabled or destroyed.</summary>
    internal void ComponentChanged(Component component)
    {
        StructureChanged();
        if (component is ILayoutElement or ILayoutController or ILayoutIgnorer && component.GameObjectOrNull?.RectTransform is { } rt)
            MarkLayout(rt);
    }

    /// <summary>An object was shown or hidden (with its children).</summary>
    internal void ActivationChanged(GameObject root)
    {
        StructureChanged();
        if (root.RectTransform is { } rt)
            MarkLayout(rt);
    }

    /// <summary>An object is being destroyed: the group it sat in loses a child.</summary>
    internal void Destroying(GameObject go)
    {
        StructureChanged();
        if (go.Transform.Parent is RectTransform parent)
            ChildrenChanged(parent);
    }

    private void MarkPlacement(RectTransform rt)
    {
        if (rt.PlacementDirty)
            return;
        rt.PlacementDirty = true;
        placementQueue.Add(rt);
    }

    private void MarkPlacementTree(RectTransform root)
    {
        var children = root.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child)
            {
                MarkPlacement(child);
                MarkPlacementTree(child);
            }
    }

    private static bool HasLayoutGroup(RectTransform rt)
    {
        var components = rt.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup { IsActiveAndEnabled: true })
                return true;
        return false;
    }

    /// <summary>Whether an enabled canvas lies above (or, with <paramref name="self"/>, on) a rect transform: only
    /// those trees are laid out and placed.</summary>
    private static bool UnderEnabledCanvas(RectTransform rt, bool self)
    {
        for (var t = self ? rt : rt.Parent; t is not null; t = t.Parent)
        {
            var components = t.GameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Canvas { IsActiveAndEnabled: true })
                    return true;
        }
        return false;
    }

    /// <summary>
    /// Brings the local positions under a rect transform in line with their anchors and anchored positions now,
    /// not at the frame's layout pass, so world positions read right after a move are current. Allocates nothing.
    /// </summary>
    public void SyncTransforms(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var wasPlacing = placing;
        placing = true;
        try
        {
            SyncTree(root);
        }
        finally
        {
            placing = wasPlacing;
        }
    }

    private void SyncTree(RectTransform root)
    {
        for (var i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i) is RectTransform rt)
            {
                Sync(rt);
                SyncTree(rt);
            }
    }

    internal void AddElementPanel(Elements.ElementPanel panel) => elementPanels.Add(panel);

    internal void RemoveElementPanel(Elements.ElementPanel panel) => elementPanels.Remove(panel);

    private void RunLayoutPass()
    {
        typed.Clear();
        // The element layer lays out its own boxes first; the canvases then place what it wrote.
        for (var i = 0; i < elementPanels.Count; i++)
            try
            {
                elementPanels[i].Update();
            }
            catch (Exception ex)
            {
                engine.Log.Exception(ex, elementPanels[i].CanvasObject);
            }
        PlaceRoots();
        RunLayout();
        RunPlacement();
    }

    private void PlaceRoots()
    {
        // Callbacks of a scaler may enable or disable canvases: walk a copy, kept for the next pass.
        var count = canvases.Count;
        if (canvasScratch.Length < count)
            canvasScratch = new Canvas[Math.Max(count, canvasScratch.Length * 2)];
        canvases.CopyTo(canvasScratch);
        for (var i = 0; i < count; i++)
        {
            var canvas = canvasScratch[i];
            canvasScratch[i] = null!;
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
                continue;
            try
            {
                PlaceRoot(canvas);
            }
            catch (Exception ex)
            {
                engine.Log.Exception(ex, canvas);
            }
        }
    }

    /// <summary>Lays out the trees of the marked rectangles: each from its topmost marked layout group, once.</summary>
    private void RunLayout()
    {
        if (layoutQueue.Count == 0)
            return;
        (layoutQueue, layoutWork) = (layoutWork, layoutQueue);
        foreach (var rt in layoutWork)
        {
            rt.LayoutDirty = false;
            if (rt.IsAlive && rt.GameObject.ActiveInHierarchy && UnderEnabledCanvas(rt, self: true) && inPass.Add(rt))
                layoutRoots.Add(rt);
        }
        layoutWork.Clear();
        foreach (var root in layoutRoots)
        {
            if (AncestorInPass(root))
                continue;
            try
            {
                LayoutRuns++;
                LayoutRebuilder.Rebuild(root);
            }
            catch (Exception ex)
            {
                engine.Log.Exception(ex, root);
            }
        }
        layoutRoots.Clear();
        inPass.Clear();
    }

    private bool AncestorInPass(RectTransform rt)
    {
        for (var t = rt.Parent; t is not null; t = t.Parent)
            if (t is RectTransform r && inPass.Contains(r))
                return true;
        return false;
    }

    /// <summary>Writes the local positions of the marked rect transforms from their anchors, pivot and offsets.</summary>
    private void RunPlacement()
    {
        if (placementQueue.Count == 0)
            return;
        (placementQueue, placementWork) = (placementWork, placementQueue);
        placing = true;
        try
        {
            foreach (var rt in placementWork)
            {
                rt.PlacementDirty = false;
                if (rt.IsAlive && UnderEnabledCanvas(rt, self: false))
                    Sync(rt);
            }
        }
        finally
        {
            placing = false;
            placementWork.Clear();
        }
    }

    /// <summary>
    /// A screen-space root covers the screen (or its camera's part of it); one canvas unit is
    /// <see cref="Canvas.ScaleFactor"/> pixels. An overlay's world units are pixels; a camera canvas stands
    /// <see cref="Canvas.PlaneDistance"/> in front of its camera, facing it, sized to fill its view.
    /// </summary>
    private void PlaceRoot(Canvas canvas)
    {
        if (!canvas.IsScreenSpace)
            return;
        if (canvas.GameObject.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler)
            scaler.Apply(canvas, engine.Screen);
        var rt = canvas.RectTransform;
        var scale = canvas.ScaleFactor;
        var camera = UIGeometry.ViewingCamera(canvas);
        var pixels = camera?.PixelRect ?? new Rect(0, 0, engine.Screen.Width, engine.Screen.Height);
        var size = pixels.Size;
        // Each setter leaves an unchanged value alone, so a root that stays put marks nothing.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size / scale;
        rt.AnchoredPosition = Vector2.Zero;
        Vector3 position;
        Quaternion rotation;
        float unit;
        if (camera is null)
        {
            position = new Vector3(pixels.Center, 0f);
            rotation = Quaternion.Identity;
            unit = scale;
        }
        else
        {
            var distance = MathF.Max(canvas.PlaneDistance, camera.NearClipPlane + 0.001f);
            var viewHeight = camera.Orthographic
                ? 2f * camera.OrthographicSize
                : 2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            position = camera.Transform.Position + camera.Transform.Forward * distance;
            rotation = camera.Transform.Rotation;
            unit = size.Y > 0f ? viewHeight / size.Y * scale : scale;
        }
        // A root canvas under a plain object covers the screen all the same: its local values undo the parent's.
        var localScale = new Vector3(unit);
        if (rt.Parent is { } parent)
        {
            position = Vector3.Transform(position, parent.WorldToLocalMatrix);
            rotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var parentScale = parent.LossyScale;
            localScale = new Vector3(Undo(unit, parentScale.X), Undo(unit, parentScale.Y), Undo(unit, parentScale.Z));
        }
        rt.LocalPosition = position;
        if (!rt.LocalRotation.Equals(rotation))
            rt.LocalRotation = rotation;
        rt.LocalScale = localScale;
    }

    private static float Undo(float unit, float parentScale) => MathF.Abs(parentScale) > 1e-6f ? unit / parentScale : unit;

    private static void Sync(RectTransform rt)
    {
        var local = rt.LocalPosition;
        var last = rt.LastPlaced;
        var current = new Vector2(local.X, local.Y);
        if (!float.IsNaN(last.X) && current != last)
            rt.AnchoredPosition += current - last;
        var placed = rt.PivotPositionInParent();
        if (current != placed)
            rt.LocalPosition = new Vector3(placed, local.Z);
        rt.LastPlaced = placed;
    }

    private static float CameraDepthOf(Canvas canvas) => canvas.WorldCamera?.Depth ?? canvas.CameraDepth;

    /// <summary>The full path of a file or folder under the resources folder (for example "UI/DemoAtlas"), or null.</summary>
    public string? LocateResource(string relativePath)
    {
        foreach (var folder in CandidateFolders())
        {
            var path = Path.Combine(folder, relativePath);
            if (File.Exists(path) || Directory.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>
    /// A sprite atlas folder of the content ("Resources/UI/DemoAtlas"), or of <see cref="ResourcesFolder"/>
    /// when that is set and the path starts with "Resources/".
    /// </summary>
    public SpriteAtlas LoadAtlas(string contentFolder)
    {
        if (ResourcesFolder is null && engine.Content.Source.Exists(contentFolder.TrimEnd('/') + "/" + SpriteAtlas.IndexFileName))
            return SpriteAtlas.Load(engine.Content.Source, contentFolder);
        var relative = contentFolder.StartsWith(Content.Resources.Folder + "/", StringComparison.Ordinal) ? contentFolder[(Content.Resources.Folder.Length + 1)..] : contentFolder;
        var folder = LocateResource(relative)
            ?? throw new DirectoryNotFoundException($"The sprite atlas '{contentFolder}' is neither in {engine.Content.Source.Description} nor under a resources folder; check the path.");
        return SpriteAtlas.LoadFolder(folder);
    }

    private Font LoadDefaultFont()
    {
        var resourcePath = "Fonts/" + Path.GetFileNameWithoutExtension(DefaultFontFile);
        if (ResourcesFolder is null && engine.Resources.Exists(resourcePath, typeof(Font)) && engine.Resources.Load<Font>(resourcePath) is { } fromContent)
        {
            fromContent.Bold ??= engine.Resources.Exists("Fonts/" + Path.GetFileNameWithoutExtension(DefaultBoldFontFile), typeof(Font))
                ? engine.Resources.Load<Font>("Fonts/" + Path.GetFileNameWithoutExtension(DefaultBoldFontFile))
                : null;
            return fromContent;
        }
        var path = LocateResource(Path.Combine("Fonts", DefaultFontFile))
            ?? throw new FileNotFoundException($"The default UI font {DefaultFontFile} was not found; set UI.ResourcesFolder to the content/Resources folder or set UI.DefaultFont.");
        var font = Font.Load(path);
        var boldPath = Path.Combine(Path.GetDirectoryName(path)!, DefaultBoldFontFile);
        if (File.Exists(boldPath))
            font.Bold = Font.Load(boldPath);
        return font;
    }

    private IEnumerable<string> CandidateFolders()
    {
        if (ResourcesFolder is not null)
        {
            yield return ResourcesFolder;
            yield break;
        }
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                yield return Path.Combine(dir.FullName, "content", "Resources");
    }
}
