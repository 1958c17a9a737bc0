namespace Veltrane.Assets;

/// <summary>
/// Names taken from URLs. The hash is fixed in every run (the platform's string hash is randomised per process), and a
/// name part is cleaned so that nothing a server sends can leave its cache folder.
/// </summary>
public static class UrlNames
{
    public const int MaxNameLength = 64;

    /// <summary>
    /// Two 32-bit accumulators from 5381 take the text's UTF-16 units in turns as (h × 33) xor c, stopping at the end
    /// or a unit 0; the hash is h1 + h2 × 1566083941 modulo 2^32 as a signed number.
    /// </summary>
    public static int Hash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        uint h1 = 5381, h2 = 5381;
        for (var i = 0; i < text.Length; i += 2)
        {
            var first = text[i];
            if (first == '\0')
                break;
            h1 = unchecked((h1 * 33) ^ first);
            if (i + 1 >= text.Length || text[i + 1] == '\0')
                break;
            h2 = unchecked((h2 * 33) ^ text[i + 1]);
        }
        return unchecked((int)(h1 + h2 * 1566083941u));
    }

    /// <summary>The decimal absolute value of the hash; the most negative value keeps its "-".</summary>
    public static string HashText(string text)
    {
        var hash = Hash(text);
        return (hash == int.MinValue ? hash : Math.Abs(hash)).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The text after the last '/' (the whole text without one).</summary>
    public static string LastSegment(string url) => url[(url.LastIndexOf('/') + 1)..];

    /// <summary>A segment without its last "." and what follows.</summary>
    public static string WithoutExtension(string segment)
    {
        var dot = segment.LastIndexOf('.');
        return dot < 0 ? segment : segment[..dot];
    }

    /// <summary>
    /// ASCII letters, digits, ".", "_" and "-" kept, anything else made "_", at most 64 characters; "." and ".." become
    /// "_" (they would name a folder). The empty text stays empty.
    /// </summary>
    public static string Clean(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var chars = name.Take(MaxNameLength).Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' ? c : '_').ToArray();
        var cleaned = new string(chars);
        return cleaned is "." or ".." ? "_" : cleaned;
    }
}
