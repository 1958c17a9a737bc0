using System.Numerics;
using Runtime.Scenes;

namespace Runtime.UI.Elements;

public partial class VisualElement
{
    private (float? Width, float? Height, Vector2 Size) measured0, measured1;
    private int measuredCount;

    /// <summary>The style must be resolved again (inline style, classes or parent changed).</summary>
    internal bool StyleDirty { get; set; } = true;

    /// <summary>Some element below must be resolved again.</summary>
    internal bool DescendantStyleDirty { get; set; }

    /// <summary>This element's box, or one below it, must be measured and arranged again.</summary>
    internal bool LayoutDirty { get; private set; } = true;

    /// <summary>The border box in the parent's border box, in panel units from its top-left corner (y down).</summary>
    public Rect layout { get; internal set; }

    /// <summary>Whether the panel placed this element in its last layout (not while display none or outside a panel).</summary>
    internal bool IsArranged { get; set; }

    /// <summary>The border box on the panel, in panel units from its top-left corner (y down), scrolling included.</summary>
    public Rect worldBound
    {
        get
        {
            var x = layout.X;
            var y = layout.Y;
            for (var e = parent; e is not null; e = e.parent)
            {
                var offset = e.ContentOffset;
                x += e.layout.X - offset.X;
                y += e.layout.Y - offset.Y;
            }
            return new Rect(x, y, layout.Width, layout.Height);
        }
    }

    /// <summary>False for a scroll view's content: the scroll rect moves it, the layer only sizes it.</summary>
    internal virtual bool LayoutWritesPosition => true;

    /// <summary>How far the children are moved up and left from where layout put them (a scrolled content container).</summary>
    internal virtual Vector2 ContentOffset => Vector2.Zero;

    private StyleSheetList? styleSheetList;

    /// <summary>Sheets that style this element and everything below it, after the panel's theme.</summary>
    public StyleSheetList styleSheets => styleSheetList ??= new StyleSheetList(this);

    internal StyleSheetList? OwnSheets => styleSheetList;

    /// <summary>A sheet above changed: every element from here down resolves again.</summary>
    internal void SubtreeStyleChanged()
    {
        StyleChanged();
        foreach (var child in HierarchyChildren)
            child.SubtreeStyleChanged();
    }

    /// <summary>The inline style, classes or place in the tree changed: resolve again before the next layout.</summary>
    internal void StyleChanged()
    {
        StyleDirty = true;
        for (var e = parent; e is not null && !e.DescendantStyleDirty; e = e.parent)
            e.DescendantStyleDirty = true;
        panel?.RequestUpdate();
    }

    /// <summary>The box's size may change (text, children, a layout property): measure this element and its ancestors again.</summary>
    internal void MarkLayoutDirty()
    {
        // All the way up, even past elements already dirty: one under display none may stay dirty for long.
        for (var e = this; e is not null; e = e.parent)
        {
            e.LayoutDirty = true;
            e.measuredCount = 0;
        }
        panel?.RequestUpdate();
    }

    internal void ClearLayoutDirty() => LayoutDirty = false;

    internal bool TryGetMeasured(float? width, float? height, out Vector2 size)
    {
        if (measuredCount > 0 && measured0.Width == width && measured0.Height == height)
        {
            size = measured0.Size;
            return true;
        }
        if (measuredCount > 1 && measured1.Width == width && measured1.Height == height)
        {
            size = measured1.Size;
            return true;
        }
        size = default;
        return false;
    }

    internal void StoreMeasured(float? width, float? height, Vector2 size)
    {
        // The two most recent questions: a row asks once for the natural width, then for the height at the final width.
        measured1 = measured0;
        measured0 = (width, height, size);
        measuredCount = Math.Min(measuredCount + 1, 2);
    }

    /// <summary>The content's own size when it is not only its children (text); null when children decide it.</summary>
    internal virtual Vector2? MeasureContent(float? innerWidth, float? innerHeight) => null;

    /// <summary>Whether the panel calls <see cref="AfterLayout"/> every frame while the element is shown.</summary>
    internal virtual bool NeedsAfterLayout => false;

    /// <summary>Runs after the panel's layout (a list places its items, a scroll view clamps its offset); true when it changed something that needs another layout.</summary>
    internal virtual bool AfterLayout() => false;
}
