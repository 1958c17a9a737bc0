using System.Text;

namespace Veltrane.Serialization.Json;

/// <summary>JSON string escaping: quotes, backslashes, the short control escapes, and \u escapes (lower-case hex)
/// for controls and the invisible or line-breaking characters that would upset readers of the text.</summary>
internal static class JsonEscaping
{
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        if (FirstToEscape(text) < 0)
            return text;
        var builder = new StringBuilder(text.Length + 4);
        AppendEscaped(builder, text);
        return builder.ToString();
    }

    public static void AppendEscaped(StringBuilder builder, string? text) => AppendEscaped(builder, text.AsSpan());

    public static void AppendEscaped(StringBuilder builder, ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
            return;
        var first = FirstToEscape(text);
        if (first < 0)
        {
            builder.Append(text);
            return;
        }
        builder.Append(text[..first]);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '"':
                    builder.Append("\\\"");
                    break;
                case '\\':
                    builder.Append("\\\\");
                    break;
                case '\b':
                    builder.Append("\\b");
                    break;
                case '\f':
                    builder.Append("\\f");
                    break;
                case '\n':
                    builder.Append("\\n");
                    break;
                case '\r':
                    builder.Append("\\r");
                    break;
                case '\t':
                    builder.Append("\\t");
                    break;
                default:
                    if (NeedsUnicodeEscape(c))
                        builder.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    else
                        builder.Append(c);
                    break;
            }
        }
    }

    private static int FirstToEscape(ReadOnlySpan<char> text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is '"' or '\\' || c < ' ' || (c >= '\x7f' && NeedsUnicodeEscape(c)))
                return i;
        }
        return -1;
    }

    private static bool NeedsUnicodeEscape(char c) =>
        c < ' '
        || c is >= '\u007f' and <= '\u009f'
        || c == '\u00ad'
        || c is >= '\u0600' and <= '\u0604'
        || c == '\u070f'
        || c is '\u17b4' or '\u17b5'
        || c is >= '\u200c' and <= '\u200f'
        || c is >= '\u2028' and <= '\u202f'
        || c is >= '\u2060' and <= '\u206f'
        || c == '\ufeff'
        || c >= '\ufff0';
}
