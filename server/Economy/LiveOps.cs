using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Functions;

namespace Server.Economy;

/// <summary>The server-only limits of the live-ops features: title data "LiveOpsRules".</summary>
public sealed class LiveOpsRules
{
    public const string TitleDataKey = "LiveOpsRules";

    [JsonPropertyName("battlePassAdRefreshesPerDay")] public int BattlePassAdRefreshesPerDay { get; set; } = 3;

    [JsonPropertyName("missionRerollsPerSlotPerDay")] public int MissionRerollsPerSlotPerDay { get; set; } = 1;

    public static LiveOpsRules Read(FunctionContext context) => TitleRecords.Read<LiveOpsRules>(context, TitleDataKey) ?? new LiveOpsRules();

    public static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var rules = JsonSerializer.Deserialize<LiveOpsRules>(value, EconomyJson.Options);
            if (rules is null)
                return "is not a live-ops rules record";
            if (rules.BattlePassAdRefreshesPerDay < 0)
                return "battlePassAdRefreshesPerDay: must not be negative";
            if (rules.MissionRerollsPerSlotPerDay < 0)
                return "missionRerollsPerSlotPerDay: must not be negative";
            return null;
        }
        catch (JsonException e)
        {
            return $"is not a live-ops rules record: {e.Message}";
        }
    }
}

/// <summary>The live-ops calendar: days start at 12:00 UTC, weeks on Monday 12:00 UTC.</summary>
public static class LiveOpsClock
{
    public const int ResetHourUtc = 12;
    public const int StartOffsetSeconds = ResetHourUtc * 3600;

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // 1970-01-05 was a Monday.
    private static readonly DateTime FirstWeekStart = new(1970, 1, 5, ResetHourUtc, 0, 0, DateTimeKind.Utc);

    /// <summary>Whole live-ops days since the epoch: the day that started at the last 12:00 UTC.</summary>
    public static long Day(DateTime now) => (long)Math.Floor(((now - Epoch).TotalSeconds - StartOffsetSeconds) / 86400);

    public static DateTime DayStart(long day) => Epoch.AddSeconds(day * 86400L + StartOffsetSeconds);

    public static DateTime DayEnd(long day) => DayStart(day + 1);

    public static long Week(DateTime now) => (long)Math.Floor((now - FirstWeekStart).TotalDays / 7);

    public static DateTime WeekStart(long week) => FirstWeekStart.AddDays(week * 7);

    public static DateTime WeekEnd(long week) => WeekStart(week + 1);
}

/// <summary>
/// Draws that must come out the same however often they are read: a generator seeded by SHA-256 of the database's
/// secret, the player, the feature, the period and the slot, so a read writes nothing and acting on it later finds
/// the same record.
/// </summary>
public static class SeededDraw
{
    public const string SecretSetting = "liveOpsSecret";

    public static Random For(FunctionContext context, string feature, long period, string slot)
    {
        var text = string.Join("/", context.SharedSecret(SecretSetting), context.PlayFabId, feature, period.ToString(CultureInfo.InvariantCulture), slot);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        return new Random(BitConverter.ToInt32(hash, 0));
    }

    /// <summary>An index drawn by weights (none negative); -1 when every weight is 0.</summary>
    public static int Weighted(Random random, IReadOnlyList<int> weights)
    {
        long total = 0;
        foreach (var weight in weights)
            total += Math.Max(0, weight);
        if (total <= 0)
            return -1;
        var pick = random.NextInt64(total);
        for (var i = 0; i < weights.Count; i++)
        {
            pick -= Math.Max(0, weights[i]);
            if (pick < 0)
                return i;
        }
        return weights.Count - 1;
    }
}

/// <summary>Reading live-ops arguments: a missing or mistyped key, or one out of range, fails with "InvalidArgument" naming it.</summary>
public static class LiveOpsArgs
{
    public const string InvalidArgument = "InvalidArgument";

    public static FunctionOutcome Invalid(string key, string why) => FunctionOutcome.Fail(InvalidArgument, $"\"{key}\" {why}");

    public static bool TryInt(FunctionContext context, string key, int min, int max, out int value, out FunctionOutcome? failure)
    {
        value = 0;
        failure = null;
        if (context.Parameters.ValueKind != JsonValueKind.Object || !context.Parameters.TryGetProperty(key, out var element))
            failure = Invalid(key, "is missing");
        else if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out value))
            failure = Invalid(key, "must be a whole number");
        else if (value < min || value > max)
            failure = Invalid(key, $"must be from {min} to {max}");
        return failure is null;
    }

    public static bool TryBool(FunctionContext context, string key, out bool value, out FunctionOutcome? failure)
    {
        value = false;
        failure = null;
        if (context.Parameters.ValueKind != JsonValueKind.Object || !context.Parameters.TryGetProperty(key, out var element))
            failure = Invalid(key, "is missing");
        else if (element.ValueKind is JsonValueKind.True or JsonValueKind.False)
            value = element.GetBoolean();
        else
            failure = Invalid(key, "must be true or false");
        return failure is null;
    }

    public static bool TryText(FunctionContext context, string key, int maxLength, out string value, out FunctionOutcome? failure)
    {
        value = "";
        failure = null;
        if (context.Parameters.ValueKind != JsonValueKind.Object || !context.Parameters.TryGetProperty(key, out var element))
            failure = Invalid(key, "is missing");
        else if (element.ValueKind != JsonValueKind.String)
            failure = Invalid(key, "must be text");
        else if ((value = element.GetString()!).Length is 0 || value.Length > maxLength)
            failure = Invalid(key, $"must be 1 to {maxLength} characters");
        return failure is null;
    }
}
