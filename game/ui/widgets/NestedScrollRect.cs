using Runtime.Scenes;
using Runtime.UI;

namespace UI.Widgets;

/// <summary>
/// A threshold scroll view inside another one that scrolls the other way (a row in a list): once the pointer has
/// passed the threshold, a drag mostly across this view's axis is handed to the outer view, the rest is its own.
/// An exactly diagonal drag stays here.
/// </summary>
public class NestedScrollRect : ScrollRectWithThreshold
{
    private IDragHandler? parentDragHandler;
    private IEndDragHandler? parentEndDragHandler;
    private IBeginDragHandler? parentBeginDragHandler;
    private bool notiftParents;
    private PointerEventData? lastDrag;
    private bool canNotify;

    /// <summary>The current drag is handed to the outer view.</summary>
    public bool NotifyParents => notiftParents;

    public override void CacheHandlers()
    {
        base.CacheHandlers();
        var parent = Transform.Parent?.GameObject;
        parentDragHandler = parent?.GetComponentInParent<IDragHandler>();
        parentEndDragHandler = parent?.GetComponentInParent<IEndDragHandler>();
        parentBeginDragHandler = parent?.GetComponentInParent<IBeginDragHandler>();
    }

    /// <summary>Takes the outer view's handlers from the given object.</summary>
    public void RegisterParentHandler(GameObject handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        parentDragHandler = handler.GetComponent<IDragHandler>();
        parentEndDragHandler = handler.GetComponent<IEndDragHandler>();
        parentBeginDragHandler = handler.GetComponent<IBeginDragHandler>();
    }

    // The view's own begin is deferred until the direction is known.
    public override void OnBeginDrag(PointerEventData eventData) => canNotify = true;

    public override void OnDrag(PointerEventData eventData)
    {
        lastDrag = eventData;
        var moved = eventData.Position - eventData.PressPosition;
        var dx = MathF.Abs(moved.X);
        var dy = MathF.Abs(moved.Y);
        if (canNotify && (dx > moveThreshold || dy > moveThreshold))
        {
            canNotify = false;
            if ((!Horizontal && dx > dy) || (!Vertical && dx < dy))
            {
                notiftParents = true;
                if (parentBeginDragHandler is not null)
                    parentBeginDragHandler.OnBeginDrag(eventData);
                else
                    base.OnBeginDrag(eventData);
            }
            else
            {
                notiftParents = false;
                base.OnBeginDrag(eventData);
            }
        }
        if (notiftParents && parentDragHandler is not null)
            parentDragHandler.OnDrag(eventData);
        else
            base.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (notiftParents && parentEndDragHandler is not null)
            parentEndDragHandler.OnEndDrag(eventData);
        else
            base.OnEndDrag(eventData);
        notiftParents = false;
    }

    protected override void OnDisable()
    {
        if ((Dragging || notiftParents) && lastDrag is not null)
        {
            if (notiftParents && parentEndDragHandler is not null)
                parentEndDragHandler.OnEndDrag(lastDrag);
            else
                EndDrag(lastDrag);
            notiftParents = false;
        }
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        parentDragHandler = null;
        parentEndDragHandler = null;
        parentBeginDragHandler = null;
        lastDrag = null;
    }
}
