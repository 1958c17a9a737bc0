using System.Globalization;
using Veltrane;

namespace Tarvik.Backend;

/// <summary>The text dates of the live-ops records: ISO 8601 as UTC, whatever the machine's time zone.</summary>
public static class LiveOpsDates
{
    /// <summary>The date as UTC; unreadable text is logged with its field and read as the earliest date.</summary>
    public static DateTime ReadUtc(string? text, string field, string tag)
    {
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var date))
            return date;
        Log.Error($"[{tag}] {field} '{text}' is not a date; taken as the earliest date.");
        return DateTime.MinValue;
    }
}
