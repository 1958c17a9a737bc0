/*
 * Holds the named code units that the paragraph stages compare against, so that normalization,
 * shaping and marker removal agree on the same marks, lam-alef pairs and "nothing" value.
 */
namespace Veltrane.Localization.Sevrin;

/// <summary>The code units the engine treats specially.</summary>
public static class BidiChars
{
    public const char RLM = '\u200F';
    public const char RLE = '\u202B';
    public const char RLO = '\u202E';
    public const char LRM = '\u200E';
    public const char LRE = '\u202A';
    public const char LRO = '\u202D';
    public const char PDF = '\u202C';
    /// <summary>
    /// Means "none" wherever a char result or argument is optional: no canonical composite, no
    /// lam-alef ligature, no paragraph separator. Callers test for it before they use the value, so
    /// it must not be treated as text.
    /// </summary>
    public const char NotAChar = '\uFFFF';

    public const char ARABIC_LAM = '\u0644';
    public const char ARABIC_ALEF = '\u0627';
    public const char ARABIC_ALEF_MADDA_ABOVE = '\u0622';
    public const char ARABIC_ALEF_HAMZA_ABOVE = '\u0623';
    public const char ARABIC_ALEF_HAMZA_BELOW = '\u0625';

    /// <summary>
    /// An isolated ligature replaces an initial lam, a final one a medial lam.
    /// </summary>
    public const char ARABIC_LAM_ALEF_MADDA_ABOVE_ISOLATED = '\uFEF5';
    public const char ARABIC_LAM_ALEF_MADDA_ABOVE_FINAL = '\uFEF6';
    public const char ARABIC_LAM_ALEF_HAMZA_ABOVE_ISOLATED = '\uFEF7';
    public const char ARABIC_LAM_ALEF_HAMZA_ABOVE_FINAL = '\uFEF8';
    public const char ARABIC_LAM_ALEF_HAMZA_BELOW_ISOLATED = '\uFEF9';
    public const char ARABIC_LAM_ALEF_HAMZA_BELOW_FINAL = '\uFEFA';
    public const char ARABIC_LAM_ALEF_ISOLATED = '\uFEFB';
    public const char ARABIC_LAM_ALEF_FINAL = '\uFEFC';

    /// <summary>Whether the unit is one of the directional marks and embedding codes removed from the display text.</summary>
    public static bool IsBidiMarker(char c) => c is RLM or RLE or RLO or LRM or LRE or LRO or PDF;
}
