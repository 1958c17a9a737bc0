using System.Globalization;
using Veltrane;
using Veltrane.ServerTime;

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

    /// <summary>The server's time, or the device's clock (UTC) before the server's time is known or without its service.</summary>
    public static DateTime Now() => Core.GetService<ServerDateTimeService>()?.CurrentOrLocal ?? Veltrane.Platform.EngineBinding.Clock.GetUtcNow().UtcDateTime;
}
