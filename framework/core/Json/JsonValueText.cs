using System.Globalization;

namespace Veltrane.Serialization.Json;

/// <summary>Invariant texts of scalar values: shortest round-trip numbers, round-trip date-times, constant time spans.</summary>
internal static class JsonValueText
{
    public static string Of(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        char c => ((int)c).ToString(CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        DateTime dt => dt.ToString("O", CultureInfo.InvariantCulture),
        TimeSpan ts => ts.ToString("c", CultureInfo.InvariantCulture),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => JsonEscaping.Escape(value.ToString()),
    };

    /// <summary>NaN and the infinities have no bare JSON form.</summary>
    public static bool NeedsQuotes(object value) =>
        value is float f && !float.IsFinite(f) || value is double d && !double.IsFinite(d);
}
