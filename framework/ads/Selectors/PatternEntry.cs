namespace Veltrane.Advertisements.Selectors;

/// <summary>One letter of a selector pattern: which role serves the ad.</summary>
public enum PatternEntry
{
    Invalid = 0,
    Mediation = 1,
    CrossPromotion = 2,
    Bidding = 3,
}

public static class PatternEntryExtensions
{
    public static char GetChar(this PatternEntry entry) => entry switch
    {
        PatternEntry.Invalid => 'i',
        PatternEntry.Mediation => 'm',
        PatternEntry.CrossPromotion => 'c',
        PatternEntry.Bidding => 'b',
        _ => throw new ArgumentOutOfRangeException(nameof(entry), entry, null),
    };

    /// <summary>"m", "c", "b" or "o" (OpenRTB, a second letter for bidding) in either case; anything else is logged and <see cref="PatternEntry.Invalid"/>.</summary>
    public static PatternEntry ToPatternEntry(this char c)
    {
        switch (c)
        {
            case 'm' or 'M':
                return PatternEntry.Mediation;
            case 'c' or 'C':
                return PatternEntry.CrossPromotion;
            case 'b' or 'B' or 'o' or 'O':
                return PatternEntry.Bidding;
            default:
                Log.ErrorFormat("Invalid pattern entry character \"{0}\".", c);
                return PatternEntry.Invalid;
        }
    }
}
