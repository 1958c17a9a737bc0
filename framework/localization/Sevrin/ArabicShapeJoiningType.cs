namespace Veltrane.Localization.Sevrin;

/// <summary>How a letter joins its neighbours: right, left, dual, join-causing, non-joining, transparent.</summary>
public enum ArabicShapeJoiningType : byte
{
    R = 0,
    L = 1,
    D = 2,
    C = 3,
    U = 4,
    T = 5,
}
