using Runtime.Rendering;

namespace Utils;

/// <summary>Small conversions the screens share.</summary>
public static partial class MoreUtils
{
    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0);

    /// <summary>As <see cref="TextUtility.StripEmotesFromString"/>.</summary>
    public static string StripEmotesFromString(string? text) => TextUtility.StripEmotesFromString(text);

    /// <summary>Whole seconds from 1970-01-01 00:00:00 to <paramref name="dateTime"/>, truncated toward zero; the date's kind is not converted.</summary>
    public static long TotalSeconds(DateTime dateTime) => (long)(dateTime - Epoch).TotalSeconds;

    /// <summary>An opaque colour from the hexadecimal digits "RRGGBB" or "RRGGBBAA" (no "#"); each channel is its byte
    /// over 255. An alpha pair is read past: the colour is always opaque.</summary>
    public static Color HexToColor(string hex)
    {
        if (hex is null || hex.Length is not (6 or 8) || !hex.All(Uri.IsHexDigit))
            throw new FormatException($"'{hex}' is not a colour: give six hexadecimal digits RRGGBB (or eight, RRGGBBAA), without '#'.");
        var value = Convert.ToInt32(hex[..6], 16);
        return new Color(((value >> 16) & 0xFF) / 255f, ((value >> 8) & 0xFF) / 255f, (value & 0xFF) / 255f, 1f);
    }

    /// <summary>The last part of the address (after its last "/"), with "_sd" appended for the small picture.</summary>
    public static string GetPictureTagFromUrl(string url, bool sd)
    {
        var tag = url[(url.LastIndexOf('/') + 1)..];
        return sd ? tag + "_sd" : tag;
    }
}
