using System.Globalization;

namespace Utils;

/// <summary>The short texts of counters and timers: 12.35K, 2.5M, 02:05, 1d 5h.</summary>
public static class NumbersUtility
{
    private const string NoBreakSpace = "\u00A0";
    private static readonly string[] OneUnitFormats = ["{0:d}d", "{0:d}h", "{0:d}m", "{0:d}s"];
    private static readonly string[] TwoUnitFormats = ["{0:d}d" + NoBreakSpace + "{1:d}h", "{0:d}h" + NoBreakSpace + "{1:d}m", "{0:d}m" + NoBreakSpace + "{1:d}s"];
    private static readonly (float Scale, string Suffix)[] Units = [(0.001f, "K"), (0.000001f, "M"), (0.000000001f, "B")];

    /// <summary>Below 10,000 the number with thousands separators ("9,999"); from 10,000 on an abbreviation (<see cref="GetFormattedBigNumber"/>).</summary>
    public static string GetFormattedNumber(long number, bool allowRounding = true, bool tweenCounter = false) =>
        number < 10000 ? number.ToString("N0", CultureInfo.InvariantCulture) : GetFormattedBigNumber(number, allowRounding, tweenCounter);

    /// <summary>
    /// K, M or B with up to two decimals ("12.35K"); with <paramref name="tweenCounter"/> below a million always two
    /// ("12.00K"), so a running counter keeps its width. Without <paramref name="allowRounding"/> a number that is not
    /// a whole thousand is written in full.
    /// </summary>
    public static string GetFormattedBigNumber(long number, bool allowRounding, bool tweenCounter)
    {
        if (number % 1000 != 0 && !allowRounding)
            return number.ToString("N0", CultureInfo.InvariantCulture);
        float value = number;
        var unit = value < 1_000_000f ? 0 : value < 1_000_000_000f ? 1 : 2;
        while (true)
        {
            var format = unit == 2 ? "#,###.##" : unit == 0 && tweenCounter ? "0.00" : "#.##";
            var text = (value * Units[unit].Scale).ToString(format, CultureInfo.InvariantCulture);
            // 999,999 rounds to "1000K": that is 1M, and 999,999,999 is 1B.
            if (unit < 2 && double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture) >= 1000)
            {
                unit++;
                continue;
            }
            return text + Units[unit].Suffix;
        }
    }

    /// <summary>"mm:ss" of the whole seconds (truncated toward zero); a negative time shows 00:00 when <paramref name="clampToZero"/>.</summary>
    public static string GetFormattedTimer(float timeInSeconds, bool clampToZero = true)
    {
        var seconds = (int)timeInSeconds;
        if (clampToZero && seconds < 0)
            seconds = 0;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);
    }

    /// <summary>
    /// The largest non-zero unit of the span and the next one ("1d 5h", the two joined by a no-break space); the next
    /// unit is left out when it is zero unless <paramref name="reportZero"/>. The empty text for a zero span.
    /// </summary>
    public static string GetFormattedTimeLeft(TimeSpan span, bool reportZero)
    {
        Span<int> units = [span.Days, span.Hours, span.Minutes, span.Seconds];
        for (var i = 0; i < units.Length; i++)
        {
            if (units[i] == 0)
                continue;
            if (i + 1 < units.Length && (units[i + 1] != 0 || reportZero))
                return string.Format(CultureInfo.InvariantCulture, TwoUnitFormats[i], units[i], units[i + 1]);
            return string.Format(CultureInfo.InvariantCulture, OneUnitFormats[i], units[i]);
        }
        return "";
    }

    /// <summary>Whether the two spans agree in days, hours, minutes and seconds (fractions of a second ignored).</summary>
    public static bool TimeSpanEqualToSeconds(TimeSpan first, TimeSpan second) =>
        first.Days == second.Days && first.Hours == second.Hours && first.Minutes == second.Minutes && first.Seconds == second.Seconds;
}
