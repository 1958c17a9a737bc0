using System.Numerics;
using System.Runtime.CompilerServices;
using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI.Fonts;

namespace Runtime.UI;

/// <summary>
/// The engine's canvas UI: the enabled canvases, the layout pass (scalers, layout groups and fitters, then
/// every rect transform's local position from its anchors), the default font, the clipboard, typed text from
/// the host, and input blocking of all UI.
/// </summary>
public sealed class UISystem
{
    public const string DefaultFontFile = "DejaVuSans.ttf";
    public const string DefaultBoldFontFile = "DejaVuSans-Bold.ttf";

    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    // The local position the pass last wrote, to notice code (or a tween) that moved the transform directly.
    private readonly ConditionalWeakTable<RectTransform, StrongBox<Vector2>> written = new();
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

    /// <summary>Canvases that draw on their own, bottom first: camera and world canvases by camera depth and sorting order, then overlays by sorting order.</summary>
    public List<Canvas> CanvasesInDrawOrder()
    {
        var list = canvases.Where(c => c.IsActiveAndEnabled && c.SortsOnItsOwn).ToList();
        var index = list.Select((c, i) => (c, i)).ToDictionary(p => p.c, p => p.i);
        list.Sort((a, b) =>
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
            return so != 0 ? so : index[a].CompareTo(index[b]);
        });
        return list;
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
            canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    /// <summary>Writes every rect transform's local position from its anchors, pivot and offsets.</summary>
    internal void SyncTransforms()
    {
        foreach (var canvas in canvases.ToArray())
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                PlaceRoot(canvas);
                SyncTransforms(canvas.RectTransform);
            }
    }

    /// <summary>
    /// Brings the local positions under a rect transform in line with their anchors and anchored positions now,
    /// not at the frame's layout pass, so world positions read right after a move are current. Allocates nothing.
    /// </summary>
    public void SyncTransforms(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        for (var i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i) is RectTransform rt)
            {
                Sync(rt);
                SyncTransforms(rt);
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
        foreach (var canvas in canvases.ToArray())
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
                continue;
            try
            {
                PlaceRoot(canvas);
                LayoutRebuilder.Rebuild(canvas.RectTransform);
                SyncTransforms(canvas.RectTransform);
            }
            catch (Exception ex)
            {
                engine.Log.Exception(ex, canvas);
            }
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
        Set(rt.AnchorMin, Vector2.Zero, v => rt.AnchorMin = v);
        Set(rt.AnchorMax, Vector2.Zero, v => rt.AnchorMax = v);
        Set(rt.Pivot, new Vector2(0.5f, 0.5f), v => rt.Pivot = v);
        Set(rt.SizeDelta, size / scale, v => rt.SizeDelta = v);
        Set(rt.AnchoredPosition, Vector2.Zero, v => rt.AnchoredPosition = v);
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
        Set(rt.LocalPosition, position, v => rt.LocalPosition = v);
        Set(rt.LocalRotation, rotation, v => rt.LocalRotation = v);
        Set(rt.LocalScale, localScale, v => rt.LocalScale = v);
    }

    private static float Undo(float unit, float parentScale) => MathF.Abs(parentScale) > 1e-6f ? unit / parentScale : unit;

    private static void Set<T>(T current, T wanted, Action<T> set) where T : IEquatable<T>
    {
        if (!current.Equals(wanted))
            set(wanted);
    }

    private void Sync(RectTransform rt)
    {
        var local = rt.LocalPosition;
        var box = written.GetValue(rt, static _ => new StrongBox<Vector2>(new Vector2(float.NaN)));
        var last = box.Value;
        var current = new Vector2(local.X, local.Y);
        if (!float.IsNaN(last.X) && current != last)
            rt.AnchoredPosition += current - last;
        var placed = rt.PivotPositionInParent();
        if (current != placed)
            rt.LocalPosition = new Vector3(placed, local.Z);
        box.Value = placed;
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
