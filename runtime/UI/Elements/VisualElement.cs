using Runtime.Scenes;

namespace Runtime.UI.Elements;

/// <summary>
/// An element of the retained layer: a name, style classes, an inline style, children, events and a scheduler.
/// It is plain data until it joins a panel (the tree of an enabled <see cref="ElementDocument"/>); there each
/// element is a canvas object, drawn and hit by the canvas, and the panel lays the boxes out and writes their rect
/// transforms. Leaving the panel destroys the object again.
/// </summary>
public partial class VisualElement
{
    private static readonly List<VisualElement> NoChildren = [];
    private string elementName = "";
    private List<string>? classes;
    private List<VisualElement>? children;
    private bool enabled = true;

    public VisualElement() => style = new InlineStyle(this);

    public string name
    {
        get => elementName;
        set
        {
            elementName = value ?? "";
            View?.Rename();
        }
    }

    private PickingMode picking = PickingMode.Position;

    /// <summary>Whether the pointer hits the element's box (Ignore: presses go to what lies below, its children still count).</summary>
    public PickingMode pickingMode
    {
        get => picking;
        set
        {
            picking = value;
            if (View is { } view)
                view.Handle.RaycastTarget = value == PickingMode.Position;
        }
    }

    /// <summary>Anything the owner keeps with the element.</summary>
    public object? userData { get; set; }

    /// <summary>Values set on this element itself, over its sheets.</summary>
    public InlineStyle style { get; }

    /// <summary>The values the element is laid out and drawn with (current after the panel's last style pass).</summary>
    public ResolvedStyle resolvedStyle { get; } = new();

    /// <summary>The panel the element is shown in, or null while it is not in an enabled document's tree.</summary>
    public ElementPanel? panel { get; private set; }

    /// <summary>The element above, or null.</summary>
    public VisualElement? parent { get; private set; }

    /// <summary>Where <see cref="Add"/> puts children: the element itself, or an inner part of a control.</summary>
    public virtual VisualElement contentContainer => this;

    /// <summary>The canvas object the element is drawn as, while it is in a panel.</summary>
    public GameObject? canvasObject => View?.GameObject;

    internal ElementView? View { get; set; }

    /// <summary>The type name sheets select on.</summary>
    internal virtual string TypeName => nameof(VisualElement);

    /// <summary>The lowest-priority values of this element (a control's look of its parts).</summary>
    internal StyleValues? Defaults { get; set; }

    internal IReadOnlyList<VisualElement> HierarchyChildren => children ?? NoChildren;

    // ---- classes ----

    public IEnumerable<string> GetClasses() => ClassList;

    internal IReadOnlyList<string> ClassList => (IReadOnlyList<string>?)classes ?? [];

    public void AddToClassList(string className)
    {
        if (string.IsNullOrEmpty(className) || ClassListContains(className))
            return;
        (classes ??= new List<string>(2)).Add(className);
        StyleChanged();
    }

    public void RemoveFromClassList(string className)
    {
        if (classes is not null && classes.Remove(className))
            StyleChanged();
    }

    public bool ClassListContains(string className) => classes is not null && classes.Contains(className);

    public void EnableInClassList(string className, bool enable)
    {
        if (enable)
            AddToClassList(className);
        else
            RemoveFromClassList(className);
    }

    public void ClearClassList()
    {
        if (classes is { Count: > 0 })
        {
            classes.Clear();
            StyleChanged();
        }
    }

    // ---- children (of the content container) ----

    public int childCount => contentContainer == this ? HierarchyChildren.Count : contentContainer.childCount;

    public VisualElement this[int index] => contentContainer == this ? HierarchyChildren[index] : contentContainer[index];

    public IEnumerable<VisualElement> Children() => contentContainer == this ? HierarchyChildren : contentContainer.Children();

    public int IndexOf(VisualElement element) => contentContainer == this ? (children?.IndexOf(element) ?? -1) : contentContainer.IndexOf(element);

    public void Add(VisualElement child)
    {
        if (contentContainer == this)
            HierarchyInsert(HierarchyChildren.Count, child);
        else
            contentContainer.Add(child);
    }

    public void Insert(int index, VisualElement child)
    {
        if (contentContainer == this)
            HierarchyInsert(index, child);
        else
            contentContainer.Insert(index, child);
    }

    public void Remove(VisualElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (contentContainer != this)
        {
            contentContainer.Remove(child);
            return;
        }
        if (child.parent != this)
            throw new ArgumentException($"'{child}' is not a child of '{this}'.", nameof(child));
        HierarchyRemoveAt(children!.IndexOf(child));
    }

    public void RemoveAt(int index)
    {
        if (contentContainer == this)
            HierarchyRemoveAt(index);
        else
            contentContainer.RemoveAt(index);
    }

    public void Clear()
    {
        if (contentContainer != this)
        {
            contentContainer.Clear();
            return;
        }
        while (HierarchyChildren.Count > 0)
            HierarchyRemoveAt(HierarchyChildren.Count - 1);
    }

    /// <summary>Takes the element out of its parent, wherever it is.</summary>
    public void RemoveFromHierarchy() => parent?.HierarchyRemoveAt(parent.children!.IndexOf(this));

    /// <summary>The element at the top of this one's tree (a panel's visual tree root while shown).</summary>
    public VisualElement GetTopmostAncestor()
    {
        var e = this;
        while (e.parent is not null)
            e = e.parent;
        return e;
    }

    /// <summary>Whether <paramref name="other"/> lies above this element.</summary>
    public bool IsDescendantOf(VisualElement other)
    {
        for (var e = parent; e is not null; e = e.parent)
            if (e == other)
                return true;
        return false;
    }

    /// <summary>Puts a child among this element's own children (not its content container's): controls build their parts with it.</summary>
    internal void HierarchyInsert(int index, VisualElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == this || IsDescendantOf(child))
            throw new ArgumentException($"'{child}' cannot be added under itself.", nameof(child));
        if (index < 0 || index > HierarchyChildren.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{this}' has {HierarchyChildren.Count} children.");
        if (child.parent is { } previous)
        {
            var at = previous.children!.IndexOf(child);
            if (previous == this && at < index)
                index--;
            previous.HierarchyRemoveAt(at);
        }
        (children ??= new List<VisualElement>()).Insert(index, child);
        child.parent = this;
        child.StyleChanged();
        MarkLayoutDirty();
        if (panel is not null)
            child.Attach(panel);
    }

    internal void HierarchyRemoveAt(int index)
    {
        var child = children![index];
        children.RemoveAt(index);
        if (child.panel is not null)
            child.Detach();
        child.parent = null;
        MarkLayoutDirty();
    }

    // ---- enabled state ----

    /// <summary>Enabled itself (a branch under a disabled element is still disabled in the hierarchy).</summary>
    public bool enabledSelf => enabled;

    /// <summary>Enabled itself and under no disabled element: only such elements get events.</summary>
    public bool enabledInHierarchy
    {
        get
        {
            for (var e = this; e is not null; e = e.parent)
                if (!e.enabled)
                    return false;
            return true;
        }
    }

    /// <summary>A disabled branch is drawn at half opacity and receives no events.</summary>
    public void SetEnabled(bool value)
    {
        if (enabled == value)
            return;
        enabled = value;
        View?.MarkVisualsDirty();
        panel?.RequestUpdate();
    }

    // ---- panel membership ----

    internal void Attach(ElementPanel to)
    {
        panel = to;
        to.CreateView(this);
        AttachScheduled();
        foreach (var child in HierarchyChildren)
            child.Attach(to);
        OnAttached();
    }

    internal void Detach()
    {
        foreach (var child in HierarchyChildren)
            child.Detach();
        OnDetached();
        DetachScheduled();
        panel!.DestroyView(this);
        panel = null;
    }

    /// <summary>Called when the element and everything below it have joined a panel (their canvas objects exist).</summary>
    private protected virtual void OnAttached() { }

    /// <summary>Called before the element leaves its panel.</summary>
    private protected virtual void OnDetached() { }

    public override string ToString() => elementName.Length > 0 ? $"{TypeName} '{elementName}'" : TypeName;
}
