using System.Numerics;
using Runtime.Input;
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>
/// Turns pointer and key input into UI events. It is a component that updates before all others, so
/// handlers get their events first. The topmost element under the pointer (overlay canvases above camera and
/// world canvases; then sorting order; inside a canvas, later in depth-first order) receives each event, or
/// the first ancestor with a handler. A press goes to the pressed element; moving past the drag threshold
/// begins a drag on the drag handler, which keeps its events even outside the element; releasing over the
/// pressed element with no drag begun is a click. Disable it to switch UI input off; enabling another one
/// replaces it.
/// </summary>
public sealed class EventSystem : Component
{
    private readonly PointerEventData pointer;
    private readonly List<RaycastResult> hits = new();
    private readonly List<GameObject> chain = new();
    private BaseEventData? baseData;
    private GameObject? selected;
    private bool selecting;
    private Vector2 lastPosition;
    private bool hadPosition;
    // What the last raycast saw: hits stand until the pointer moves, a button changes or the UI does.
    private int raycastVersion;
    private Vector2 raycastPosition;
    private bool hasRaycast;
    private bool placedForRaycast;

    public EventSystem() => pointer = new PointerEventData(this);

    /// <summary>The running engine's event system, or null.</summary>
    public static EventSystem? Current => Engine.CurrentOrNull?.UI.EventSystem;

    public override int UpdateOrder => -10_000;

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    [SerializeField] private int pixelDragThreshold = 10;

    public int PixelDragThreshold { get => pixelDragThreshold; set => pixelDragThreshold = value; }

    /// <summary>Return submits, Escape cancels, on the selected element.</summary>
    [SerializeField] private bool sendNavigationEvents = true;

    public bool SendNavigationEvents { get => sendNavigationEvents; set => sendNavigationEvents = value; }

    public GameObject? CurrentSelectedGameObject => selected is { IsAlive: true } ? selected : null;

    public bool AlreadySelecting => selecting;

    /// <summary>The pointer as the system sees it (for tests and tools).</summary>
    public PointerEventData Pointer => pointer;

    public void SetSelectedGameObject(GameObject? go)
    {
        if (selecting)
            return;
        if (go == selected)
            return;
        selecting = true;
        try
        {
            var data = BaseData();
            ExecuteEvents.Execute<IDeselectHandler>(selected, data, static (h, d) => h.OnDeselect(d));
            selected = go;
            ExecuteEvents.Execute<ISelectHandler>(selected, data, static (h, d) => h.OnSelect(d));
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>True when the pointer is over a raycast target of any canvas.</summary>
    public bool IsPointerOverGameObject() => pointer.PointerCurrentRaycast.GameObject is not null;

    /// <summary>Every UI element under a screen point, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        RaycastAll(screenPoint, results);
        return results;
    }

    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var ui = Engine.UI;
        if (!placedForRaycast)
            ui.SyncTransforms();
        ui.CountRaycast();
        var canvases = ui.CanvasesInDrawOrder();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var raycaster = canvas.GetComponent<GraphicRaycaster>() ?? (canvas.IsRootCanvas ? null : canvas.RootCanvas.GetComponent<GraphicRaycaster>());
            if (raycaster is { IsActiveAndEnabled: true })
                raycaster.Raycast(canvas, screenPoint, results, i);
        }
    }

    protected internal override void OnEnable()
    {
        Engine.UI.EventSystem = this;
    }

    protected internal override void OnDisable()
    {
        ReleasePointer();
        if (Engine.UI.EventSystem == this)
            Engine.UI.EventSystem = Engine.FindObjectsOfType<EventSystem>().FirstOrDefault(e => e != this && e.IsActiveAndEnabled);
    }

    protected internal override void Update()
    {
        if (Engine.UI.EventSystem != this)
            return;
        var input = Engine.Input;
        var blocked = Engine.UI.IsInputBlocked;
        ProcessPointer(input, blocked);
        if (!blocked)
        {
            ProcessScroll(input);
            ProcessSelected(input);
        }
    }

    private void ProcessPointer(InputState input, bool blocked)
    {
        var position = input.MousePosition;
        pointer.Reset();
        pointer.Delta = hadPosition ? position - lastPosition : Vector2.Zero;
        pointer.Position = position;
        lastPosition = position;
        hadPosition = true;
        pointer.ScrollDelta = input.MouseScrollDelta;
        if (blocked)
        {
            hits.Clear();
            hasRaycast = false;
        }
        else if (NeedsRaycast(input, position))
        {
            placedForRaycast = true;
            try
            {
                RaycastAll(position, hits);
            }
            finally
            {
                placedForRaycast = false;
            }
            hasRaycast = true;
            raycastPosition = position;
            raycastVersion = Engine.UI.Version;
        }
        pointer.PointerCurrentRaycast = hits.Count > 0 ? hits[0] : default;
        var over = pointer.PointerCurrentRaycast.GameObject;

        if (input.GetMouseButtonDown(0) && !blocked)
            Press(over);
        if (input.GetMouseButtonUp(0))
        {
            if (input.GetMouseButtonDown(0) || pointer.RawPointerPress is not null || pointer.PointerDrag is not null)
            {
                // A press and release in one frame still goes through the drag check, then the release.
                Drag(input);
                Release(over);
            }
            HandleEnterExit(over);
            return;
        }
        HandleEnterExit(over);
        if (input.GetMouseButton(0))
            Drag(input);
    }

    private bool NeedsRaycast(InputState input, Vector2 position)
    {
        var ui = Engine.UI;
        // Placed first: the roots of camera canvases follow their cameras, and placing them reports a move as a change.
        ui.SyncTransforms();
        if (!hasRaycast || position != raycastPosition || input.GetMouseButtonDown(0) || input.GetMouseButtonUp(0))
            return true;
        return ui.HasWorldSpaceCanvas || ui.Version != raycastVersion;
    }

    private void Press(GameObject? over)
    {
        pointer.EligibleForClick = true;
        pointer.Delta = Vector2.Zero;
        pointer.Dragging = false;
        pointer.UseDragThreshold = true;
        pointer.PressPosition = pointer.Position;
        pointer.PointerPressRaycast = pointer.PointerCurrentRaycast;
        // Pressing something that cannot be selected clears the selection.
        if (ExecuteEvents.GetEventHandler<ISelectHandler>(over) != selected)
            SetSelectedGameObject(null);
        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(over, pointer, static (h, d) => h.OnPointerDown(d));
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        pointer.PointerPress = pressed ?? clickTarget;
        pointer.PointerClick = clickTarget;
        pointer.RawPointerPress = over;
        var time = Engine.Time.UnscaledTime;
        if (pointer.PointerPress is not null && time - pointer.ClickTime < 0.3f)
            pointer.ClickCount++;
        else
            pointer.ClickCount = 1;
        pointer.ClickTime = time;
        pointer.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (pointer.PointerDrag is not null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(pointer.PointerDrag, pointer, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Drag(InputState input)
    {
        if (pointer.PointerDrag is null || !pointer.PointerDrag.IsAlive)
            return;
        if (!pointer.Dragging)
        {
            var moved = (pointer.Position - pointer.PressPosition).Length();
            if (pointer.UseDragThreshold && moved < PixelDragThreshold)
                return;
            ExecuteEvents.Execute<IBeginDragHandler>(pointer.PointerDrag, pointer, static (h, d) => h.OnBeginDrag(d));
            pointer.Dragging = true;
            // A drag that has begun is never a click.
            pointer.EligibleForClick = false;
            if (pointer.PointerPress is not null && pointer.PointerPress != pointer.PointerDrag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(pointer.PointerPress, pointer, static (h, d) => h.OnPointerUp(d));
                pointer.PointerPress = null;
                pointer.RawPointerPress = null;
            }
        }
        if (pointer.Dragging && (pointer.IsPointerMoving() || input.GetMouseButtonDown(0)))
            ExecuteEvents.Execute<IDragHandler>(pointer.PointerDrag, pointer, static (h, d) => h.OnDrag(d));
    }

    private void Release(GameObject? over)
    {
        ExecuteEvents.Execute<IPointerUpHandler>(pointer.PointerPress, pointer, static (h, d) => h.OnPointerUp(d));
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (pointer.EligibleForClick && pointer.PointerClick is not null && pointer.PointerClick == clickTarget)
            ExecuteEvents.Execute<IPointerClickHandler>(pointer.PointerClick, pointer, static (h, d) => h.OnPointerClick(d));
        else if (pointer.Dragging && pointer.PointerDrag is not null)
            ExecuteEvents.ExecuteHierarchy<IDropHandler>(over, pointer, static (h, d) => h.OnDrop(d));
        if (pointer.Dragging && pointer.PointerDrag is not null)
            ExecuteEvents.Execute<IEndDragHandler>(pointer.PointerDrag, pointer, static (h, d) => h.OnEndDrag(d));
        ClearPress();
    }

    private void ClearPress()
    {
        pointer.EligibleForClick = false;
        pointer.PointerPress = null;
        pointer.RawPointerPress = null;
        pointer.PointerClick = null;
        pointer.PointerDrag = null;
        pointer.Dragging = false;
    }

    /// <summary>Ends a press or drag in progress and sends exits, when the system is switched off.</summary>
    private void ReleasePointer()
    {
        if (pointer.Dragging && pointer.PointerDrag is not null)
            ExecuteEvents.Execute<IEndDragHandler>(pointer.PointerDrag, pointer, static (h, d) => h.OnEndDrag(d));
        if (pointer.PointerPress is not null)
            ExecuteEvents.Execute<IPointerUpHandler>(pointer.PointerPress, pointer, static (h, d) => h.OnPointerUp(d));
        ClearPress();
        HandleEnterExit(null);
    }

    /// <summary>Exits go to hovered objects no longer under the pointer, enters to newly hovered ones (each object up to the common ancestor).</summary>
    private void HandleEnterExit(GameObject? over)
    {
        // The steady case, the pointer over what it was over: nothing to send and nothing to allocate.
        chain.Clear();
        for (var t = over?.Transform; t is not null; t = t.Parent)
            chain.Add(t.GameObject);
        var hovered = pointer.Hovered;
        if (over == pointer.PointerEnter && SameObjects(chain, hovered))
            return;
        // Handlers may come back here (an exit that switches the system off): work on lists of this call.
        var current = chain.ToList();
        for (var i = 0; i < hovered.Count; i++)
        {
            var old = hovered[i];
            if (!current.Contains(old))
                ExecuteEvents.Execute<IPointerExitHandler>(old, pointer, static (h, d) => h.OnPointerExit(d));
        }
        var previous = hovered.ToList();
        hovered.Clear();
        pointer.PointerEnter = over;
        for (var i = current.Count - 1; i >= 0; i--)
        {
            var go = current[i];
            if (!previous.Contains(go))
                ExecuteEvents.Execute<IPointerEnterHandler>(go, pointer, static (h, d) => h.OnPointerEnter(d));
        }
        hovered.AddRange(current);
    }

    private static bool SameObjects(List<GameObject> a, List<GameObject> b)
    {
        if (a.Count != b.Count)
            return false;
        for (var i = 0; i < a.Count; i++)
            if (a[i] != b[i])
                return false;
        return true;
    }

    private void ProcessScroll(InputState input)
    {
        if (input.MouseScrollDelta == Vector2.Zero)
            return;
        ExecuteEvents.ExecuteHierarchy<IScrollHandler>(pointer.PointerCurrentRaycast.GameObject, pointer, static (h, d) => h.OnScroll(d));
    }

    private void ProcessSelected(InputState input)
    {
        var current = CurrentSelectedGameObject;
        if (current is null)
            return;
        var data = BaseData();
        ExecuteEvents.Execute<IUpdateSelectedHandler>(current, data, static (h, d) => h.OnUpdateSelected(d));
        if (!SendNavigationEvents || data.Used)
            return;
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
            ExecuteEvents.Execute<ISubmitHandler>(CurrentSelectedGameObject, data, static (h, d) => h.OnSubmit(d));
    }

    private BaseEventData BaseData()
    {
        baseData ??= new BaseEventData(this);
        baseData.Reset();
        return baseData;
    }
}
