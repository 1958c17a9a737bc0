using System.Globalization;
using System.Reflection;
using System.Text;

namespace Vendors.Profanity;

/// <summary>Whether a text holds a word players may not show others.</summary>
public interface IProfanityFilter
{
    bool ContainsBadWord(string text);
}

/// <summary>
/// A word-list filter: the text is folded to lower case without diacritics, the digits players put for letters are
/// read as those letters (0 o, 1 i, 3 e, 4 a, 5 s, 7 t), and whatever is not a letter is dropped, so "B.4-d" is
/// "bad". A listed word inside the folded text counts; the list is embedded, one word a line ("#" starts a comment).
/// </summary>
public sealed class ProfanityFilter : IProfanityFilter
{
    private readonly string[] words;

    public ProfanityFilter(IEnumerable<string>? words = null) =>
        this.words = (words ?? Embedded()).Select(Fold).Where(w => w.Length > 0).Distinct(StringComparer.Ordinal).ToArray();

    public IReadOnlyList<string> Words => words;

    public bool ContainsBadWord(string text)
    {
        if (string.IsNullOrEmpty(text))
            return false;
        var folded = Fold(text);
        return words.Any(w => folded.Contains(w, StringComparison.Ordinal));
    }

    /// <summary>Lower case, no diacritics, the look-alike digits as letters, letters only.</summary>
    public static string Fold(string text)
    {
        var decomposed = text.ToLowerInvariant().Normalize(NormalizationForm.FormD);
        var folded = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            var letter = c switch
            {
                '0' => 'o',
                '1' => 'i',
                '3' => 'e',
                '4' => 'a',
                '5' => 's',
                '7' => 't',
                _ => c,
            };
            if (char.IsLetter(letter) && CharUnicodeInfo.GetUnicodeCategory(letter) != UnicodeCategory.NonSpacingMark)
                folded.Append(letter);
        }
        return folded.ToString().Normalize(NormalizationForm.FormC);
    }

    private static IEnumerable<string> Embedded()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Vendors.Profanity.words.txt")
            ?? throw new InvalidOperationException("The profanity word list is not embedded.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var list = new List<string>();
        while (reader.ReadLine() is { } line)
        {
            var word = line.Trim();
            if (word.Length > 0 && !word.StartsWith('#'))
                list.Add(word);
        }
        return list;
    }
}
