/*
 * Mirrors one element onto canvas objects in two separate passes. ApplyVisuals copies the resolved
 * style, text and enabled state into components, and runs only while the view is dirty;
 * MarkVisualsDirty sets that state and queues the view with the panel. ApplyLayout writes
 * positions and sizes from the element's layout box. Components are created when first needed and
 * afterwards switched off rather than removed. A new decoration has no box yet, so creating one in
 * the visual pass, or through Text, requests a layout write from the panel.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI.Fonts;
using CanvasLabel = Runtime.UI.Label;
using Rect = Runtime.Scenes.Rect;

namespace Runtime.UI.Elements;

/// <summary>
/// The canvas objects of one element: its own object (hit area, background image, mask, canvas group, scale) and,
/// as its first children, the decorations: the text label, the background picture and the four border strips.
/// The element's children's objects follow the decorations in child order. It writes rect transforms from the
/// layout and the canvas components from the resolved style, nothing else.
/// </summary>
internal sealed class ElementView
{
    /// <summary>
    /// Indexes into strips; ApplyBorder and ApplyLayout must agree on them.
    /// </summary>
    private const int Left = 0, Right = 1, Top = 2, Bottom = 3;
    private readonly VisualElement element;
    private readonly ElementPanel panel;
    private readonly RectTransform rect;
    private Image? background;
    private Image? picture;
    private readonly Image?[] strips = new Image?[4];
    private CanvasLabel? text;
    private RectMask2D? mask;
    private CanvasGroup? group;
    /// <summary>
    /// Grows with each decoration and never shrinks, since a hidden decoration keeps its object and
    /// its sibling place.
    /// </summary>
    private int decorations;
    /// <summary>
    /// Starts true so that the first ApplyVisuals does its work; until that has run,
    /// MarkVisualsDirty returns early and queues nothing.
    /// </summary>
    private bool visualsDirty = true;
    private string? shownText;

    public ElementView(VisualElement element, ElementPanel panel, RectTransform parent, int index)
    {
        this.element = element;
        this.panel = panel;
        GameObject = GameObject.CreateUI(ObjectName);
        rect = GameObject.RectTransform!;
        rect.SetParent(parent, false);
        // Anchored to the parent's top-left corner. Canvas y points up and layout y points down,
        // which is why ApplyLayout negates y.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        // With a centre pivot the style's scale grows the element around its middle, and
        // ApplyLayout must write the box's centre. The top-left pivot is for elements whose
        // position the layout leaves alone.
        rect.Pivot = element.LayoutWritesPosition ? new Vector2(0.5f) : new Vector2(0f, 1f);
        rect.SizeDelta = Vector2.Zero;
        PlaceAmongSiblings(index);
        Handle = GameObject.AddComponent<ElementHandle>();
        Handle.Element = element;
        Handle.RaycastTarget = element.pickingMode == PickingMode.Position;
    }

    public GameObject GameObject { get; }

    public RectTransform RectTransform => rect;

    public ElementHandle Handle { get; }

    /// <summary>The canvas label that draws (and measures) the element's text, made on first need.</summary>
    public CanvasLabel Text => text ??= MakeText();

    /// <summary>How many decoration objects come before the children's objects.</summary>
    public int Decorations => decorations;

    private string ObjectName => element.name.Length > 0 ? element.name : element.TypeName;

    public void Rename() => GameObject.Name = ObjectName;

    /// <summary>Puts the object at its element's place among the parent's children (after the parent's decorations).</summary>
    public void PlaceAmongSiblings(int index)
    {
        // The index counts only element children, so the parent's decorations are added: with two
        // decorations, child 1 becomes sibling 3. Without a parent view the offset is 0.
        var parentDecorations = element.parent?.View?.Decorations ?? 0;
        rect.SetSiblingIndex(parentDecorations + index);
    }

    public void MarkVisualsDirty()
    {
        // A dirty view is already waiting for its pass, so several changes before that pass queue
        // it once.
        if (visualsDirty)
            return;
        visualsDirty = true;
        panel.QueueVisuals(this);
    }

    public void Destroy() => GameObject.Destroy(GameObject);

    /// <summary>Brings the canvas components in line with the resolved style, the text and the enabled state.</summary>
    public void ApplyVisuals()
    {
        // A view may still be queued after its object was destroyed; the check keeps the pass from
        // touching dead components.
        if (!visualsDirty || !GameObject.IsAlive)
            return;
        visualsDirty = false;
        var s = element.resolvedStyle;
        var shown = s.display != DisplayStyle.None;
        if (GameObject.ActiveSelf != shown)
            GameObject.SetActive(shown);
        ApplyBackground(s);
        ApplyPicture(s);
        ApplyBorder(Left, s.borderLeftWidth, s.borderLeftColor);
        ApplyBorder(Right, s.borderRightWidth, s.borderRightColor);
        ApplyBorder(Top, s.borderTopWidth, s.borderTopColor);
        ApplyBorder(Bottom, s.borderBottomWidth, s.borderBottomColor);
        if (element is TextElement textElement)
            ApplyText(textElement, s);
        // The mask is added the first time overflow is hidden. Once it exists this also runs for
        // other values, to switch it off again.
        if (s.overflow == Overflow.Hidden || mask is not null)
            (mask ??= GameObject.AddComponent<RectMask2D>()).Enabled = s.overflow == Overflow.Hidden;
        // Disabled elements are drawn at half strength: opacity 0.8 becomes 0.4.
        var alpha = Math.Clamp(s.opacity, 0f, 1f) * (element.enabledSelf ? 1f : 0.5f);
        // Fully opaque, enabled elements get no group. An existing group is still updated, or an
        // element enabled again would stay faded and not interactable.
        if (alpha < 1f || !element.enabledSelf || group is not null)
        {
            group ??= GameObject.AddComponent<CanvasGroup>();
            group.Alpha = alpha;
            group.Interactable = element.enabledSelf;
        }
        var scale = new Vector3(s.scale, 1f);
        if (rect.LocalScale != scale)
            rect.LocalScale = scale;
    }

    private void ApplyBackground(ResolvedStyle s)
    {
        var colour = Clamp(s.backgroundColor);
        // An invisible background needs no image. Pointer hits do not depend on it, because
        // ElementHandle is the raycast target.
        if (colour.A <= 0f)
        {
            if (background is not null)
                background.Enabled = false;
            return;
        }
        if (background is null)
        {
            background = GameObject.AddComponent<Image>();
            background.RaycastTarget = false;
        }
        background.Enabled = true;
        background.Color = colour;
        var radius = s.MaxBorderRadius;
        // Without a rounded sprite the background falls back to a plain rectangle. The radius test
        // also keeps the division below from dividing by zero.
        if (radius > 0f && panel.RoundedSprite is { } rounded)
        {
            // One picture for every radius: its border, drawn that many units wide, makes the corner.
            background.Sprite = rounded;
            background.Type = ImageType.Sliced;
            // A sprite border of 16 and a radius of 4 give 4, so the corner is drawn at a quarter
            // of its size.
            background.PixelsPerUnitMultiplier = rounded.Border.X / radius;
        }
        else
        {
            background.Sprite = null;
            background.Type = ImageType.Simple;
        }
    }

    private void ApplyPicture(ResolvedStyle s)
    {
        // A sprite set directly wins over a path. A null result from LoadSprite is treated like no
        // picture and hides the existing one.
        var sprite = s.backgroundImage.IsNone ? null : s.backgroundImage.sprite ?? panel.LoadSprite(s.backgroundImage.path!);
        if (sprite is null)
        {
            if (picture is not null)
                picture.Enabled = false;
            return;
        }
        picture ??= Decoration("Background Image").GameObject.AddComponent<Image>();
        picture.RaycastTarget = false;
        picture.Enabled = true;
        picture.Sprite = sprite;
        picture.Color = Clamp(s.backgroundImageTintColor);
    }

    private void ApplyBorder(int side, float width, Color colour)
    {
        var strip = strips[side];
        if (width <= 0f || colour.A <= 0f)
        {
            if (strip is not null)
                strip.Enabled = false;
            return;
        }
        if (strip is null)
        {
            // Decorations stack in the order they are first needed, not by side: a strip created
            // after the text label lies above it.
            strip = strips[side] = Decoration(side switch { Left => "Border Left", Right => "Border Right", Top => "Border Top", _ => "Border Bottom" }).GameObject.AddComponent<Image>();
            strip.RaycastTarget = false;
        }
        strip.Enabled = true;
        strip.Color = Clamp(colour);
    }

    private void ApplyText(TextElement textElement, ResolvedStyle s)
    {
        var label = Text;
        var wanted = textElement.SubstitutesGlyphs ? panel.Glyphs.Substitute(textElement.text, label.ResolvedFont) : textElement.text;
        // The reference test spares comparing characters when the same string comes back.
        // Substitute can build a new but equal string, and the second test then avoids setting the
        // label's text again.
        if (!ReferenceEquals(wanted, shownText) && wanted != label.Text)
            label.Text = wanted;
        shownText = wanted;
        label.FontSize = s.fontSize;
        label.FontStyle = s.fontStyle;
        label.Color = Clamp(s.color);
        label.Alignment = s.textAlign;
    }

    private CanvasLabel MakeText()
    {
        var label = Decoration("Text").GameObject.AddComponent<CanvasLabel>();
        label.RaycastTarget = false;
        // Needed for the sprite tags that GlyphPictures.Substitute inserts; the resolver set below
        // turns their names into sprites.
        label.SupportRichText = true;
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        label.SpriteResolver = panel.Glyphs.Resolve;
        return label;
    }

    /// <summary>A child object drawn with the element (before its children), placed by <see cref="ApplyLayout"/>.</summary>
    private RectTransform Decoration(string name)
    {
        var child = GameObject.CreateUI(name).RectTransform!;
        child.SetParent(rect, false);
        child.AnchorMin = child.AnchorMax = child.Pivot = new Vector2(0f, 1f);
        // Takes the next index after the existing decorations, which pushes the children's objects
        // back by one and keeps them drawn on top.
        child.SetSiblingIndex(decorations++);
        panel.RequestLayoutWrite(element);
        return child;
    }

    /// <summary>Writes the element's rect transform (and its decorations') from its layout box.</summary>
    public void ApplyLayout()
    {
        // When the layout writes the position, a box at (10, 20) sized 100 by 40 puts the centre
        // pivot at (60, -40). Otherwise only the size is written and the position stays as it was
        // set elsewhere.
        var box = element.layout;
        if (element.LayoutWritesPosition)
            Set(rect, new Vector2(box.X + box.Width / 2f, -(box.Y + box.Height / 2f)), box.Size);
        else if (rect.SizeDelta != box.Size)
            rect.SizeDelta = box.Size;
        var s = element.resolvedStyle;
        if (text is not null)
        {
            var x = s.borderLeftWidth + s.paddingLeft;
            var y = s.borderTopWidth + s.paddingTop;
            // The label gets the box inside border and padding: at width 100 with a border of 1
            // and padding of 4 on both sides, x is 5 and the width 90. Place raises a negative
            // size to zero when they exceed the box.
            Place(text.RectTransform, new Rect(x, y, box.Width - x - s.borderRightWidth - s.paddingRight, box.Height - y - s.borderBottomWidth - s.paddingBottom));
        }
        // The picture fills the area inside the borders and ignores padding.
        if (picture is not null)
            Place(picture.RectTransform, new Rect(s.borderLeftWidth, s.borderTopWidth, box.Width - s.borderLeftWidth - s.borderRightWidth, box.Height - s.borderTopWidth - s.borderBottomWidth));
        if (strips[Left] is { } l)
            Place(l.RectTransform, new Rect(0, 0, s.borderLeftWidth, box.Height));
        if (strips[Right] is { } r)
            Place(r.RectTransform, new Rect(box.Width - s.borderRightWidth, 0, s.borderRightWidth, box.Height));
        if (strips[Top] is { } t)
            Place(t.RectTransform, new Rect(0, 0, box.Width, s.borderTopWidth));
        if (strips[Bottom] is { } b)
            Place(b.RectTransform, new Rect(0, box.Height - s.borderBottomWidth, box.Width, s.borderBottomWidth));
    }

    /// <summary>Places a decoration by its top-left corner in the element's box (y down).</summary>
    private static void Place(RectTransform decoration, Rect box) =>
        Set(decoration, new Vector2(box.X, -box.Y), new Vector2(MathF.Max(0f, box.Width), MathF.Max(0f, box.Height)));

    /// <summary>
    /// Writes only values that differ, so repeating a layout pass with the same box leaves the
    /// transform untouched.
    /// </summary>
    private static void Set(RectTransform rt, Vector2 position, Vector2 size)
    {
        if (rt.AnchoredPosition != position)
            rt.AnchoredPosition = position;
        if (rt.SizeDelta != size)
            rt.SizeDelta = size;
    }

    /// <summary>Colours are clamped when drawn: a sheet may say a green of 9.</summary>
    internal static Color Clamp(Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));
}
