using Runtime.Scenes;
using Runtime.UI.Fonts;

namespace Runtime.UI;

/// <summary>
/// Text in the rectangle, laid out with the font's metrics (the UI's default font unless set): size, style,
/// alignment, line spacing, wrapping, overflow, best fit, and the rich-text subset (colour, bold, italic,
/// size, inline sprites named by &lt;sprite name="x"&gt;).
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    [SerializeField] private string text = "";
    [SerializeField] private Font? font;
    [SerializeField] private bool colorGradient;
    [SerializeField] private Rendering.Color gradientTopColor = Rendering.Color.White;
    [SerializeField] private Rendering.Color gradientBottomColor = Rendering.Color.White;
    // Drawing, preferred width and preferred height each ask for their own layout every frame.
    private readonly (TextSettings Settings, string Text, TextLayout Layout)?[] cache = new (TextSettings, string, TextLayout)?[3];
    private int cacheNext;
    private float cachedFitSize;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value)
                return;
            text = value;
            UISystem.MarkLayout(this);
        }
    }

    /// <summary>Each glyph shades from <see cref="GradientTopColor"/> at its top to <see cref="GradientBottomColor"/> at
    /// its bottom, both multiplied with the glyph's own colour.</summary>
    public bool ColorGradient { get => colorGradient; set => colorGradient = value; }

    public Rendering.Color GradientTopColor { get => gradientTopColor; set => gradientTopColor = value; }

    public Rendering.Color GradientBottomColor { get => gradientBottomColor; set => gradientBottomColor = value; }

    /// <summary>The font; null uses the UI's default font.</summary>
    public Font? Font { get => font; set => UISystem.SetLayout(this, ref font, value); }

    [SerializeField] private float fontSize = 14f;

    public float FontSize { get => fontSize; set => UISystem.SetLayout(this, ref fontSize, value); }

    [SerializeField] private FontStyle fontStyle;

    public FontStyle FontStyle { get => fontStyle; set => UISystem.SetLayout(this, ref fontStyle, value); }

    [SerializeField] private TextAnchor alignment = TextAnchor.UpperLeft;

    public TextAnchor Alignment { get => alignment; set => UISystem.SetLayout(this, ref alignment, value); }

    [SerializeField] private float lineSpacing = 1f;

    public float LineSpacing { get => lineSpacing; set => UISystem.SetLayout(this, ref lineSpacing, value); }

    [SerializeField] private bool supportRichText = true;

    public bool SupportRichText { get => supportRichText; set => UISystem.SetLayout(this, ref supportRichText, value); }

    [SerializeField] private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set => UISystem.SetLayout(this, ref horizontalOverflow, value); }

    [SerializeField] private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set => UISystem.SetLayout(this, ref verticalOverflow, value); }

    /// <summary>Shrinks the size (down to <see cref="MinSize"/>) until the text fits its rectangle.</summary>
    [SerializeField] private bool bestFit;

    public bool BestFit { get => bestFit; set => UISystem.SetLayout(this, ref bestFit, value); }

    [SerializeField] private float minSize = 10f;

    public float MinSize { get => minSize; set => UISystem.SetLayout(this, ref minSize, value); }

    [SerializeField] private float maxSize = 40f;

    public float MaxSize { get => maxSize; set => UISystem.SetLayout(this, ref maxSize, value); }

    /// <summary>Finds the sprites of inline sprite tags; null uses the UI's resolver.</summary>
    [SerializeField] private Func<string, Sprite?>? spriteResolver;

    public Func<string, Sprite?>? SpriteResolver { get => spriteResolver; set => UISystem.SetLayout(this, ref spriteResolver, value); }

    public Font ResolvedFont => font ?? Engine.UI.DefaultFont;

    /// <summary>The size used by the last layout (differs from <see cref="FontSize"/> with best fit).</summary>
    public float ResolvedFontSize => BestFit ? cachedFitSize : FontSize;

    /// <summary>The layout at the current rectangle and settings.</summary>
    public TextLayout Layout => LayoutIn(RectTransform.Rect);

    public float MinWidth => 0f;
    public float PreferredWidth => Generate(Settings(new Rect(0, 0, 0, 0), FontSize) with { HorizontalOverflow = HorizontalWrapMode.Overflow }).PreferredWidth;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => Generate(Settings(RectTransform.Rect, FontSize) with { VerticalOverflow = VerticalWrapMode.Overflow }).Height;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    /// <summary>The height of the text wrapped at <paramref name="width"/> (as wide as that), or the size of its unwrapped lines when none is given.</summary>
    public System.Numerics.Vector2 PreferredSizeAt(float? width)
    {
        // Unwrapped: a hair over the natural width, so the longest line does not wrap on rounding.
        var wrapAt = width ?? PreferredWidth + 0.01f;
        var height = Generate(Settings(new Rect(0, 0, wrapAt, 0), FontSize) with { VerticalOverflow = VerticalWrapMode.Overflow }).Height;
        return new System.Numerics.Vector2(width ?? wrapAt - 0.01f, height);
    }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    public TextLayout LayoutIn(Rect rect)
    {
        if (!BestFit)
            return Generate(Settings(rect, FontSize));
        // The largest whole size from MaxSize down whose lines all fit (both wrapping and height).
        var size = MathF.Max(MaxSize, MinSize);
        while (size > MinSize)
        {
            var candidate = Generate(Settings(rect, size) with { VerticalOverflow = VerticalWrapMode.Overflow });
            if (candidate.Height <= rect.Height + 0.01f && (HorizontalOverflow == HorizontalWrapMode.Wrap || candidate.PreferredWidth <= rect.Width + 0.01f))
                break;
            size -= 1f;
        }
        size = MathF.Max(size, MinSize);
        cachedFitSize = size;
        return Generate(Settings(rect, size));
    }

    private TextSettings Settings(Rect rect, float size) =>
        new(ResolvedFont, size, FontStyle, Color, Alignment, LineSpacing, SupportRichText, HorizontalOverflow, VerticalOverflow, rect);

    private TextLayout Generate(TextSettings settings)
    {
        foreach (var entry in cache)
            if (entry is { } e && e.Text == text && e.Settings == settings)
                return e.Layout;
        var layout = TextGenerator.Generate(text, settings);
        cache[cacheNext] = (settings, text, layout);
        cacheNext = (cacheNext + 1) % cache.Length;
        return layout;
    }

    public override void PopulateMesh(UIMesh mesh)
    {
        // Glyphs are drawn by the host from the layout; inline sprites are quads of their own.
        foreach (var (placed, sprite) in InlineSprites())
            mesh.AddQuad(placed.Box, sprite.UvRect, placed.Color);
    }

    /// <summary>The textures the inline sprites come from, in order of first use (the draw list draws each with its own).</summary>
    public IEnumerable<Rendering.Texture2D> InlineSpriteTextures() => InlineSprites().Select(s => s.Sprite.Texture).Distinct();

    /// <summary>The quads of the inline sprites cut from one texture.</summary>
    public void PopulateSprites(UIMesh mesh, Rendering.Texture2D texture)
    {
        foreach (var (placed, sprite) in InlineSprites())
            if (sprite.Texture == texture)
                mesh.AddQuad(placed.Box, sprite.UvRect, placed.Color);
    }

    private IEnumerable<(PlacedSprite Placed, Sprite Sprite)> InlineSprites()
    {
        var layout = Layout;
        if (layout.Sprites.Count == 0)
            yield break;
        var resolver = SpriteResolver ?? Engine.UI.SpriteResolver;
        foreach (var placed in layout.Sprites)
            if (resolver?.Invoke(placed.Name) is { } sprite)
                yield return (placed, sprite);
    }
}
