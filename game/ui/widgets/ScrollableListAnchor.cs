using System.Numerics;
using Runtime.Scenes;

namespace UI.Widgets;

/// <summary>
/// Pins a transform (the player's own row) to where one entry of a scroll list is, kept between the list's first
/// and last slot, so it stays at the edge while its entry is scrolled out of view.
/// </summary>
public class ScrollableListAnchor : Component
{
    public ScrollableList? scrollableList;
    public Transform? anchoredTransform;
    public int index;
    public float horizontalPosition;

    // After the list's own late step (its write-back), so it follows this frame's position.
    public override int UpdateOrder => 2;

    /// <summary>Local y of the list's last slot.</summary>
    public virtual float minimumVerticalPosition => scrollableList is { } list ? list.GetSlotLocalPosition(list.slotsCount - 1).Y : 0f;

    /// <summary>Local y of the list's first slot.</summary>
    public virtual float maximumVerticalPosition => scrollableList is { } list ? list.GetSlotLocalPosition(0).Y : 0f;

    public void SetAt(ScrollableList list, int index)
    {
        scrollableList = list;
        this.index = index;
    }

    public void SetAt(int index) => this.index = index;

    public void SetPosition(float verticalPosition)
    {
        if (anchoredTransform is { IsAlive: true } target)
            target.Position = GetPosition(verticalPosition);
    }

    public Vector3 GetPosition(float verticalPosition)
    {
        var list = scrollableList!;
        var min = minimumVerticalPosition;
        var max = maximumVerticalPosition;
        var y = Math.Clamp(verticalPosition, MathF.Min(min, max), MathF.Max(min, max));
        return list.Transform.TransformPoint(new Vector3(horizontalPosition, y, 0f));
    }

    protected override void Awake() => anchoredTransform ??= Transform;

    protected override void LateUpdate()
    {
        if (scrollableList is not { IsAlive: true } list || !list.Initiated)
            return;
        SetPosition(list.GetLocalPositionForElementAtIndex(index).Y);
    }
}
