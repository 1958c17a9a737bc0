/*
 * Holds one reward as JSON data and tells whether such an entry can be granted. CheckAll walks a
 * list and hands each entry to Check, which tests type, count and name in that order; both return
 * null for success or the text of the first error, and neither changes the entry. The string
 * constants are the exact values matched in the data, so changing one changes which stored entries
 * pass.
 */
using System.Text.Json.Serialization;

namespace Server.Economy;

/// <summary>One reward as title data holds it and the game's <c>RewardData</c> reads it; the two counts are filled
/// when currencies and tokens are granted.</summary>
public sealed class RewardEntry
{
    public const string Currency = "Currency";
    public const string Token = "Token";
    public const string Chest = "Chest";
    public const string Item = "Item";
    public const string Vanity = "Vanity";
    public const string BattlePassToken = "BattlePass";
    public const string DailyMissionToken = "DailyMission";
    public const string PremiumPass = "premiumPass";
    public const string LuckyWheelToken = "LuckyWheel";
    public const string LuckyWheelPremiumToken = "LuckyWheelPremium";
    public const string MysteryRewardCard = "mysteryReward";
    public const string ExtraGoldCard = "extraGold";

    public static IReadOnlyList<string> Types { get; } = [Currency, Token, Chest, Item, Vanity];

    [JsonPropertyName("rewardType")] public string? RewardType { get; set; }

    [JsonPropertyName("name")] public string? Name { get; set; }

    [JsonPropertyName("count")] public int Count { get; set; }

    [JsonPropertyName("source")] [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? Source { get; set; }

    /// <summary>
    /// Left out of the JSON when 0: a grant taking a balance from 0 to 50 writes only
    /// "countAfterAdd".
    /// </summary>
    [JsonPropertyName("countBeforeAdd")] [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] public long CountBeforeAdd { get; set; }

    [JsonPropertyName("countAfterAdd")] [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)] public long CountAfterAdd { get; set; }

    /// <summary>
    /// The two balance counts are not carried over, so a copy starts with both at 0.
    /// </summary>
    public RewardEntry Copy() => new() { RewardType = RewardType, Name = Name, Count = Count, Source = Source };

    public override string ToString() => $"{RewardType}/{Name} x{Count}";

    /// <summary>Null when the entry can be granted, else the member that is wrong and why ("rewardType: ...").</summary>
    public static string? Check(RewardEntry entry)
    {
        // The match is case-sensitive, so "currency" is refused; a null type fails here too.
        if (entry.RewardType is not { } type || !Types.Contains(type, StringComparer.Ordinal))
            return $"rewardType: '{entry.RewardType}' is not a reward type; the types are {string.Join(", ", Types)}";
        // A count of 0 passes.
        if (entry.Count < 0)
            return $"count: {entry.Count} is negative";
        if (string.IsNullOrEmpty(entry.Name))
            return "name: is empty";
        // Only currency and token names are looked up; for the other types any non-empty name
        // passes.
        if (type == Currency && !Wallet.IsCurrency(entry.Name))
            return $"name: '{entry.Name}' is not a currency; the currencies are {string.Join(", ", Wallet.Codes)}";
        // A new token must be added to both this pattern and the message below.
        if (type == Token && entry.Name is not (BattlePassToken or DailyMissionToken or MysteryRewardCard or ExtraGoldCard or PremiumPass or LuckyWheelToken or LuckyWheelPremiumToken))
            return $"name: '{entry.Name}' is not a token; the tokens are {BattlePassToken}, {DailyMissionToken}, {MysteryRewardCard}, {ExtraGoldCard}, {PremiumPass}, {LuckyWheelToken}, {LuckyWheelPremiumToken}";
        return null;
    }

    /// <summary>Checks a list, naming the first bad entry by <paramref name="path"/>[i].</summary>
    public static string? CheckAll(IReadOnlyList<RewardEntry>? entries, string path)
    {
        // A null or empty list passes.
        for (var i = 0; entries != null && i < entries.Count; i++)
        {
            // Check reads the entry's members, so a null entry has to be caught first.
            if (entries[i] is null)
                return $"{path}[{i}]: is null";
            // With path "rewards", a count of -1 in the third entry gives "rewards[2].count: -1 is
            // negative".
            if (Check(entries[i]) is { } error)
                return $"{path}[{i}].{error}";
        }
        return null;
    }
}
