using Runtime.Content;
using Tarvik.Backend.Inventory;
using Veltrane;

namespace Configs;

/// <summary>
/// The node "TutorialConfig": how many matches a player must have played before each menu feature is unlocked,
/// shown or allowed to notify (every gate answers count >= threshold).
/// </summary>
[Serializable]
[RegisteredType]
public class TutorialConfig : ConfigNode
{
    public const string ConfigKey = "TutorialConfig";

    public bool EnableSkipTutorialButton = true;
    public int TutorialPointsToAchieve = 30;
    public int MatchesRequiredForRandomVanities = 2;
    public int MatchesRequiredForFreeRewards = 2;
    public int MatchesRequiredForDailyRewards = 2;
    public int MatchesRequiredForTrophyRoad = 3;
    public int MatchesRequiredForBattlePass = 3;
    public int MatchesRequiredForMenuHuds = 2;
    public int MatchesRequiredForConsumables = 2;
    public int MatchesRequiredForLeaderboards = 2;
    public int MatchesRequiredForLeagues = 2;
    public int MatchesRequiredForLeagueEndNearPopup = 5;
    public int MatchesRequiredForShop = 3;
    public int MatchesRequiredForInventory = 3;
    public int MatchesRequiredForEvents = 10;
    public int MatchesRequiredForTarvik = 10;
    public int MatchesRequiredForDailyMissions = 2;
    public int MatchesRequiredForAchievements = 2;
    public int MatchesRequiredForVictoryAndSupportChest = 3;
    public int MatchesRequiredForNicknameNotifications = 2;
    public int MatchesRequiredForShopNotifications = 3;
    public int MatchesRequiredForComponentsNotifications = 2;
    public int MatchesRequiredForAutoPremiumPassPopup = 3;
    public int MatchesRequiredForOneTimeOffers = 3;
    public int SessionsRequiredForNicknameNotifications = 3;
    public int MatchesRequiredForSpecialOffers = 5;
    public int MatchesRequiredForChangeCollisions = 7;
    public int MatchesRequiredForEmbeddedSquare = 5;
    public int MatchesRequiredForTarvikCrossPromoPlacements = 5;
    public List<ForcedAiEqConfig> ForcedAiEqConfig = new();
    public List<BannedAiEqConfig> BannedAiEq = new();
    public int ForcedNoMatchmakingMatchesAI = 1;

    public override string Key => ConfigKey;

    public void CacheFields()
    {
    }

    /// <summary>The bots' forced equipment for that arena and match number (or always for the arena); a new empty list when none.</summary>
    public List<ItemData> TryGetForcedAiEq(int arena, int matchNo) =>
        ForcedAiEqConfig?.FirstOrDefault(c => c is not null && c.arenaNo == arena && (c.matchNo == matchNo || c.useAlwaysForArena))?.itemData ?? new List<ItemData>();

    /// <summary>The item ids banned for the bots in that arena; a new empty list when none.</summary>
    public List<string> TryGetBannedAiEq(int arena) =>
        BannedAiEq?.FirstOrDefault(c => c is not null && c.arenaNo == arena)?.itemData ?? new List<string>();
}

[Serializable]
public class ForcedAiEqConfig
{
    public List<ItemData>? itemData;
    public int matchNo;
    public int arenaNo;
    public bool useAlwaysForArena;
}

[Serializable]
public class BannedAiEqConfig
{
    public List<string>? itemData;
    public int arenaNo;
}
