using System.Collections;
using static Runtime.UI.Elements.ElementDefaults;

namespace Runtime.UI.Elements;

public enum SelectionType
{
    /// <summary>Items cannot be selected (the only kind the debug panels use).</summary>
    None = 0,
}

public enum CollectionVirtualizationMethod
{
    /// <summary>Every item is <see cref="ListView.fixedItemHeight"/> high.</summary>
    FixedHeight = 0,

    /// <summary>Each item is as high as it lays out once bound; items not yet seen count as the average.</summary>
    DynamicHeight = 1,
}

/// <summary>
/// A virtualized list over <see cref="itemsSource"/>: only the items in view, and one on each side, exist as
/// elements (made by <see cref="makeItem"/>, filled by <see cref="bindItem"/>), recycled as the list scrolls.
/// </summary>
public class ListView : VisualElement
{
    public const string ItemClass = "list-view__item";
    private const float FirstGuess = 20f;

    private static readonly StyleValues ViewLook = Of(Number(StyleProperty.FlexGrow, 1f), Enum(StyleProperty.Overflow, Overflow.Hidden));

    private readonly ScrollView scroll;
    private readonly List<(int Index, VisualElement Item)> shown = new();
    private readonly List<VisualElement> spare = new();
    private float[] heights = [];
    private float[] tops = [];
    private int count;
    private int measuredCount;
    private float measuredSum;
    private int? scrollToIndex;
    private bool rebuild = true;
    private bool rebind;

    public ListView()
    {
        scroll = new ScrollView { Defaults = ViewLook };
        scroll.horizontalScrollerVisibility = ScrollerVisibility.Hidden;
        HierarchyInsert(0, scroll);
    }

    internal override string TypeName => nameof(ListView);

    /// <summary>Makes an empty item element.</summary>
    public Func<VisualElement>? makeItem { get; set; }

    /// <summary>Fills an item element for the entry at an index of <see cref="itemsSource"/>.</summary>
    public Action<VisualElement, int>? bindItem { get; set; }

    public IList? itemsSource
    {
        get => source;
        set
        {
            source = value;
            Rebuild();
        }
    }

    private IList? source;

    public SelectionType selectionType { get; set; }

    public CollectionVirtualizationMethod virtualizationMethod { get; set; } = CollectionVirtualizationMethod.FixedHeight;

    public float fixedItemHeight { get; set; } = 22f;

    /// <summary>The scroll view the items move in.</summary>
    public ScrollView scrollView => scroll;

    /// <summary>How many item elements exist now.</summary>
    public int itemElementCount => shown.Count;

    /// <summary>The item elements that exist, with the indices they show, top first.</summary>
    public IEnumerable<(int index, VisualElement item)> ShownItems() => shown.Select(s => (s.Index, s.Item));

    /// <summary>Binds every item in view again (the count of the source is read again too).</summary>
    public void RefreshItems()
    {
        rebind = true;
        panel?.RequestUpdate();
    }

    /// <summary>Starts over: every item element is dropped and made again for the source as it is now.</summary>
    public void Rebuild()
    {
        rebuild = true;
        panel?.RequestUpdate();
    }

    /// <summary>Scrolls so the item at <paramref name="index"/> is in view (-1: the last).</summary>
    public void ScrollToItem(int index)
    {
        scrollToIndex = index;
        panel?.RequestUpdate();
    }

    internal override bool NeedsAfterLayout => true;

    internal override bool AfterLayout()
    {
        if (panel is not { } p || !IsArranged || scroll.ViewportHeight <= 0f && !rebuild)
            return false;
        var changed = false;
        if (rebuild)
        {
            rebuild = false;
            rebind = false;
            foreach (var (_, item) in shown)
                item.RemoveFromHierarchy();
            foreach (var item in spare)
                item.RemoveFromHierarchy();
            shown.Clear();
            spare.Clear();
            Resize(source?.Count ?? 0, keep: false);
            changed = true;
        }
        else if (rebind)
        {
            rebind = false;
            Resize(source?.Count ?? 0, keep: true);
            foreach (var (index, item) in shown)
                if (index < count)
                    Bind(item, index, p);
            changed = true;
        }
        var width = scroll.contentViewport.layout.Width;
        var view = scroll.ViewportHeight;
        // Binding measures items, which moves the ones below: settle in a few rounds (and go on next frame if need be).
        var offset = scroll.scrollOffset.Y;
        var settled = false;
        for (var round = 0; round < 6 && !settled; round++)
        {
            offset = Target(scroll.scrollOffset.Y, view);
            settled = !Show(offset, view, width, p);
            changed |= !settled;
        }
        if (scrollToIndex is not null || offset != scroll.scrollOffset.Y)
            scroll.scrollOffset = new System.Numerics.Vector2(0f, offset);
        if (settled)
            scrollToIndex = null;
        var height = new Length(Total);
        if (scroll.contentContainer.style.height != height)
        {
            scroll.contentContainer.style.height = height;
            changed = true;
        }
        return changed;
    }

    /// <summary>The scroll offset to show: the current one, or the one that brings the item asked for into view; kept inside the list.</summary>
    private float Target(float offset, float view)
    {
        if (scrollToIndex is { } wanted && count > 0)
        {
            var index = wanted < 0 || wanted >= count ? count - 1 : wanted;
            if (tops[index] < offset)
                offset = tops[index];
            else if (tops[index] + HeightOf(index) > offset + view)
                offset = tops[index] + HeightOf(index) - view;
        }
        return Math.Clamp(offset, 0f, MathF.Max(0f, Total - view));
    }

    private float Total => count == 0 ? 0f : tops[count - 1] + HeightOf(count - 1);

    private float Guess => measuredCount > 0 ? measuredSum / measuredCount : virtualizationMethod == CollectionVirtualizationMethod.FixedHeight ? fixedItemHeight : FirstGuess;

    private void Resize(int newCount, bool keep)
    {
        if (!keep || virtualizationMethod == CollectionVirtualizationMethod.FixedHeight)
        {
            measuredCount = 0;
            measuredSum = 0f;
        }
        var old = keep ? Math.Min(count, newCount) : 0;
        if (heights.Length < newCount)
        {
            Array.Resize(ref heights, Math.Max(newCount, heights.Length * 2));
            Array.Resize(ref tops, heights.Length);
        }
        for (var i = old; i < newCount; i++)
            heights[i] = float.NaN;
        count = newCount;
        Keep(0, count - 1);
        Recount(0);
    }

    /// <summary>Item tops from <paramref name="from"/> on, with unmeasured items at the average height.</summary>
    private void Recount(int from)
    {
        var top = from == 0 ? 0f : tops[from - 1] + HeightOf(from - 1);
        for (var i = from; i < count; i++)
        {
            tops[i] = top;
            top += HeightOf(i);
        }
    }

    private float HeightOf(int index) => float.IsNaN(heights[index]) ? Guess : heights[index];

    /// <summary>Makes, recycles and binds the items from one above the view to one below it; true when any item or height changed.</summary>
    private bool Show(float offset, float view, float width, ElementPanel p)
    {
        if (count == 0)
        {
            var had = Keep(0, -1);
            DropSpare();
            return had;
        }
        var first = First(offset);
        var last = first;
        while (last + 1 < count && tops[last + 1] < offset + view)
            last++;
        first = Math.Max(0, first - 1);
        last = Math.Min(count - 1, last + 1);
        var changed = Keep(first, last);
        var lowestChanged = int.MaxValue;
        for (var i = first; i <= last; i++)
        {
            if (IndexOfShown(i) >= 0)
                continue;
            var item = spare.Count > 0 ? Pop(spare) : Make();
            InsertShown(i, item);
            Bind(item, i, p);
            changed = true;
        }
        foreach (var (index, item) in shown)
        {
            var h = Measure(item, index, width, p);
            if (heights[index] != h)
            {
                if (float.IsNaN(heights[index]))
                {
                    measuredCount++;
                    measuredSum += h;
                }
                else
                {
                    measuredSum += h - heights[index];
                }
                heights[index] = h;
                lowestChanged = Math.Min(lowestChanged, index);
                changed = true;
            }
        }
        DropSpare();
        if (lowestChanged != int.MaxValue)
            Recount(0);
        foreach (var (index, item) in shown)
            item.style.top = tops[index];
        return changed;
    }

    /// <summary>Items showing indices outside first..last become spare; true when any did.</summary>
    private bool Keep(int first, int last)
    {
        var dropped = false;
        for (var i = shown.Count - 1; i >= 0; i--)
            if (shown[i].Index < first || shown[i].Index > last)
            {
                spare.Add(shown[i].Item);
                shown.RemoveAt(i);
                dropped = true;
            }
        return dropped;
    }

    private float Measure(VisualElement item, int index, float width, ElementPanel p) =>
        virtualizationMethod == CollectionVirtualizationMethod.FixedHeight ? fixedItemHeight : p.MeasureAt(item, width).Y;

    private int First(float offset)
    {
        // The last item whose top is at or above the offset.
        int lo = 0, hi = count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (tops[mid] <= offset)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }

    private int IndexOfShown(int index)
    {
        for (var i = 0; i < shown.Count; i++)
            if (shown[i].Index == index)
                return i;
        return -1;
    }

    private void InsertShown(int index, VisualElement item)
    {
        var at = 0;
        while (at < shown.Count && shown[at].Index < index)
            at++;
        shown.Insert(at, (index, item));
    }

    private VisualElement Make()
    {
        var item = makeItem?.Invoke() ?? new Label();
        item.AddToClassList(ItemClass);
        item.style.position = Position.Absolute;
        item.style.left = 0f;
        item.style.right = 0f;
        scroll.contentContainer.Add(item);
        return item;
    }

    private void Bind(VisualElement item, int index, ElementPanel p)
    {
        try
        {
            bindItem?.Invoke(item, index);
        }
        catch (Exception e)
        {
            p.Engine.Log.Exception(e, ToString());
        }
    }

    /// <summary>Item elements no longer needed leave the tree: only the items in view exist.</summary>
    private void DropSpare()
    {
        foreach (var item in spare)
            item.RemoveFromHierarchy();
        spare.Clear();
    }

    private static VisualElement Pop(List<VisualElement> list)
    {
        var item = list[^1];
        list.RemoveAt(list.Count - 1);
        return item;
    }
}
