using System.Text;

namespace Tarvik.Backend.UserData;

/// <summary>
/// The server's rule for a display name, applied before a rename is sent: surrogates (emoji and the like), NUL and
/// other control characters and the bidirectional marks, embeddings, overrides and isolates are removed, the rest is
/// trimmed and must be 5 to 16 UTF-16 units.
/// </summary>
public static class UserNameRule
{
    public const int MinLength = 5;
    public const int MaxLength = 16;

    public static string Clean(string? name)
    {
        var kept = new StringBuilder(name?.Length ?? 0);
        foreach (var c in name ?? "")
            if (!char.IsSurrogate(c) && !char.IsControl(c) && !IsDirectionControl(c))
                kept.Append(c);
        return kept.ToString().Trim();
    }

    public static bool Fits(string cleaned) => cleaned.Length is >= MinLength and <= MaxLength;

    private static bool IsDirectionControl(char c) => c is >= '\u200E' and <= '\u200F' or >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';
}
