using System.Globalization;
using System.Text;

namespace Tarvik.Backend.Guilds;

/// <summary>A badge's text form: background;icon;text;layout, numbers culture-invariant.</summary>
public static class GuildBadgeText
{
    public static string ToText(GuildBadgeData? badge) => badge == null
        ? ""
        : string.Join(";", badge.background.ToString(CultureInfo.InvariantCulture), badge.icon.ToString(CultureInfo.InvariantCulture), badge.text, badge.layout.ToString(CultureInfo.InvariantCulture));

    /// <summary>Missing parts leave their fields as they are, a number that does not parse is 0, the text keeps its
    /// first two characters (a surrogate pair is never split), parts after the fourth are ignored.</summary>
    public static GuildBadgeData FromText(string? text)
    {
        var badge = new GuildBadgeData();
        if (text == null)
            return badge;
        var parts = text.Split(';');
        if (parts.Length > 0)
            badge.background = Number(parts[0]);
        if (parts.Length > 1)
            badge.icon = Number(parts[1]);
        if (parts.Length > 2)
            badge.text = FirstTwo(parts[2]);
        if (parts.Length > 3)
            badge.layout = Number(parts[3]);
        return badge;
    }

    private static int Number(string part) => int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private static string FirstTwo(string text)
    {
        if (text.Length <= 2)
            return text;
        var builder = new StringBuilder();
        var units = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (units + rune.Utf16SequenceLength > 2)
                break;
            builder.Append(rune.ToString());
            units += rune.Utf16SequenceLength;
        }
        return builder.ToString();
    }
}
