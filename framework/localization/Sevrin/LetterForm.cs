namespace Veltrane.Localization.Sevrin;

/// <summary>The contextual form of a joining letter.</summary>
public enum LetterForm : byte
{
    Initial = 0,
    Medial = 1,
    Final = 2,
    Isolated = 3,
}
