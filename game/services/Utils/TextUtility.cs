namespace Utils;

/// <summary>Cleans text players type (names, guild names) of what the game's fonts cannot draw.</summary>
public static class TextUtility
{
    /// <summary>
    /// Removes emoji and pictographs: every surrogate (whatever lies outside the basic plane: emoji, flags, rare
    /// ideographs), zero-width joiners, variation selectors, the symbol and dingbat blocks U+2600-U+27BF and NUL.
    /// Every script is kept, CJK and Hangul included: those are players' real names. A null text gives "".
    /// </summary>
    public static string StripEmotesFromString(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        return string.Create(text.Length - CountRemoved(text), text, static (target, source) =>
        {
            var at = 0;
            foreach (var c in source)
                if (!IsRemoved(c))
                    target[at++] = c;
        });
    }

    private static int CountRemoved(string text)
    {
        var count = 0;
        foreach (var c in text)
            if (IsRemoved(c))
                count++;
        return count;
    }

    private static bool IsRemoved(char c) =>
        c == '\0' || char.IsSurrogate(c) || c == '\u200D' || c is >= '\uFE00' and <= '\uFE0F' || c is >= '\u2600' and <= '\u27BF';
}
