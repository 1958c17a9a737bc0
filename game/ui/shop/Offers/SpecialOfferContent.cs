using Tarvik.Backend;
using UI.Chests;

namespace UI.Windows;

/// <summary>
/// An offer's rewards sorted for its card: duplicates folded (on copies, so the offer's definition, shared by every
/// card and by the service, keeps its list), then split into the kinds the three content layouts draw.
/// </summary>
public sealed class SpecialOfferContent
{
    public List<RewardData> Emotes { get; } = new();

    public List<RewardData> Currencies { get; } = new();

    /// <summary>"Item", "Set" and "Character" entries: the card grid's.</summary>
    public List<RewardData> Cards { get; } = new();

    /// <summary>"Chest" entries that name a known chest.</summary>
    public List<RewardData> Chests { get; } = new();

    public List<RewardData> Cosmetics { get; } = new();

    /// <summary>Every folded entry, in the offer's order.</summary>
    public List<RewardData> Folded { get; } = new();

    /// <summary>Copies of <paramref name="rewards"/>, each later entry of an earlier one's name and type added to it and dropped.</summary>
    public static List<RewardData> Fold(IEnumerable<RewardData?>? rewards)
    {
        var folded = new List<RewardData>();
        foreach (var reward in rewards ?? [])
        {
            if (reward is null)
                continue;
            var earlier = folded.FirstOrDefault(r => r.name == reward.name && r.rewardType == reward.rewardType);
            if (earlier is not null)
                earlier.count += reward.count;
            else
                folded.Add(new RewardData(reward.rewardType, reward.name, reward.count));
        }
        return folded;
    }

    /// <summary>Folds and sorts; <paramref name="isChest"/> tells a known chest (the chests' configuration by default).</summary>
    public static SpecialOfferContent Sort(IEnumerable<RewardData?>? rewards, Func<string, bool>? isChest = null)
    {
        isChest ??= name => ChestsUtils.GetChestData(name) is not null;
        var content = new SpecialOfferContent();
        foreach (var reward in Fold(rewards))
        {
            content.Folded.Add(reward);
            switch (reward.rewardType)
            {
                case "Emote":
                    content.Emotes.Add(reward);
                    break;
                case "Currency":
                    content.Currencies.Add(reward);
                    break;
                case "Item" or "Set" or "Character":
                    content.Cards.Add(reward);
                    break;
                case "Chest" when isChest(reward.name ?? ""):
                    content.Chests.Add(reward);
                    break;
                case "Vanity":
                    content.Cosmetics.Add(reward);
                    break;
            }
        }
        return content;
    }

    /// <summary>With cards: what the item-with-cards layout shows beside the grid (everything folded but the cards).</summary>
    public List<RewardData> WithoutCards() => Folded.Where(r => !Cards.Contains(r)).ToList();

    /// <summary>Without cards: the row of items, currencies then chests.</summary>
    public List<RewardData> RowItems() => Currencies.Concat(Chests).ToList();
}
