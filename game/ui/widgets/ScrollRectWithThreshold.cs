using Runtime.UI;

namespace UI.Widgets;

/// <summary>
/// A scroll view that starts scrolling only once the pointer has moved <see cref="moveThreshold"/> pixels from the
/// press along each axis it scrolls, and then tells the buttons inside that their press is over, so a touch that
/// began on a button can become a scroll without clicking it.
/// </summary>
public class ScrollRectWithThreshold : ScrollRect
{
    public float moveThreshold = 10f;

    private bool dragging;
    private readonly List<IBeginScrollHandler> beginScrollHandlers = new();
    private PointerEventData? lastDrag;

    /// <summary>Scrolling has started for the current drag.</summary>
    public bool Dragging => dragging;

    public IReadOnlyList<IBeginScrollHandler> BeginScrollHandlers => beginScrollHandlers;

    public void RegisterBeginScrollHandler(IBeginScrollHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!beginScrollHandlers.Contains(handler))
            beginScrollHandlers.Add(handler);
    }

    /// <summary>For a handler going away before the view does (a recycled list row).</summary>
    public void UnregisterBeginScrollHandler(IBeginScrollHandler handler) => beginScrollHandlers.Remove(handler);

    public void NotifyBeginScroll()
    {
        for (var i = 0; i < beginScrollHandlers.Count; i++)
            beginScrollHandlers[i].OnBeginScrollHandler();
    }

    /// <summary>Registers every begin-scroll handler under the view's parent (its own subtree and its siblings'), inactive ones too.</summary>
    public virtual void CacheHandlers()
    {
        var root = Transform.Parent?.GameObject ?? GameObject;
        foreach (var handler in root.GetComponentsInChildren<IBeginScrollHandler>(includeInactive: true))
            RegisterBeginScrollHandler(handler);
    }

    protected override void Awake()
    {
        base.Awake();
        CacheHandlers();
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (!Enabled)
            return;
        base.OnBeginDrag(eventData);
        dragging = false;
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (!Enabled)
            return;
        if (!dragging)
        {
            var moved = eventData.Position - eventData.PressPosition;
            // A view that scrolls both ways waits until the pointer has passed the threshold along both.
            if ((Horizontal && MathF.Abs(moved.X) <= moveThreshold) || (Vertical && MathF.Abs(moved.Y) <= moveThreshold))
                return;
            // Start again from where the pointer is now, so the content does not jump by the threshold.
            base.OnBeginDrag(eventData);
            dragging = true;
            NotifyBeginScroll();
        }
        lastDrag = eventData;
        base.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (!Enabled)
            return;
        EndDrag(eventData);
    }

    /// <summary>The end of a drag whatever the enabled flag says (a view switched off mid-drag still ends it).</summary>
    protected void EndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        dragging = false;
    }

    protected override void OnDisable()
    {
        if (dragging && lastDrag is not null)
            EndDrag(lastDrag);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        beginScrollHandlers.Clear();
        lastDrag = null;
        base.OnDestroy();
    }
}
