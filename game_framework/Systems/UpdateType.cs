namespace Tarvik.Systems;

/// <summary>Which engine tick runs a cascade; the numbers are the ones stored in scene files.</summary>
public enum UpdateType
{
    /// <summary>Every frame.</summary>
    Normal = 0,

    /// <summary>Every physics step.</summary>
    Fixed = 1,

    /// <summary>Every late frame, after the frame's ordinary updates.</summary>
    Late = 2,
}
