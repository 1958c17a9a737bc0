namespace Runtime.Rendering;

/// <summary>
/// The graphics quality level the game picks for the machine (0 low, 1 medium, 2 high) and what it switches:
/// multisample anti-aliasing, off at the low level and 4 samples above it, which the desktop host turns on and off
/// from one frame to the next.
/// </summary>
public sealed class QualitySettings
{
    public static readonly IReadOnlyList<string> Names = ["Low", "Medium", "High"];

    private int antiAliasing = 4;

    /// <summary>The current level, an index into <see cref="Names"/>.</summary>
    public int Level { get; private set; } = 1;

    /// <summary>Samples per pixel: 0 (off), 2, 4 or 8; the desktop window draws 4 whenever this is above 0.</summary>
    public int AntiAliasing
    {
        get => antiAliasing;
        set => antiAliasing = value is 0 or 2 or 4 or 8
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Anti-aliasing takes 0 (off), 2, 4 or 8 samples.");
    }

    /// <summary>Moves to a level (clamped to the levels there are) and takes its settings.</summary>
    public void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        Level = Math.Clamp(index, 0, Names.Count - 1);
        // Nothing here is costly to switch, so the expensive changes are applied either way.
        _ = applyExpensiveChanges;
        antiAliasing = Level == 0 ? 0 : 4;
    }
}
