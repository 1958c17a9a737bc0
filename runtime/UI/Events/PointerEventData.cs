using System.Numerics;
using Runtime.Scenes;

namespace Runtime.UI;

public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>The state of one pointer (the mouse, or the first touch) as the event system tracks it.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    public int PointerId { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>Screen position in pixels, origin bottom left.</summary>
    public Vector2 Position { get; set; }

    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    public Vector2 ScrollDelta { get; set; }

    /// <summary>The element under the pointer that last got an enter.</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The elements under the pointer that got an enter, deepest first.</summary>
    public List<GameObject> Hovered { get; } = new();

    /// <summary>The object that handled the press (pointer down, or click when nothing took the down).</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The element hit by the press, whether it handled anything or not.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The object that gets drag events for this press.</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>The object that would take the click (the first click handler above the pressed element).</summary>
    public GameObject? PointerClick { get; set; }

    public RaycastResult PointerCurrentRaycast { get; set; }

    public RaycastResult PointerPressRaycast { get; set; }

    public bool EligibleForClick { get; set; }

    public bool Dragging { get; set; }

    /// <summary>A drag handler can turn the threshold off (sliders follow the pointer at once).</summary>
    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; set; }

    public float ClickTime { get; set; }

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;

    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    public override string ToString() => $"pointer {PointerId} at {Position} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"}{(Dragging ? " dragging" : "")}";
}
