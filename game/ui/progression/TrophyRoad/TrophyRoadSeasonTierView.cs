using System.Globalization;
using Runtime.UI;
using Tarvik.Backend.Seasons;
using UI.Sprites;
using Veltrane;

namespace UI.Progression;

/// <summary>A season tier on the road: its emblem, name and required score; only the player's current tier carries
/// the collected mark and the season-reward note.</summary>
public sealed class TrophyRoadSeasonTierView : TrophyRoadRewardView
{
    public Label? tierRequirementsLabel;
    public Runtime.Scenes.GameObject? seasonRewardInfo;

    [NonSerialized] private ISeasonsService? seasonsService;
    [NonSerialized] private bool currentHighestTier;

    public override void SetData(TrophyRoadRewardData entry, bool locked)
    {
        trophyRewardData = entry;
        var seasons = seasonsService ??= Core.GetService<ISeasonsService>();
        if (seasons?.GetTierData(entry.seasonTierName) is not { } tier)
            return;
        nameLabel?.Text.SetLocalizedStringKey(tier.TierName);
        if (rewardImage is { IsAlive: true } image)
            image.Sprite = SpritesProvider.Shared.GetSeasonsSprite(tier.TierIcon);
        if (tierRequirementsLabel is { IsAlive: true } requirement)
            requirement.Text = tier.RequiredScore.ToString(CultureInfo.InvariantCulture) + "+";
        currentHighestTier = seasons.GetTierDataByScore(seasons.GetSeasonScore())?.TierId == tier.TierId;
        seasonRewardInfo?.SetActive(currentHighestTier);
    }

    public override bool IsCollectedMarkEnabled() => currentHighestTier;
}

/// <summary>An arena unlock on the road, drawn by the arena card the new-arena popup also shows.</summary>
public sealed class TrophyRoadArenaEntryView : TrophyRoadRewardView
{
    public TrophyRoadArenaView? arenaCard;

    public override void SetData(TrophyRoadRewardData entry, bool locked)
    {
        trophyRewardData = entry;
        if (arenaCard is not { IsAlive: true } card)
            return;
        card.locked = locked;
        card.SetSimpleArenaInfoData(entry.unlockedArenaName, entry.venueId);
    }
}
