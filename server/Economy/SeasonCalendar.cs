using System.Globalization;
using System.Text.Json.Serialization;
using Server.Functions;

namespace Server.Economy;

/// <summary>The season running at a moment: its id, when it started and when it ends (UTC).</summary>
public readonly record struct Season(int Id, DateTime Start, DateTime End);

/// <summary>
/// The season clock of the title data "SeasonsConfig": the season id counts whole seasons since the first season's
/// start (before it, the first season runs). Every feature whose records follow the season reads it here; the Seasons
/// module checks the key and serves the rest of it (tiers, score limit).
/// </summary>
public class SeasonCalendar
{
    public const string TitleDataKey = "SeasonsConfig";

    [JsonPropertyName("firstSeasonStart")] public string FirstSeasonStart { get; set; } = "";

    [JsonPropertyName("seasonLengthDays")] public int SeasonLengthDays { get; set; }

    [JsonPropertyName("firstSeasonId")] public int FirstSeasonId { get; set; } = 1;

    [JsonIgnore] public DateTime Start => DateTime.Parse(FirstSeasonStart, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);

    /// <summary>The season at <paramref name="now"/>; season 0 ending never when no seasons are configured.</summary>
    public static Season At(SeasonCalendar? calendar, DateTime now)
    {
        if (calendar is null || calendar.SeasonLengthDays <= 0)
            return new Season(0, DateTime.MinValue, DateTime.MaxValue);
        var start = calendar.Start;
        var length = TimeSpan.FromDays(calendar.SeasonLengthDays);
        var index = now < start ? 0 : (int)((now - start).Ticks / length.Ticks);
        var seasonStart = start + index * length;
        return new Season(calendar.FirstSeasonId + index, seasonStart, seasonStart + length);
    }

    /// <summary>The season at the server's now.</summary>
    public static Season Current(FunctionContext context) => At(TitleRecords.Read<SeasonCalendar>(context, TitleDataKey), context.Now);
}
