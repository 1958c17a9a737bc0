using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Economy;

namespace Server.Features.League;

/// <summary>One tier of the weekly league, with the game's field names.</summary>
public sealed class LeagueTier
{
    [JsonPropertyName("Id")] public int Id { get; set; }

    [JsonPropertyName("LocaleKey")] public string LocaleKey { get; set; } = "";

    /// <summary>The extra share of cards every chest of a player of the tier holds.</summary>
    [JsonPropertyName("CardsBonus")] public float CardsBonus { get; set; }
}

/// <summary>A zone of a group's final ranking and the tiers it moves its players by.</summary>
public sealed class LeaguePromotionRange
{
    [JsonPropertyName("FromPos")] public int FromPos { get; set; }

    [JsonPropertyName("ToPos")] public int ToPos { get; set; }

    [JsonPropertyName("MinPoints")] public long MinPoints { get; set; }

    [JsonPropertyName("TierChange")] public int TierChange { get; set; }
}

/// <summary>The chest the final positions <see cref="StartPos"/> to <see cref="EndPos"/> earn.</summary>
public sealed class LeagueRewardRange
{
    [JsonPropertyName("StartPos")] public int StartPos { get; set; }

    [JsonPropertyName("EndPos")] public int EndPos { get; set; }

    [JsonPropertyName("Chest")] public string Chest { get; set; } = "";
}

/// <summary>The title data "LeagueConfig" (the game's node "PlayFabLeagueConfig"): the weekly calendar, the groups, the
/// points a match place earns, the tiers, the zones of a group's end and its chests, and the bots filling the groups.</summary>
public sealed class LeagueConfig
{
    public const string TitleDataKey = "LeagueConfig";

    [JsonPropertyName("firstLeagueStart")] public string FirstLeagueStart { get; set; } = "";

    [JsonPropertyName("leagueHoursInterval")] public double LeagueHoursInterval { get; set; } = 168;

    [JsonPropertyName("matchesRequired")] public int MatchesRequired { get; set; } = 2;

    [JsonPropertyName("groupSize")] public int GroupSize { get; set; } = 100;

    [JsonPropertyName("pointsByPlace")] public List<int> PointsByPlace { get; set; } = [];

    [JsonPropertyName("tiers")] public List<LeagueTier> Tiers { get; set; } = [];

    [JsonPropertyName("promotionRanges")] public List<LeaguePromotionRange> PromotionRanges { get; set; } = [];

    [JsonPropertyName("rewardRanges")] public List<LeagueRewardRange> RewardRanges { get; set; } = [];

    [JsonPropertyName("botNames")] public List<string> BotNames { get; set; } = [];

    [JsonPropertyName("botPointsPerDay")] public List<int> BotPointsPerDay { get; set; } = [];

    [JsonIgnore] public DateTime Start => IsoDate.TryRead(FirstLeagueStart, out var start) ? start : DateTime.UnixEpoch;

    [JsonIgnore] public TimeSpan Interval => TimeSpan.FromHours(LeagueHoursInterval);

    /// <summary>The league running at <paramref name="now"/>: 1 until the first one ends.</summary>
    public int LeagueAt(DateTime now) => now < Start ? 1 : (int)((now - Start).Ticks / Interval.Ticks) + 1;

    public DateTime LeagueStart(int league) => Start + (league - 1) * Interval;

    public DateTime LeagueEnd(int league) => LeagueStart(league + 1);

    /// <summary>Null when the value is fit, else what is wrong, naming the member.</summary>
    public static string? Check(string? value, string? chests, bool checkChests)
    {
        if (value == null)
            return null;
        LeagueConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<LeagueConfig>(value, TitleDataJson.Options);
        }
        catch (JsonException e)
        {
            return $"is not a league configuration: {e.Message}";
        }
        if (config is null)
            return "is not a league configuration";
        if (!IsoDate.TryRead(config.FirstLeagueStart, out _))
            return $"firstLeagueStart: '{config.FirstLeagueStart}' is not an ISO 8601 UTC date";
        if (!(config.LeagueHoursInterval >= 1))
            return "leagueHoursInterval: must be 1 or more";
        if (config.MatchesRequired < 0)
            return "matchesRequired: must not be negative";
        if (config.GroupSize is < 1 or > 1000)
            return "groupSize: must be 1 to 1000";
        if (config.PointsByPlace.Count == 0 || config.PointsByPlace.Any(p => p < 0))
            return "pointsByPlace: needs at least one place, none negative";
        if (config.Tiers.Count == 0)
            return "tiers: needs at least one tier";
        for (var i = 0; i < config.Tiers.Count; i++)
        {
            if (config.Tiers[i].Id != i)
                return $"tiers[{i}].Id: must be {i} (tiers are numbered 0 to n-1 in order)";
            if (!(config.Tiers[i].CardsBonus >= 0 && config.Tiers[i].CardsBonus <= 10))
                return $"tiers[{i}].CardsBonus: must be 0 to 10";
        }
        for (var i = 0; i < config.PromotionRanges.Count; i++)
        {
            var range = config.PromotionRanges[i];
            if (!InGroup(config, range.FromPos) || !InGroup(config, range.ToPos) || range.FromPos > range.ToPos)
                return $"promotionRanges[{i}]: FromPos {range.FromPos} to ToPos {range.ToPos} must lie in 0 to {config.GroupSize - 1}, in order";
            if (i > 0 && range.TierChange >= config.PromotionRanges[i - 1].TierChange)
                return $"promotionRanges[{i}].TierChange: ranges must come in descending TierChange";
        }
        // Without a catalogue no chest can be granted at all; a claim then fails and writes nothing.
        var catalogue = ChestsCatalogue.Parse(chests);
        for (var i = 0; i < config.RewardRanges.Count; i++)
        {
            var range = config.RewardRanges[i];
            if (!InGroup(config, range.StartPos) || !InGroup(config, range.EndPos) || range.StartPos > range.EndPos)
                return $"rewardRanges[{i}]: StartPos {range.StartPos} to EndPos {range.EndPos} must lie in 0 to {config.GroupSize - 1}, in order";
            if (checkChests && catalogue is not null && !catalogue.Knows(range.Chest))
                return $"rewardRanges[{i}].Chest: '{range.Chest}' is not a chest of \"{ChestsCatalogue.TitleDataKey}\"";
        }
        if (config.BotNames.Count == 0 || config.BotNames.Any(string.IsNullOrWhiteSpace))
            return "botNames: needs at least one name, none empty";
        if (config.BotPointsPerDay.Count != 2 || config.BotPointsPerDay[0] < 0 || config.BotPointsPerDay[1] < config.BotPointsPerDay[0])
            return "botPointsPerDay: must be [least, most] with 0 <= least <= most";
        return null;
    }

    private static bool InGroup(LeagueConfig config, int position) => position >= 0 && position < config.GroupSize;
}
