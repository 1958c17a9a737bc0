using Server.Features.BattlePass;
using Server.Features.Chests;
using Server.Features.Currencies;
using Server.Features.Inventory;
using Server.Features.LuckyWheel;
using Server.Features.Vanity;
using Server.Functions;

namespace Server.Features.Rewards;

/// <summary>
/// Applies a list of rewards in the calling function's transaction and returns what was granted, currencies and
/// tokens with their counts before and after: "Currency" to the wallet, "Token" "BattlePass" as experience, any
/// "premiumPass" switches the premium track on, "Token" "DailyMission" to the weekly tokens, "Token" "LuckyWheel"/"LuckyWheelPremium" to the wheel's tokens, the cards
/// "mysteryReward" and "extraGold" draw a pending mystery reward, "Item" to the inventory, "Vanity" to the outfit record.
/// </summary>
public static class RewardGrant
{
    /// <summary>Hooks of the features that own a reward kind, set as they register (missions, mystery rewards).</summary>
    internal static Func<FunctionContext, int, (long Before, long After)>? WeeklyTokens { get; set; }

    internal static Action<FunctionContext, string>? MysteryCard { get; set; }

    public static List<RewardEntry> Apply(FunctionContext context, IEnumerable<RewardEntry> rewards, string source)
    {
        var granted = new List<RewardEntry>();
        foreach (var reward in rewards)
        {
            var entry = reward.Copy();
            entry.Source = source;
            granted.Add(entry);
            if (entry.Count < 0)
                throw new InvalidOperationException($"A reward of {entry} cannot be granted: its count is negative.");
            if (entry.Name == RewardEntry.PremiumPass)
            {
                BattlePassModule.GrantPremium(context);
                continue;
            }
            switch (entry.RewardType)
            {
                case RewardEntry.Currency:
                    var change = Wallet.Credit(context, entry.Name!, entry.Count);
                    (entry.CountBeforeAdd, entry.CountAfterAdd) = (change.Before, change.After);
                    break;
                case RewardEntry.Token when entry.Name == RewardEntry.BattlePassToken:
                    var before = BattlePassModule.Current(context).Experience;
                    BattlePassModule.GrantExperience(context, entry.Count);
                    (entry.CountBeforeAdd, entry.CountAfterAdd) = (before, before + entry.Count);
                    break;
                case RewardEntry.Token when entry.Name == RewardEntry.DailyMissionToken:
                    if (WeeklyTokens is { } weekly)
                        (entry.CountBeforeAdd, entry.CountAfterAdd) = weekly(context, entry.Count);
                    break;
                case RewardEntry.Token when entry.Name is RewardEntry.MysteryRewardCard or RewardEntry.ExtraGoldCard:
                    MysteryCard?.Invoke(context, entry.Name);
                    break;
                case RewardEntry.Token when entry.Name is RewardEntry.LuckyWheelToken or RewardEntry.LuckyWheelPremiumToken:
                    (entry.CountBeforeAdd, entry.CountAfterAdd) = LuckyWheelModule.AddTokens(context, entry.Name, entry.Count);
                    break;
                case RewardEntry.Chest:
                    granted.AddRange(ChestsModule.OpenReward(context, entry, source));
                    break;
                case RewardEntry.Item:
                    AddItem(context, entry);
                    break;
                case RewardEntry.Vanity:
                    AddVanity(context, entry);
                    break;
                default:
                    throw new InvalidOperationException($"A reward of {entry} cannot be granted: no feature keeps that kind.");
            }
        }
        return granted;
    }

    private static void AddItem(FunctionContext context, RewardEntry entry) =>
        (entry.CountBeforeAdd, entry.CountAfterAdd) = InventoryModule.AddItem(context, entry.Name!, entry.Count);

    private static void AddVanity(FunctionContext context, RewardEntry entry) => VanityModule.AddOwned(context, entry.Name!);
}
