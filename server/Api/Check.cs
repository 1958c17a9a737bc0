using System.Text.RegularExpressions;

namespace Server.Api;

/// <summary>Argument checks; each failure names the field and what it must hold.</summary>
internal static partial class Check
{
    public static string Text(string? value, string field, int maxLength, int minLength = 1)
    {
        if (value == null)
            throw ApiException.InvalidParams($"{field} is required.");
        if (value.Length < minLength || value.Length > maxLength)
            throw ApiException.InvalidParams($"{field} must be {minLength} to {maxLength} characters long, not {value.Length}.");
        return Storable(value, field);
    }

    /// <summary>Text a database keeps as written: no U+0000 (PostgreSQL refuses it) and no half of a surrogate pair
    /// (it would come back as U+FFFD, not as what was written).</summary>
    public static string Storable(string value, string field)
    {
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c == '\0')
                throw ApiException.InvalidParams($"{field} holds the character U+0000 at {i}, which cannot be stored.");
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(c))
                throw ApiException.InvalidParams($"{field} holds half of a surrogate pair at {i}, which cannot be stored.");
        }
        return value;
    }

    public static string? OptionalText(string? value, string field, int maxLength)
        => value == null ? null : Text(value, field, maxLength, 0);

    /// <summary>An identifier made of letters, digits, '_', '-' and '.', which is also safe inside a file name or URL.</summary>
    public static string Identifier(string? value, string field, int maxLength)
    {
        Text(value, field, maxLength);
        if (!IdentifierPattern().IsMatch(value!))
            throw ApiException.InvalidParams($"{field} may hold only letters, digits, '_', '-' and '.'.");
        return value!;
    }

    public static IReadOnlyList<T> List<T>(List<T>? values, string field, int maxCount, int minCount = 0)
    {
        if (values == null)
        {
            if (minCount > 0)
                throw ApiException.InvalidParams($"{field} is required.");
            return Array.Empty<T>();
        }
        if (values.Count < minCount || values.Count > maxCount)
            throw ApiException.InvalidParams($"{field} must hold {minCount} to {maxCount} entries, not {values.Count}.");
        return values;
    }

    [GeneratedRegex("^[A-Za-z0-9_.-]+$")]
    private static partial Regex IdentifierPattern();
}
