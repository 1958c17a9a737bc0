/*
 * Shows a list of entries through a small set of rows that are reused while a scroll view moves.
 * SetValue is the way in: it stores the entries, and on its first call builds the rows, hooks the
 * scroll view and raises Initialized. From then on Update recycles rows, announces changes in
 * scroll ability, scales and advances snapping, and LateUpdate writes the position back. Lookups
 * share one chain: a slot gives a world point, the row nearest that point is found, and
 * currentFirst plus the row's index gives the entry. Scrolling either binds an entry to a slot at
 * once or snaps towards a computed content position.
 */
using System.Numerics;
using Runtime.Scenes;
using Runtime.UI;

namespace UI.Widgets;

public enum ScrollMode
{
    Horizontal = 0,
    Vertical = 1,
}

public enum ResizeMode
{
    None = 0,
    Cut = 1,
    Extend = 2,
    CenteredCut = 3,
    CenteredExtend = 4,
}

/// <summary>
/// A long list on the scroll view of its own object that keeps only the rows that fit (plus one before and one
/// after): the row leaving one end moves to the other and shows the next entry. It scrolls either way, may loop,
/// lay rows out in columns, keep one row per entry instead (a static list), snap to whole rows, page, and scale rows
/// by their distance from a central slot. Its content is folded back by whole screens so coordinates stay small;
/// callers read and write the unfolded (virtual) position.
/// </summary>
public partial class ScrollableList : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public GameObject? elementTemplate;
    public float gap;
    public float offset;
    public bool loop;
    public bool grid;
    public bool staticList;
    public bool swipeToSnap;
    /// <summary>
    /// Default for animated scrolls: ScrollForward and ScrollBack pass it, and AnimatedScrollTo
    /// falls back to it when given a negative speed.
    /// </summary>
    public float scrollingSpeed = 1f;
    public float snapingSpeed = 1f;
    public bool snappingEnabled = true;
    public bool blockSwiping;
    public ScrollMode scrollMode = ScrollMode.Vertical;
    public ResizeMode resizeMode = ResizeMode.Cut;
    public int additionalVisibleElements;
    public int centralSlot = -1;
    public float selectedElementScaleFactor = 1f;
    public float unselectedElementScaleFactor = 1f;
    public float scaleCurve = 1f;
    public float initPos;
    public float step;
    public float topPositionShuffleOffset;
    public float bottomPositionShuffleOffset;
    public int screensCount = 10;

    private List<object?> entries = new();
    private readonly List<IScrollableElement> elements = new();
    private Vector3 _topElementOffset;
    private Vector3 _bottomElementOffset;
    /// <summary>
    /// Entry index shown by elements[0]; row i stands for entry currentFirst + i, so this must
    /// change together with the order of the rows.
    /// </summary>
    private int currentFirst;
    private int currentLast;
    private int firstSlotIndex;
    private int lastSlotIndex;
    private int slotsCountValue;
    /// <summary>
    /// Last forward state announced; CheckScrollStates compares against it so that listeners hear
    /// changes, not every frame.
    /// </summary>
    private bool isScrollForwadEnabled;
    private bool isScrollBackEnabled;
    /// <summary>
    /// False until SetValue first receives a list; until then Update does nothing and entry lookups
    /// by slot or row give -1 or null.
    /// </summary>
    private bool initiated;
    private ScrollRect? scrollRect;
    private float singleElementSize;
    private float singleElementSecondarySize;
    private RectTransform[] rects = [];
    private bool draging;
    private bool trackPointer;
    private bool roundedSnap;
    private bool swiping;
    private bool snaping;
    private int secondarySize = 1;
    private int foldedScreensCount;
    private PointerEventData? lastPointerData;
    private int visibleRows;
    private readonly Action<Vector2> contentMoved;

    public ScrollableList() => contentMoved = OnContentMoved;

    public event Action? Initialized;
    public event Action? ValueSet;
    public event Action? ScrollForwardEnabled;
    public event Action? ScrollForwardDisabled;
    public event Action? ScrollBackEnabled;
    public event Action? ScrollBackDisabled;
    public event Action? ListSwiped;

    // After the scroll view on the same object, whatever the order the components were added in: the write-back
    // must follow the scroll view's own late step.
    public override int UpdateOrder => 1;

    public int CurrentFirst => currentFirst;

    public int CurrentLast => currentLast;

    public int FirstSlotIndex => firstSlotIndex;

    public int LastSlotIndex => lastSlotIndex;

    public int slotsCount => slotsCountValue;

    /// <summary>Columns of a grid; 1 without one.</summary>
    public int SecondarySize => grid ? secondarySize : 1;

    public int FoldedScreensCount => foldedScreensCount;

    public bool Initiated => initiated;

    public bool Snaping => snaping;

    public bool Draging => draging;

    public IReadOnlyList<object?> Entries => entries;

    /// <summary>The rows in their order along the axis.</summary>
    public IReadOnlyList<IScrollableElement> Elements => elements;

    public float SingleElementSize => singleElementSize;

    /// <summary>
    /// Looked up on first use and cached; a failed lookup is tried again at the next read.
    /// </summary>
    public ScrollRect? ScrollRect => scrollRect ??= GetComponent<ScrollRect>();

    public RectTransform? content => ScrollRect?.Content;

    private bool Vertical => scrollMode == ScrollMode.Vertical;

    private int S => SecondarySize;

    private RectTransform ListRect => GameObject.RectTransform
        ?? throw new InvalidOperationException($"The scroll list on '{Name}' needs a rect transform; create its object with GameObject.CreateUI.");

    /// <summary>The world point one row before the first slot.</summary>
    public Vector3 topPosition
    {
        // The stored offset is local and relative to the leading edge, so the point follows the
        // rect when it moves or is resized.
        get => ListRect.TransformPoint(_topElementOffset + LeadingEdge());
        set => _topElementOffset = ListRect.InverseTransformPoint(value) - LeadingEdge();
    }

    /// <summary>The world point one row after the last slot.</summary>
    public Vector3 bottomPosition
    {
        get => ListRect.TransformPoint(_bottomElementOffset + LeadingEdge());
        set => _bottomElementOffset = ListRect.InverseTransformPoint(value) - LeadingEdge();
    }

    /// <summary>The content's real position along the axis.</summary>
    public float contentOffset => content is { } c ? Axis(c.AnchoredPosition) : 0f;

    /// <summary>The scroll view's speed along the list's axis.</summary>
    public float velocity => ScrollRect is { } s ? Axis(s.Velocity) : 0f;

    protected override void Awake() => scrollRect ??= GetComponent<ScrollRect>();

    /// <summary>
    /// Copies the sequence, so later changes to the source do not reach the list. A null sequence
    /// leaves the current entries in place.
    /// </summary>
    public void SetValue(IEnumerable<object?>? list, bool scrollToFirstSlot)
    {
        if (list is null)
            return;
        SetValue(new List<object?>(list), scrollToFirstSlot);
    }

    /// <summary>
    /// Keeps the caller's list itself, not a copy. Null is ignored; pass an empty list, or call
    /// Clear, to show nothing.
    /// </summary>
    public void SetValue(List<object?>? list, bool scrollToFirstSlot)
    {
        if (list is null)
            return;
        entries = list;
        // A static list has one row per entry, so a different count means building rows again.
        // Before the first build rects is empty and Rebuild below handles it.
        if (staticList && rects.Length > 0 && elements.Count != entries.Count)
            BuildElements();
        if (!initiated)
        {
            initiated = true;
            Rebuild();
            ScrollRect?.OnValueChanged.AddListener(contentMoved);
            Initialized?.Invoke();
        }
        // Static rows are filled directly by index, because Update does not recycle them; a row
        // past the end gets null.
        if (staticList)
            for (var i = 0; i < elements.Count; i++)
                elements[i].DisplayValue(i < entries.Count ? entries[i] : null);
        if (scrollToFirstSlot)
            Bind(0, firstSlotIndex);
        UpdateContentSize();
        if (ScrollRect is { } scroll)
        {
            // Drops leftover momentum so the new content does not drift on from the previous
            // movement.
            scroll.Velocity = Vector2.Zero;
            if (blockSwiping)
                scroll.Enabled = false;
        }
        ValueSet?.Invoke();
        // Forced, so listeners get both directions' state after each new value even if nothing
        // changed.
        CheckScrollStates(true);
    }

    /// <summary>
    /// Passes a fresh list instead of emptying entries, which may be the caller's own object.
    /// </summary>
    public virtual void Clear() => SetValue(new List<object?>(), true);

    public void RefreshElements()
    {
        for (var i = 0; i < elements.Count; i++)
            elements[i].DisplayValue(GetEntryAtIndex(initiated ? currentFirst + i : -1));
    }

    public void ScrollTo(int index, int slotIndex, bool animate, float scrollingSpeed)
    {
        if (animate)
            AnimatedScrollTo(index, slotIndex, scrollingSpeed);
        else
            Bind(index, slotIndex);
    }

    public void ScrollTo(int index, bool setTargetIndexInTheMiddleOfTheList, bool animate, float scrollingSpeed)
    {
        // Moves the index back by half the slots and aims it at slot 0. With 5 slots, entry 10
        // becomes 8 at slot 0, which puts 10 at slot 2.
        if (setTargetIndexInTheMiddleOfTheList)
            index -= slotsCountValue / 2;
        ScrollTo(index, 0, animate, scrollingSpeed);
    }

    public void AnimatedScrollTo(int index, int slotIndex, float scrollingSpeed)
    {
        // Cleared before the target is worked out, so a scroll to an exact entry does not inherit
        // the mode of an earlier snap.
        roundedSnap = false;
        var target = GetContentAnchoredPositionForEntry(index, slotIndex);
        StartSnap(new Vector2(target.X, target.Y), scrollingSpeed < 0f ? this.scrollingSpeed : scrollingSpeed);
    }

    public void ScrollForward()
    {
        // Brings the next row (S entries on) to the last slot; at the end it aims for the last
        // entry, which settles the list there.
        var target = CanScrollForward() ? GetEntryIndexAtSlot(lastSlotIndex) + S : entries.Count - 1;
        AnimatedScrollTo(target, lastSlotIndex, scrollingSpeed);
    }

    public void ScrollBack()
    {
        var target = CanScrollBack() ? GetEntryIndexAtSlot(firstSlotIndex) - S : 0;
        AnimatedScrollTo(target, firstSlotIndex, scrollingSpeed);
    }

    /// <summary>
    /// Compares rows, not entries: with 3 columns, entry 2 at the first slot is still row 0, so
    /// there is nothing before it.
    /// </summary>
    public bool CanScrollBack() => loop || AdjustIndexForGrid(GetEntryIndexAtSlot(firstSlotIndex)) > 0;

    public bool CanScrollForward()
    {
        if (loop)
            return true;
        var entry = GetEntryIndexAtSlot(lastSlotIndex);
        // Row against last row in a grid: 7 entries in 3 columns end in row 2, so entry 5 (row 1)
        // allows another step and entry 6 does not.
        return grid ? AdjustIndexForGrid(entry) < AdjustIndexForGrid(entries.Count - 1) : entry < entries.Count - 1;
    }

    /// <summary>The unfolded content position that callers read and write.</summary>
    public Vector2 contentAnchoredPosition
    {
        get => ReadVirtual();
        set => WriteVirtual(value);
    }

    /// <summary>
    /// Virtual content position that puts an entry at a slot. The axes have opposite signs: with
    /// rows of 100 and firstSlotIndex 0, entry 5 at slot 2 needs y = 300 when vertical but x = -300
    /// when horizontal. The other axis keeps its current value.
    /// </summary>
    public Vector3 GetContentAnchoredPositionForEntry(int index, int slotIndex)
    {
        if (grid)
            index = AdjustIndexForGrid(index);
        var current = ReadVirtual();
        return Vertical
            ? new Vector3(current.X, singleElementSize * (firstSlotIndex + index - slotIndex), 0f)
            : new Vector3(singleElementSize * (slotIndex - firstSlotIndex - index), current.Y, 0f);
    }

    public Vector3 GetLocalPositionForElementAtIndex(int index)
    {
        var current = ReadVirtual();
        var wanted = GetContentAnchoredPositionForEntry(index, 0);
        // The distance the content still has to travel is how far the entry now lies from the
        // first slot, in the opposite direction. With firstSlotIndex 0, rows of 100 and content at
        // 0, entry 3 is 300 below that slot. This works for entries that have no row at the
        // moment.
        return GetSlotLocalPosition(firstSlotIndex) - (wanted - new Vector3(current, 0f));
    }

    public Vector3 GetSlotPosition(int slotIndex)
    {
        var top = topPosition;
        // The end points lie one row outside the slots, hence the +1 on both sides: 4 slots fall
        // at 0.2, 0.4, 0.6 and 0.8 of the way. Indices outside the slots are clamped to the end
        // points.
        var t = Math.Clamp((slotIndex + 1f) / (slotsCountValue + 1f), 0f, 1f);
        return top + (bottomPosition - top) * t;
    }

    public Vector3 GetSlotLocalPosition(int slotIndex) => ListRect.InverseTransformPoint(GetSlotPosition(slotIndex));

    /// <summary>
    /// Takes one world coordinate along the list's axis. Returns -1 without slots; on a tie the
    /// lower index wins.
    /// </summary>
    public int GetSlotIndexAtGlobalSpacePosition(float globalPosition)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < slotsCountValue; i++)
        {
            var distance = MathF.Abs(Axis(GetSlotPosition(i)) - globalPosition);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    public int GetElementIndexAtGlobalSpacePosition(float globalPosition)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < elements.Count; i++)
        {
            var distance = MathF.Abs(Axis(elements[i].Transform.Position) - globalPosition);
            if (distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>
    /// Measured from the rows' present positions, so the answer changes during a scroll as another
    /// row comes nearest to the slot.
    /// </summary>
    public int GetElementIndexAtSlot(int slotIndex) => GetElementIndexAtGlobalSpacePosition(Axis(GetSlotPosition(slotIndex)));

    public IScrollableElement? GetElementAtSlot(int slotIndex) => GetElementIndexAtSlot(slotIndex) is var i and >= 0 ? elements[i] : null;

    /// <summary>
    /// The result is not wrapped for a looping list; read the entry through GetEntryAtIndex rather
    /// than indexing entries with it.
    /// </summary>
    public int GetEntryIndexAtSlot(int slotIndex)
    {
        if (!initiated)
            return -1;
        var element = GetElementIndexAtSlot(slotIndex);
        return element < 0 ? -1 : element + currentFirst;
    }

    public object? GetEntryAtSlot(int slotIndex) => initiated && GetElementIndexAtSlot(slotIndex) is var i and >= 0 ? GetEntryAtIndex(i + currentFirst) : null;

    public int GetEntryIndexForElement(int elementIndex) => initiated ? elementIndex + currentFirst : -1;

    public object? GetEntryForElement(int elementIndex) => initiated ? GetEntryAtIndex(elementIndex + currentFirst) : null;

    public object? GetEntryAtIndex(int index)
    {
        var count = entries.Count;
        // Adding count before the second remainder handles negative indices: with 5 entries, -1
        // gives 4 and 7 gives 2. The zero check avoids a division by zero.
        if (loop)
            return count == 0 ? null : entries[((index % count) + count) % count];
        return index >= 0 && index < count ? entries[index] : null;
    }

    /// <summary>
    /// The entry of the row nearest a world coordinate along the axis; null while the list moves along its axis
    /// unless <paramref name="returnValueWhileScrolling"/>.
    /// </summary>
    public object? GetEntryAtGlobalSpacePosition(float globalPosition, bool returnValueWhileScrolling)
    {
        if (!returnValueWhileScrolling && velocity != 0f)
            return null;
        if (!initiated)
            return null;
        var element = GetElementIndexAtGlobalSpacePosition(globalPosition);
        return element < 0 ? null : GetEntryAtIndex(element + currentFirst);
    }

    /// <summary>
    /// Row of an entry; with 3 columns, entry 7 is in row 2. Without a grid the index is already
    /// the row.
    /// </summary>
    public int AdjustIndexForGrid(int index) => grid ? FloorDiv(index, S) : index;

    /// <summary>
    /// Column of an entry, never negative in a grid: with 3 columns, entry 7 is in column 1 and
    /// index -1 in column 2 of row -1.
    /// </summary>
    public int SecondaryIndex(int index) => grid ? ((index % S) + S) % S : index;

    protected override void OnEnable()
    {
        // Forced, so listeners are told the current state again when the list comes back.
        if (initiated)
            CheckScrollStates(true);
    }

    protected override void OnDisable() => StopSnap();

    protected override void OnDestroy()
    {
        StopSnap();
        ScrollRect?.OnValueChanged.RemoveListener(contentMoved);
        // Replaced rather than cleared, since SetValue may have stored a list the caller still
        // uses.
        entries = new List<object?>();
        elements.Clear();
        rects = [];
        elementTemplate = null;
    }

    protected override void Update()
    {
        if (!initiated)
            return;
        // Recycling comes first because the steps below read row positions and currentFirst.
        if (!staticList)
            Recycle();
        CheckScrollStates(false);
        Scale();
        if (trackPointer && Engine.Input.GetMouseButtonUp(0))
        {
            // Cleared before snapping, so one release asks for one snap.
            trackPointer = false;
            SnapContent();
        }
        StepSnap();
    }

    protected override void LateUpdate()
    {
        // Callers see the same virtual position before and after; what may change is the real
        // content offset beneath it, which is kept small by folding.
        if (initiated && !staticList)
            WriteVirtual(ReadVirtual());
    }

    private void CheckScrollStates(bool force)
    {
        var forward = CanScrollForward();
        if (forward != isScrollForwadEnabled || force)
        {
            isScrollForwadEnabled = forward;
            (forward ? ScrollForwardEnabled : ScrollForwardDisabled)?.Invoke();
        }
        var back = CanScrollBack();
        if (back != isScrollBackEnabled || force)
        {
            isScrollBackEnabled = back;
            (back ? ScrollBackEnabled : ScrollBackDisabled)?.Invoke();
        }
    }

    private Vector3 LeadingEdge()
    {
        var rect = ListRect.Rect;
        // Local point where the list begins: the top edge when vertical, the left edge when
        // horizontal.
        return Vertical ? new Vector3(0f, rect.YMax, 0f) : new Vector3(rect.X, 0f, 0f);
    }

    private float Axis(Vector3 v) => Vertical ? v.Y : v.X;

    private float Axis(Vector2 v) => Vertical ? v.Y : v.X;

    /// <summary>
    /// Rounds down, unlike integer division, which would put -1 / 3 in row 0 together with entries
    /// 0 to 2; here it gives row -1.
    /// </summary>
    private static int FloorDiv(int a, int b) => (int)MathF.Floor(a / (float)b);
}
