using Server.Functions;

namespace Server.Economy;

/// <summary>
/// Applies a list of rewards in the calling function's transaction and returns what was granted, currencies and
/// tokens with their counts before and after. Each reward goes to the module that registered its kind
/// (<see cref="EconomyHandlers.KindOf"/>): currencies to the wallet, the battle pass's experience and premium track,
/// the weekly tokens, the wheel's tokens, the mystery cards, chests (listed as their contents, in their place), items,
/// cosmetics.
/// </summary>
public static class RewardGrant
{
    /// <param name="keepChestEntries">List a chest before its contents, all under <paramref name="source"/> (a video's
    /// prize, which the game finds by that source), instead of its contents in its place under the chest's id.</param>
    public static List<RewardEntry> Apply(FunctionContext context, IEnumerable<RewardEntry> rewards, string source, bool keepChestEntries = false)
    {
        var granted = new List<RewardEntry>();
        foreach (var reward in rewards)
        {
            var entry = reward.Copy();
            entry.Source = source;
            if (entry.Count < 0)
                throw new InvalidOperationException($"A reward of {entry} cannot be granted: its count is negative.");
            var kind = context.Economy.KindOf(entry)
                ?? throw new InvalidOperationException($"A reward of {entry} cannot be granted: no feature keeps that kind.");
            var step = new GrantedReward(entry, source);
            kind(context, step);
            if (!step.ReplacedByContents || keepChestEntries)
                granted.Add(entry);
            if (keepChestEntries)
                foreach (var content in step.Contents)
                    content.Source = source;
            granted.AddRange(step.Contents);
        }
        return granted;
    }
}
