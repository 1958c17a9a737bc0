/*
 * Moves a header panel along with a scroll page and limits how far the page can be pulled past its
 * ends. Initialize records the header's first place and size, UpdateValues derives the scroll
 * thresholds from them, and later scroll events run Recalculate to place the header. LateUpdate
 * limits the content separately and needs only the scroll rect. The references must be set, in the
 * scene or through Setup, before Initialize, which otherwise does nothing.
 */
using System.Numerics;
using Runtime;
using Runtime.Content;
using Runtime.Scenes;
using Runtime.UI;

namespace Project.Views;

/// <summary>
/// A scroll page with a header that moves up with the content once the content scrolls past it, and an overscroll
/// limited to <see cref="ElasticOffset"/> units past either end.
/// </summary>
[RegisteredType]
public class ElasticViewScroll : Component
{
    [SerializeField] private RectTransform? upperPanel;
    [SerializeField] private RectTransform? scrollViewPort;
    [SerializeField] private ScrollRect? pageScroll;
    [SerializeField] private int upperPadding = 100;
    [SerializeField] private int elasticOffset = 200;

    private int upperPanelMaxHeight;
    private int upperPaddingImageScrollBegin;
    private Vector2 upperPanelInitialPosition;
    private Vector2 upperPanelSize;
    private bool listening;

    public int ElasticOffset { get => elasticOffset; set => elasticOffset = value; }

    public int UpperPanelMaxHeight => upperPanelMaxHeight;

    public int UpperPaddingImageScrollBegin => upperPaddingImageScrollBegin;

    public void Setup(RectTransform upperPanel, ScrollRect pageScroll, RectTransform? viewPort = null)
    {
        this.upperPanel = upperPanel;
        this.pageScroll = pageScroll;
        scrollViewPort = viewPort;
    }

    public void Initialize()
    {
        if (upperPanel is null || pageScroll is null)
            return;
        // Read before the header has moved: a place taken in mid-scroll would shift every later
        // result.
        upperPanelInitialPosition = upperPanel.AnchoredPosition;
        upperPanelSize = upperPanel.SizeDelta;
        UpdateValues();
        if (!listening)
        {
            pageScroll.OnValueChanged.AddListener(OnScrolled);
            listening = true;
        }
    }

    /// <summary>The header's top and where the content starts to push it, from its size and first place.</summary>
    public void UpdateValues()
    {
        // A height of 300, a first Y of 0 and a padding of 100 give a top of 300 and a scroll
        // start of 200; the casts drop fractions.
        var top = upperPanelSize.Y + upperPanelInitialPosition.Y;
        upperPanelMaxHeight = (int)top;
        upperPaddingImageScrollBegin = (int)(top - upperPadding);
        if (scrollViewPort is not null)
        {
            var offset = scrollViewPort.OffsetMax;
            scrollViewPort.OffsetMax = new Vector2(offset.X, offset.Y - upperPaddingImageScrollBegin);
        }
    }

    /// <summary>The header follows the content once it passes the scroll start, never below its lowest place.</summary>
    public void Recalculate()
    {
        if (upperPanel is null || pageScroll?.Content is not { } content)
            return;
        // Before the scroll start the header moves with the content; from there on it rests. With
        // a first Y of 0 and a scroll start of 200, content at 50 puts it at -150, and content at
        // 200 or more at 0.
        var position = content.AnchoredPosition.Y < upperPaddingImageScrollBegin
            ? upperPanelInitialPosition + content.AnchoredPosition - new Vector2(0, upperPaddingImageScrollBegin)
            : upperPanelInitialPosition;
        position.Y = MathF.Max(position.Y, upperPanelInitialPosition.Y - upperPanelMaxHeight);
        upperPanel.AnchoredPosition = position;
    }

    protected override void LateUpdate()
    {
        if (pageScroll?.Content is not { } content)
            return;
        var y = content.AnchoredPosition.Y;
        var viewport = pageScroll.ViewRect.Rect.Height;
        // Content 2000 high in a viewport of 800 may move between -200 and 1400 at an offset of
        // 200.
        var upper = content.Rect.Height - viewport + elasticOffset;
        if (y < -elasticOffset)
            Clamp(content, -elasticOffset);
        else if (y > upper)
            Clamp(content, upper);
    }

    protected override void OnDestroy()
    {
        if (listening)
            pageScroll?.OnValueChanged.RemoveListener(OnScrolled);
        listening = false;
    }

    private void Clamp(RectTransform content, float y)
    {
        // Without the stop, leftover scroll speed could carry the content past the limit again.
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, y);
        pageScroll!.StopMovement();
    }

    private void OnScrolled(Vector2 _) => Recalculate();
}
