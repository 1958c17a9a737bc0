/*
 * Opens chests that are granted as rewards, from a chest list kept as JSON in title data. Register
 * puts Open and a soft-currency lookup into static members of the reward and mystery reward code,
 * and gives Check the title data to validate. Both hooks go through Find, which reads and parses
 * the title data on each call. Open draws an amount for each content, counts mission progress and
 * passes the drawn entries to RewardGrant.Apply.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Server.Features.LiveOps;
using Server.Features.MysteryRewards;
using Server.Features.Rewards;
using Server.Functions;

namespace Server.Features.Chests;

/// <summary>One part of a chest's contents: a reward type and name with an amount drawn in [min, max].</summary>
public sealed class ChestContent
{
    [JsonPropertyName("rewardType")] public string RewardType { get; set; } = "";

    [JsonPropertyName("name")] public string Name { get; set; } = "";

    [JsonPropertyName("min")] public int Min { get; set; }

    [JsonPropertyName("max")] public int Max { get; set; }
}

public sealed class LiveOpsChest
{
    [JsonPropertyName("chestId")] public string ChestId { get; set; } = "";

    [JsonPropertyName("contents")] public List<ChestContent> Contents { get; set; } = [];
}

/// <summary>The title data "LiveOpsChests": the chests live-ops rewards grant and what each holds.</summary>
public sealed class LiveOpsChestsConfig
{
    public const string TitleDataKey = "LiveOpsChests";

    [JsonPropertyName("chests")] public List<LiveOpsChest> Chests { get; set; } = [];
}

/// <summary>
/// The chests live-ops rewards grant ("Chest" entries of the battle pass, daily rewards, missions and mystery
/// rewards): opened at once, the chest listed with its drawn contents after it, each content granted in the same
/// call, and counted as an opened chest for the missions.
/// </summary>
public sealed class LiveOpsChestsModule : IServerModule
{
    public string Name => "LiveOpsChests";

    public void Register(ModuleBuilder module)
    {
        RewardGrant.Chest = Open;
        // Gives the largest Max among the chest's soft-currency contents, not their sum: entries
        // with 100 and 250 give 250. The cast to long? makes Max() return null instead of throwing
        // when no content matches; an unknown chest also gives null.
        MysteryRewardsModule.ChestCoins = (context, chestId) => Find(context, chestId)?.Contents
            .Where(c => c.RewardType == RewardEntry.Currency && c.Name == Currencies.Wallet.SoftCurrency).Select(c => (long?)c.Max).Max();
        module.TitleData(LiveOpsChestsConfig.TitleDataKey, Check);
    }

    /// <summary>
    /// Missing title data, a JSON null and an unknown id all come back as null, so callers decide
    /// whether that is an error.
    /// </summary>
    private static LiveOpsChest? Find(FunctionContext context, string chestId) =>
        (context.GetTitleData([LiveOpsChestsConfig.TitleDataKey]).TryGetValue(LiveOpsChestsConfig.TitleDataKey, out var text)
            ? JsonSerializer.Deserialize<LiveOpsChestsConfig>(text)
            : null)?.Chests.FirstOrDefault(c => c.ChestId == chestId);

    private static IReadOnlyList<RewardEntry> Open(FunctionContext context, RewardEntry chest, string source)
    {
        // Throws before anything is counted or granted. A null name is looked up as "", which
        // Check refuses as a chest id.
        var definition = Find(context, chest.Name ?? "") ?? throw new InvalidOperationException($"The chest '{chest.Name}' is not in \"{LiveOpsChestsConfig.TitleDataKey}\".");
        var contents = new List<RewardEntry>();
        for (var copy = 0; copy < chest.Count; copy++)
        {
            // The copy number goes into the draw so that the chests opened in one call are told
            // apart.
            var random = SeededDraw.For(context, "chest/" + definition.ChestId, context.Now.Ticks, copy.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The + 1 lets Max itself be drawn: Min 5 and Max 7 call Next(5, 8), giving 5, 6 or 7.
            foreach (var content in definition.Contents)
                contents.Add(new RewardEntry { RewardType = content.RewardType, Name = content.Name, Count = random.Next(content.Min, content.Max + 1) });
        }
        MissionProgress.Count(context, MissionProgress.OpenChests, null, chest.Count);
        return RewardGrant.Apply(context, contents, source);
    }

    /// <summary>
    /// Returns null for acceptable data, otherwise text that says what is wrong, with the path of
    /// the chest or content where there is one. An absent value is accepted.
    /// </summary>
    private static string? Check(string? value)
    {
        if (value == null)
            return null;
        try
        {
            var config = JsonSerializer.Deserialize<LiveOpsChestsConfig>(value);
            if (config is null)
                return "is not a chests list";
            for (var i = 0; i < config.Chests.Count; i++)
            {
                var chest = config.Chests[i];
                // Compares with earlier chests only, so the later one of a duplicate pair is
                // reported.
                if (string.IsNullOrEmpty(chest.ChestId) || config.Chests.Take(i).Any(c => c.ChestId == chest.ChestId))
                    return $"chests[{i}].chestId: is empty or used twice";
                for (var j = 0; j < chest.Contents.Count; j++)
                {
                    var content = chest.Contents[j];
                    if (content.RewardType == RewardEntry.Chest)
                        return $"chests[{i}].contents[{j}].rewardType: a chest holds no chest";
                    if (content.Min < 0 || content.Max < content.Min)
                        return $"chests[{i}].contents[{j}]: min must be at least 0 and max at least min";
                    // Min stands in as the count because it is the smallest amount Open can draw.
                    if (RewardEntry.Check(new RewardEntry { RewardType = content.RewardType, Name = content.Name, Count = content.Min }) is { } error)
                        return $"chests[{i}].contents[{j}].{error}";
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"is not a chests list: {e.Message}";
        }
    }
}
