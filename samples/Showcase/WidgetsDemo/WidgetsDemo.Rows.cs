/*
 * Sets up a scrolling list of numbers and repeats the index of its centred row in a caption.
 * BuildRows creates the view, its self-sizing content, a fixed centre marker and a switched-off
 * template row, then hands them to a DynamicScrollView, which must be initialized before it gets
 * its values. NumberRow turns each value into a row's text and colour. ShowCentredRow reads the
 * list's current index, so it may run only after BuildRows.
 */
using System.Globalization;
using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;
using UI.Widgets;

namespace Halvessa;

// The recycled list of 30 rows under the cards, with the row at its centre marker written above it.
public sealed partial class WidgetsDemo
{
    /// <summary>
    /// Thirty rows of 40 units make 1200 in all against a view 220 high, so about five and a half
    /// fit at once.
    /// </summary>
    public const int DynamicRows = 30;
    public const float DynamicRowHeight = 40f;

    private Label? centredLabel;

    public DynamicScrollView Rows { get; private set; } = null!;

    /// <summary>The label that shows the row at the marker.</summary>
    public Label CentredRowLabel => centredLabel!;

    /// <summary>
    /// Also used for the caption's first text, so ShowCentredRow's comparison finds no difference
    /// while the index is 0.
    /// </summary>
    public static string CentredRowText(int index) => string.Create(CultureInfo.InvariantCulture, $"Row at the marker: {index}");

    private void BuildRows(RectTransform root)
    {
        var caption = Box(root, "Rows Caption", ColumnB, 250f, ColumnBWidth, 36f, Backdrop);
        centredLabel = Text(caption, "Text", Vector2.Zero, new Vector2(ColumnBWidth, 36f), CentredRowText(0), 22f, Gold);
        var viewRect = Box(root, "Rows", ColumnB, 20f, ColumnBWidth, 220f, Well);
        viewRect.GameObject.AddComponent<RectMask2D>();
        var scroll = viewRect.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = GameObject.CreateUI("Content").RectTransform!;
        content.SetParent(viewRect, false);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // With the anchors stretched across the view's top edge, a zero width delta means exactly
        // the view's width; the height comes from the fitter below.
        content.SizeDelta = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlHeight = true;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = viewRect;
        // A child of the view, not of the content, so it stays still while the rows scroll past
        // it.
        var centre = GameObject.CreateUI("Marker").RectTransform!;
        centre.SetParent(viewRect, false);
        centre.SizeDelta = Vector2.Zero;
        // The marker drawn beside the view, in the gap between the columns.
        Box(root, "Marker Tick", ColumnB - 14f, 20f + 110f - 3f, 12f, 6f, Gold);

        var template = GameObject.CreateUI("Row");
        template.AddComponent<LayoutElement>().PreferredHeight = DynamicRowHeight;
        var background = template.AddComponent<Image>();
        var row = template.AddComponent<NumberRow>();
        row.background = background;
        row.text = Text(template.RectTransform!, "Text", Vector2.Zero, new Vector2(ColumnBWidth - 20f, DynamicRowHeight), "", 20f, Cream);
        // Sizeless markers on the row's top and bottom edges; being anchored by fraction, they
        // follow the row if its height changes.
        row.topMargin = Marker(template.RectTransform!, "Top", 1f);
        row.bottomMargin = Marker(template.RectTransform!, "Bottom", 0f);
        template.SetActive(false);

        Rows = viewRect.GameObject.AddComponent<DynamicScrollView>();
        Rows.scrollRect = scroll;
        Rows.scrollViewTransform = viewRect;
        Rows.scrollViewContent = content;
        Rows.scrollCenter = centre;
        Rows.elementTemplate = row;
        // Needs the five fields above, and has to come before SetValue.
        Rows.Initialize();
        // The values run from 0 to 29, so each row's number equals its index.
        Rows.SetValue(Enumerable.Range(0, DynamicRows).Select(i => (object?)i));
    }

    private static RectTransform Marker(RectTransform parent, string name, float y)
    {
        var marker = GameObject.CreateUI(name).RectTransform!;
        marker.SetParent(parent, false);
        marker.AnchorMin = marker.AnchorMax = new Vector2(0.5f, y);
        marker.SizeDelta = Vector2.Zero;
        return marker;
    }

    /// <summary>
    /// Writes the label only when the text differs, which spares needless changes while the same
    /// row stays centred.
    /// </summary>
    private void ShowCentredRow()
    {
        var text = CentredRowText(Rows.CurrentIndex);
        if (centredLabel is not null && centredLabel.Text != text)
            centredLabel.Text = text;
    }

    /// <summary>A numbered row in its parity colour.</summary>
    public sealed class NumberRow : IScrollableElement
    {
        public Image? background;
        public Label? text;

        /// <summary>
        /// Stays -1 until a whole number is shown.
        /// </summary>
        public int Number { get; private set; } = -1;

        /// <summary>
        /// A value of 7 gives "Row 7" in Slate and 8 gives EvenRow. Null or a non-int becomes -1,
        /// and as -1 % 2 is -1 in C#, that row is Slate too.
        /// </summary>
        public override void DisplayValue(object? value)
        {
            Number = value is int n ? n : -1;
            background!.Color = Number % 2 == 0 ? EvenRow : Slate;
            text!.Text = string.Create(CultureInfo.InvariantCulture, $"Row {Number}");
        }
    }
}
