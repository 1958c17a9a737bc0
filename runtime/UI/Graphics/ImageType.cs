namespace Runtime.UI;

public enum ImageType
{
    Simple = 0,
    Sliced = 1,
    Tiled = 2,
    Filled = 3,
}

public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial90 = 2,
    Radial180 = 3,
    Radial360 = 4,
}

/// <summary>Where a fill starts: for horizontal 0 left / 1 right, vertical 0 bottom / 1 top, radial the side or corner (0 bottom, 1 right, 2 top, 3 left).</summary>
public enum FillOrigin
{
    Start = 0,
    End = 1,
    Second = 2,
    Third = 3,
}
