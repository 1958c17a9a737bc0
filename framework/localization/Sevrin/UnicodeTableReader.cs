/*
 * Parses white-space separated text tables into lookup data, either as a full array over the
 * 16-bit units through ReadRuns or as raw tokens that callers pair up themselves, with malformed
 * hex or unknown enum names ending in an exception.
 */
using System.Globalization;

namespace Veltrane.Localization.Sevrin;

/// <summary>Reads the generated tables: runs "first[-last] value" separated by white space.</summary>
internal static class UnicodeTableReader
{
    public static T[] ReadRuns<T>(string runs, T defaultValue, Func<string, T> parseValue)
    {
        var table = new T[0x10000];
        Array.Fill(table, defaultValue);
        var tokens = runs.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // Tokens go in pairs: "0041-005A L" writes L to the 26 slots 65 to 90. A later run
        // overwrites an earlier one, and slots no run covers keep the default.
        for (var i = 0; i + 1 < tokens.Length; i += 2)
        {
            var (first, last) = ReadRange(tokens[i]);
            var value = parseValue(tokens[i + 1]);
            for (var c = first; c <= last; c++)
                table[c] = value;
        }
        return table;
    }

    public static IEnumerable<string> Tokens(string text) => text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

    public static char ReadUnit(string hex) => (char)int.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);

    public static TEnum ReadEnum<TEnum>(string name) where TEnum : struct, Enum =>
        Enum.TryParse<TEnum>(name, ignoreCase: true, out var value)
            ? value
            : throw new InvalidDataException($"The generated Unicode tables hold the unknown {typeof(TEnum).Name} value '{name}'; run tools/unicode-data/generate.py again.");

    /// <summary>
    /// A single unit is a range whose ends are equal, both inclusive.
    /// </summary>
    private static (int First, int Last) ReadRange(string token)
    {
        var dash = token.IndexOf('-');
        return dash < 0 ? (ReadUnit(token), ReadUnit(token)) : (ReadUnit(token[..dash]), ReadUnit(token[(dash + 1)..]));
    }
}
