using System.Text;

namespace Veltrane.Serialization.Json;

public static partial class JsonUtility
{
    /// <summary>Indents JSON text: a line feed after every opening bracket and comma, one tab per level, a blank after each colon.</summary>
    public static string PrettyPrintJson(string str)
    {
        if (string.IsNullOrEmpty(str))
            return str;
        var builder = new StringBuilder(str.Length * 2);
        var level = 0;
        var inString = false;
        var backslashes = 0;
        foreach (var c in str)
        {
            if (inString)
            {
                builder.Append(c);
                if (c == '"' && backslashes % 2 == 0)
                    inString = false;
                backslashes = c == '\\' ? backslashes + 1 : 0;
                continue;
            }
            switch (c)
            {
                case '"':
                    inString = true;
                    backslashes = 0;
                    builder.Append(c);
                    break;
                case '{' or '[':
                    level++;
                    builder.Append(c).Append('\n').Append('\t', level);
                    break;
                case '}' or ']':
                    level = Math.Max(0, level - 1);
                    builder.Append('\n').Append('\t', level).Append(c);
                    break;
                case ',':
                    builder.Append(c).Append('\n').Append('\t', level);
                    break;
                case ':':
                    builder.Append(": ");
                    break;
                default:
                    builder.Append(c);
                    break;
            }
        }
        return builder.ToString();
    }

    /// <summary>Whether the whole text is a JSON number: -?(0|[1-9][0-9]*)(\.[0-9]+)?([eE][+-]?[0-9]+)?</summary>
    public static bool IsValidJsonNumber(string? val) => val is not null && IsValidJsonNumber(val.AsSpan());

    internal static bool IsValidJsonNumber(ReadOnlySpan<char> val)
    {
        if (val.IsEmpty)
            return false;
        var i = 0;
        var n = val.Length;
        if (val[i] == '-' && ++i == n)
            return false;
        if (val[i] == '0')
            i++;
        else if (val[i] is >= '1' and <= '9')
            while (i < n && char.IsAsciiDigit(val[i]))
                i++;
        else
            return false;
        if (i < n && val[i] == '.')
        {
            if (++i == n || !char.IsAsciiDigit(val[i]))
                return false;
            while (i < n && char.IsAsciiDigit(val[i]))
                i++;
        }
        if (i < n && val[i] is 'e' or 'E')
        {
            if (++i < n && val[i] is '+' or '-')
                i++;
            if (i == n || !char.IsAsciiDigit(val[i]))
                return false;
            while (i < n && char.IsAsciiDigit(val[i]))
                i++;
        }
        return i == n;
    }
}
