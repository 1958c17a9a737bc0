/*
 * Holds four whole-number paddings and asks for a new layout of the owning group when one of them
 * changes. Each setter compares, stores, then passes Owner to UISystem.MarkLayout; without an
 * owner the value is only stored. The constructor goes through the same setters while Owner is
 * still null, so building an offset marks nothing.
 */
namespace Runtime.UI;

/// <summary>Padding in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    [SerializeField] private int left;

    public int Left
    {
        get => left;
        set
        {
            // Assigning the current value ends here, so code may set padding repeatedly without
            // causing a layout pass.
            if (left == value)
                return;
            left = value;
            if (Owner is { } owner)
                UISystem.MarkLayout(owner);
        }
    }

    [SerializeField] private int right;

    public int Right
    {
        get => right;
        set
        {
            if (right == value)
                return;
            right = value;
            if (Owner is { } owner)
                UISystem.MarkLayout(owner);
        }
    }

    [SerializeField] private int top;

    public int Top
    {
        get => top;
        set
        {
            if (top == value)
                return;
            top = value;
            if (Owner is { } owner)
                UISystem.MarkLayout(owner);
        }
    }

    [SerializeField] private int bottom;

    public int Bottom
    {
        get => bottom;
        set
        {
            if (bottom == value)
                return;
            bottom = value;
            if (Owner is { } owner)
                UISystem.MarkLayout(owner);
        }
    }

    /// <summary>The layout group whose padding this is, told of changes (not saved).</summary>
    [NonSerialized] internal LayoutGroup? Owner;

    /// <summary>
    /// Sides are summed unclamped: left 10 and right -4 give 6.
    /// </summary>
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}
