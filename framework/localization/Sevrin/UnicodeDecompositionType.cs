namespace Veltrane.Localization.Sevrin;

/// <summary>The tag of a code unit's decomposition; <see cref="None"/> for canonical mappings and for units without one.</summary>
public enum UnicodeDecompositionType : byte
{
    None,
    Font,
    NoBreak,
    Initial,
    Medial,
    Final,
    Isolated,
    Circle,
    Super,
    Sub,
    Vertical,
    Wide,
    Narrow,
    Small,
    Square,
    Fraction,
    Compat,
}
