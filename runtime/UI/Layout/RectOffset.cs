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

    public int Left { get => left; set => left = value; }
    [SerializeField] private int right;

    public int Right { get => right; set => right = value; }
    [SerializeField] private int top;

    public int Top { get => top; set => top = value; }
    [SerializeField] private int bottom;

    public int Bottom { get => bottom; set => bottom = value; }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}
