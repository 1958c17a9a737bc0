using System.Numerics;
using Runtime.Rendering;
using static Runtime.UI.Elements.ElementDefaults;

namespace Runtime.UI.Elements;

public enum ScrollerVisibility
{
    /// <summary>Shown while the content does not fit.</summary>
    Auto = 0,
    AlwaysVisible = 1,
    Hidden = 2,
}

/// <summary>
/// A vertical scroll view over the canvas scroll rect: a masked viewport and a content container that the scroll
/// rect moves (dragged, thrown or wheeled). A thin thumb on the right shows where the view is while the content
/// is taller. Content wider than the view scrolls sideways unless the horizontal scroller is hidden.
/// </summary>
public class ScrollView : VisualElement
{
    public const string ViewportClass = "scroll-view__viewport";
    public const string ContentClass = "scroll-view__content";
    public const string ThumbClass = "scroll-view__thumb";

    private static readonly StyleValues ViewLook = Of(Enum(StyleProperty.Overflow, Overflow.Hidden));
    private static readonly StyleValues ViewportLook = Of(Number(StyleProperty.FlexGrow, 1f), Enum(StyleProperty.Overflow, Overflow.Hidden));
    private static readonly StyleValues ContentLook = Of(Number(StyleProperty.FlexShrink, 0f));
    private static readonly StyleValues ThumbLook = Of([
        Enum(StyleProperty.Position, Position.Absolute),
        Size(StyleProperty.Right, 1f),
        Size(StyleProperty.Width, 4f),
        Colour(StyleProperty.BackgroundColor, new Color(1f, 1f, 1f, 0.3f)),
        .. Radius(2f),
    ]);

    private readonly ScrollContent content;
    private readonly VisualElement thumb;
    private VisualElement? scrollTarget;
    private float? pendingOffset;
    private ScrollerVisibility horizontal = ScrollerVisibility.Auto;

    public ScrollView()
    {
        Defaults = ViewLook;
        contentViewport = new VisualElement { Defaults = ViewportLook };
        contentViewport.AddToClassList(ViewportClass);
        HierarchyInsert(0, contentViewport);
        content = new ScrollContent(this) { Defaults = ContentLook };
        content.AddToClassList(ContentClass);
        contentViewport.HierarchyInsert(0, content);
        thumb = new VisualElement { Defaults = ThumbLook };
        thumb.AddToClassList(ThumbClass);
        thumb.style.display = DisplayStyle.None;
        HierarchyInsert(1, thumb);
    }

    internal override string TypeName => nameof(ScrollView);

    public override VisualElement contentContainer => content;

    /// <summary>The masked area the content moves in.</summary>
    public VisualElement contentViewport { get; }

    /// <summary>Whether content wider than the view scrolls sideways (never while hidden).</summary>
    public ScrollerVisibility horizontalScrollerVisibility
    {
        get => horizontal;
        set
        {
            horizontal = value;
            RequestAfterLayout();
        }
    }

    /// <summary>How far the content is scrolled, in panel units (x right, y down); a new value shows from the next layout.</summary>
    public Vector2 scrollOffset
    {
        get => new(content.Offset.X, pendingOffset ?? content.Offset.Y);
        set
        {
            pendingOffset = value.Y;
            if (value.X != content.Offset.X)
                content.SetOffset(new Vector2(value.X, content.Offset.Y));
            RequestAfterLayout();
        }
    }

    internal ScrollRect? ScrollRect { get; private set; }

    /// <summary>Scrolls as little as needed for <paramref name="child"/> (an element inside the content) to be in view, once it is laid out.</summary>
    public void ScrollTo(VisualElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (!child.IsDescendantOf(content))
            throw new ArgumentException($"'{child}' is not inside the scroll view '{this}'.", nameof(child));
        scrollTarget = child;
        RequestAfterLayout();
    }

    internal override bool NeedsAfterLayout => true;

    private protected override void OnAttached()
    {
        var scroll = View!.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.MovementType = MovementType.Clamped;
        ScrollRect = scroll;
    }

    private protected override void OnDetached() => ScrollRect = null;

    private void RequestAfterLayout() => panel?.RequestUpdate();

    /// <summary>The height of the content's flow (a list sets its own).</summary>
    internal float ContentHeight => content.layout.Height;

    internal float ViewportHeight => contentViewport.layout.Height;

    internal override bool AfterLayout()
    {
        if (ScrollRect is not { } scroll || View is null || !IsArranged)
            return false;
        // The content's size is not laid out yet (a list has just set it): clamp in the next pass.
        if (content.StyleDirty || content.LayoutDirty)
            return true;
        var changed = false;
        if (scroll.Content is null && content.View is { } contentView && contentViewport.View is { } viewportView)
        {
            scroll.Content = contentView.RectTransform;
            scroll.Viewport = viewportView.RectTransform;
        }
        changed |= UpdateWidth();
        if (scrollTarget is { } target)
        {
            scrollTarget = null;
            if (target.IsDescendantOf(content) && target.IsArranged)
            {
                // In the content's own units: where it lies with no scrolling.
                var top = target.worldBound.Y - content.worldBound.Y + content.Offset.Y;
                var bottom = top + target.layout.Height;
                var offset = content.Offset.Y;
                if (top < offset)
                    pendingOffset = top;
                else if (bottom > offset + ViewportHeight)
                    pendingOffset = bottom - ViewportHeight;
            }
        }
        var max = MathF.Max(0f, ContentHeight - ViewportHeight);
        var wanted = pendingOffset ?? content.Offset.Y;
        pendingOffset = null;
        var clamped = Math.Clamp(wanted, 0f, max);
        if (clamped != content.Offset.Y)
        {
            content.SetOffset(new Vector2(content.Offset.X, clamped));
            scroll.StopMovement();
        }
        ShowThumb(max);
        return changed;
    }

    /// <summary>Content wider than the view keeps its width (and scrolls sideways) unless the horizontal scroller is hidden.</summary>
    private bool UpdateWidth()
    {
        Length? wanted = null;
        if (horizontal != ScrollerVisibility.Hidden && panel is { } p)
        {
            var natural = p.Layout.Measure(content, null, null).X;
            if (natural > contentViewport.layout.Width + 0.5f)
                wanted = natural;
        }
        ScrollRect!.Horizontal = wanted is not null;
        if (content.style.width == wanted)
            return false;
        content.style.width = wanted;
        return true;
    }

    private void ShowThumb(float hidden)
    {
        var view = ViewportHeight;
        var shown = hidden > 0.5f && view > 0f;
        thumb.style.display = shown ? null : DisplayStyle.None;
        if (!shown)
            return;
        var length = MathF.Max(12f, view * view / (view + hidden));
        thumb.style.height = length;
        thumb.style.top = contentViewport.layout.Y + (view - length) * Math.Clamp(content.Offset.Y / hidden, 0f, 1f);
    }

    /// <summary>The scroll view's content: sized by the layer, moved by the scroll rect.</summary>
    private sealed class ScrollContent(ScrollView owner) : VisualElement
    {
        internal override bool LayoutWritesPosition => false;

        internal override Vector2 ContentOffset => Offset;

        /// <summary>The scroll rect's position of the content, in panel units (y down).</summary>
        public Vector2 Offset => View?.RectTransform is { } rt ? new Vector2(-rt.AnchoredPosition.X, rt.AnchoredPosition.Y) : Vector2.Zero;

        public void SetOffset(Vector2 offset)
        {
            if (View?.RectTransform is not { } rt)
                return;
            rt.AnchoredPosition = new Vector2(-offset.X, offset.Y);
            owner.panel?.Engine.UI.SyncTransforms(rt.Parent as Scenes.RectTransform ?? rt);
        }
    }
}
