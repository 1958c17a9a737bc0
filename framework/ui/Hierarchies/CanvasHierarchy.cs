/*
 * Splits the render queue into runs of neighbouring windows with the same canvas key and gives
 * each run its own pooled canvas. UpdateRenderQueue in the base class places a window in
 * VisibleWindows and then calls SortWindow, which joins, splits or creates a run; SortCanvases
 * then renumbers the canvases and merges neighbours. Hiding or removing a window sends it to the
 * inactive canvas of its key. Runs hold no stored positions: SortedCanvas looks up Min and Max in
 * VisibleWindows, so the queue must be updated before sorting.
 */
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane.UI.Configuration;
using Veltrane.UI.Internal;

namespace Veltrane.UI;

/// <summary>
/// A canvas per run of visible windows that share a canvas configuration: canvases come from per-configuration
/// pools, hidden windows wait on an inactive canvas of their configuration, and canvases get sorting orders in steps
/// of <see cref="OrderInLayerRelativeDistance"/>.
/// </summary>
public class CanvasHierarchy : Hierarchy
{
    public const string MainCanvasKey = "main";
    private const uint PooledCanvases = 3;

    private readonly Dictionary<string, CanvasObjectPool> canvasPool = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Canvas> disabledCanvases = new(StringComparer.Ordinal);
    private readonly List<SortedCanvas> canvases = [];
    private readonly int orderInLayerRelativeDistance;

    public CanvasHierarchy(GameObject rootObject, Camera? camera, UIConfigNode configNode)
    {
        orderInLayerRelativeDistance = configNode.orderInLayerRelativeDistance;
        var configurations = new Dictionary<string, CanvasConfiguration>(StringComparer.Ordinal) { [MainCanvasKey] = configNode.mainCanvas };
        foreach (var alternative in configNode.alternativeCanvases)
        {
            // The first entry under a name wins, and an alternative named "main" is rejected as
            // well because the main canvas is already in.
            if (!configurations.TryAdd(alternative.name, alternative))
                Log.ErrorFormat("There is a duplicate Canvas under '{0}' name in the Config Node.", alternative.name);
        }
        foreach (var (name, configuration) in configurations)
        {
            var pool = new CanvasObjectPool(configuration, rootObject.Transform, camera, configNode);
            pool.Populate(PooledCanvases);
            // This canvas is taken from the pool and not released, so it never serves as an active
            // run.
            var inactive = pool.Get();
            if (name == MainCanvasKey)
                IsShrankToSafeArea = inactive.GameObject.Name.Contains("Shrank", StringComparison.Ordinal);
            inactive.GameObject.Name = $"Canvas - {name}(inactive)";
            if (configuration.graphicRaycaster)
                GameObject.Destroy(inactive.GameObject.GetComponent<GraphicRaycaster>());
            if (configNode.disableInactiveCanvas)
                inactive.GameObject.SetActive(false);
            canvasPool[name] = pool;
            disabledCanvases[name] = inactive;
        }
    }

    public int OrderInLayerRelativeDistance => orderInLayerRelativeDistance;

    /// <summary>The active canvases in draw order.</summary>
    public IReadOnlyList<SortedCanvas> Canvases => canvases;

    /// <summary>The inactive canvas where hidden windows of that configuration wait.</summary>
    public Canvas? GetInactiveCanvas(string key) => disabledCanvases.GetValueOrDefault(key);

    public override void AssignWindow(Window window) => MoveToInactiveCanvas(window);

    protected override void RemoveWindowInternal(Window window) => MoveToInactiveCanvas(window);

    public override void WindowWasHidden(Window window)
    {
        base.WindowWasHidden(window);
        MoveToInactiveCanvas(window);
    }

    /// <summary>
    /// The window already sits at index in VisibleWindows. Joining accepts Max + 1 so that a window
    /// directly above a run is appended: with a run at 0..1, index 2 still joins.
    /// </summary>
    public override void SortWindow(Window window, int index)
    {
        var key = CanvasKeyOf(window);
        foreach (var canvas in canvases.ToList())
        {
            if (canvas.key == key && canvas.Min <= index && index <= canvas.Max + 1)
            {
                MoveIntoCanvas(window, canvas, index);
                SortCanvases();
                return;
            }
            if (canvas.key != key && canvas.Min <= index && index <= canvas.Max)
            {
                // The window lands inside another configuration's run: the run's upper part moves to a canvas of its own.
                if (index > canvas.Min)
                {
                    // Example: run a, b, c at 0..2 and a foreign window at index 1 give the queue
                    // a, w, b, c. Skip(1) moves b and c to a new canvas, at positions 2 and 3, and
                    // w then gets its own canvas between them.
                    var upper = FreshCanvas(canvas.key);
                    var moving = canvas.windows.Skip(index - canvas.Min).ToList();
                    var position = index + 1;
                    foreach (var moved in moving)
                        MoveIntoCanvas(moved, upper, position++);
                }
                break;
            }
        }
        // No run of this key can take the window, so it starts its own; SortCanvases may merge it
        // at once with a neighbour of the same key, as when it lands just below that run.
        MoveIntoCanvas(window, FreshCanvas(key), index);
        SortCanvases();
    }

    /// <summary>
    /// An empty or unconfigured alternative name falls back to the main canvas, so the key returned
    /// is present in both dictionaries.
    /// </summary>
    private string CanvasKeyOf(Window window) =>
        !string.IsNullOrEmpty(window.alternativeCanvas) && canvasPool.ContainsKey(window.alternativeCanvas) ? window.alternativeCanvas : MainCanvasKey;

    private SortedCanvas? CanvasOf(Window window) => canvases.FirstOrDefault(c => c.windows.Contains(window));

    private void MoveToInactiveCanvas(Window window)
    {
        if (!window.IsAlive)
            return;
        var inactive = disabledCanvases[CanvasKeyOf(window)];
        // A window with useWindowPool set keeps its current parent; it still leaves its run and
        // gets the inactive canvas as its Canvas.
        if (!window.useWindowPool)
            window.Transform.SetParent(SafeAreaOf(inactive), false);
        if (CanvasOf(window) is { } sorted)
        {
            RemoveWindowFromCanvas(window, sorted);
            // The departure can leave two runs of one key side by side, which this call merges.
            SortCanvases();
        }
        window.Canvas = inactive;
    }

    private SortedCanvas FreshCanvas(string key)
    {
        // The queue is passed as a delegate, so Min follows later changes to it.
        var sorted = new SortedCanvas(canvasPool[key].Get(), key, () => VisibleWindows);
        canvases.Add(sorted);
        return sorted;
    }

    private void MoveIntoCanvas(Window window, SortedCanvas canvas, int index)
    {
        if (canvas.windows.Contains(window))
            canvas.windows.Remove(window);
        else
        {
            // Reparented before leaving the previous run, because removing its last window
            // releases that canvas to the pool.
            window.Transform.SetParent(canvas.windowsRoot, false);
            if (CanvasOf(window) is { } previous)
                RemoveWindowFromCanvas(window, previous);
        }
        // Min is read after the window was taken out, since it depends on the run's first window.
        // For w, a re-sorted to a, w, Min becomes 0 and w goes to position 1.
        var position = index - canvas.Min;
        if (position < canvas.windows.Count)
        {
            // Negative when the window was first in its run and stays first: without it the run
            // starts at 1, so index 0 gives -1.
            position = Math.Max(position, 0);
            canvas.windows.Insert(position, window);
        }
        else
        {
            canvas.windows.Add(window);
            position = canvas.windows.Count - 1;
        }
        window.Transform.SetSiblingIndex(position);
        window.Canvas = canvas.canvas;
    }

    /// <summary>
    /// An emptied run is dropped at once and its canvas goes back to the pool of its key.
    /// </summary>
    private void RemoveWindowFromCanvas(Window window, SortedCanvas canvas)
    {
        canvas.windows.Remove(window);
        if (canvas.windows.Count > 0)
            return;
        canvasPool[canvas.key].Release(canvas.canvas);
        canvases.Remove(canvas);
    }

    private void SortCanvases()
    {
        // The list must be materialised before Clear, or the lazy query would read an empty list.
        var ordered = canvases.OrderBy(c => c.Min).ToList();
        canvases.Clear();
        canvases.AddRange(ordered);
        for (var i = 0; i < canvases.Count; i++)
        {
            canvases[i].canvas.SortingOrder = i * orderInLayerRelativeDistance;
            canvases[i].canvas.Transform.SetSiblingIndex(i + 1);
        }
        // Neighbours of one configuration merge; one pass merges pairwise and keeps the sorting orders.
        for (var i = 0; i + 1 < canvases.Count; i++)
        {
            var lower = canvases[i];
            var upper = canvases[i + 1];
            if (lower.key != upper.key)
                continue;
            // Iterates over a copy because each move takes a window out of upper; the last one
            // releases upper's canvas and removes it from the list. Lower.Max + 1 appends, which
            // keeps the draw order. The released canvas leaves a gap in the sorting orders, but
            // they still ascend.
            foreach (var window in upper.windows.ToList())
                MoveIntoCanvas(window, lower, lower.Max + 1);
        }
    }

    private static Transform SafeAreaOf(Canvas canvas) => canvas.Transform.Find(CanvasUtility.SafeAreaObjectName) ?? canvas.Transform;
}
