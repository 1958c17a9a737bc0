/*
 * Answers whether a feature is open to the player by comparing a match count with that feature's
 * threshold in TutorialConfig. Most gates use PlayedMatchesInTotal, which the class's other part
 * sums from the per-arena counts; the victory chest and battle pass gates use the server profile's
 * count instead. Nothing is remembered between calls, so an answer follows the current count and
 * configuration.
 */
namespace Project.Services;

// The feature gates: played matches (the local total, or the server's count where named) against the thresholds.
public partial class UserSaveDataService
{
    /// <summary>
    /// The threshold itself counts as reached: with 5 required, 4 matches give false and 5 give
    /// true. The total is a stored sum, so a changed arena count shows here only after
    /// RefreshPlayedMatchesInTotal, which AddMatchOnArena calls.
    /// </summary>
    public bool CanShowTrophyRoad() => PlayedMatchesInTotal >= TutorialConfig.MatchesRequiredForTrophyRoad;

    public bool CanShowInventory() => PlayedMatchesInTotal >= TutorialConfig.MatchesRequiredForInventory;

    public bool CanShowShop() => PlayedMatchesInTotal >= TutorialConfig.MatchesRequiredForShop;

    /// <summary>
    /// Has its own threshold and does not consult CanShowShop, so the configured numbers alone
    /// decide which of the two opens first.
    /// </summary>
    public bool CanShowShopNotification() => PlayedMatchesInTotal >= TutorialConfig.MatchesRequiredForShopNotifications;

    public bool CanShowFreeRewards() => PlayedMatchesInTotal >= TutorialConfig.MatchesRequiredForFreeRewards;

    public bool CanShowLeaderboardsButton() => PlayedMatchesInTotal >= TutorialConfig.MatchesRequiredForLeaderboards;

    public bool CanShowDailyMissionsButton() => PlayedMatchesInTotal >= TutorialConfig.MatchesRequiredForDailyMissions;

    public bool CanShowLeaguesButton() => PlayedMatchesInTotal >= TutorialConfig.MatchesRequiredForLeagues;

    public bool CanShowAutoPremiumPassPopup() => PlayedMatchesInTotal >= TutorialConfig.MatchesRequiredForAutoPremiumPassPopup;

    public bool CanRandomBotVanities() => PlayedMatchesInTotal >= TutorialConfig.MatchesRequiredForRandomVanities;

    public bool CanShowChangeCollisonsButton() => PlayedMatchesInTotal >= TutorialConfig.MatchesRequiredForChangeCollisions;

    public bool CanShowTarvikCrossPromoPlacements() => PlayedMatchesInTotal >= TutorialConfig.MatchesRequiredForTarvikCrossPromoPlacements;

    public bool CanShowEmbeddedSquare() => PlayedMatchesInTotal >= TutorialConfig.MatchesRequiredForEmbeddedSquare;

    /// <summary>
    /// Before the data has loaded the local total is 0, so this is true then only if the default
    /// threshold is 0 or less.
    /// </summary>
    public bool CanShowSpecialOffers() => PlayedMatchesInTotal >= TutorialConfig.MatchesRequiredForSpecialOffers;

    /// <summary>By the server's count of matches.</summary>
    public bool CanShowVictoryChestWindow() => PlayedMatchesInTotalProfileData >= TutorialConfig.MatchesRequiredForVictoryAndSupportChest;

    /// <summary>By the server's count of matches plus <paramref name="playedMatchesOffset"/>.</summary>
    public bool CanShowBattlePassButton(int playedMatchesOffset) =>
        PlayedMatchesInTotalProfileData + playedMatchesOffset >= TutorialConfig.MatchesRequiredForBattlePass;
}
