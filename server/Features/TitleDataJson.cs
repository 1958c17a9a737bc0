using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Server.Economy;
using Server.Features.ABTests;
using Server.Features.BattlePass;
using Server.Features.CrossPromo;
using Server.Features.Currencies;
using Server.Features.DailyDeals;
using Server.Features.DailyMissions;
using Server.Features.DailyRewards;
using Server.Features.Firebase;
using Server.Features.FreeRewards;
using Server.Features.Guilds;
using Server.Features.Inventory;
using Server.Features.LuckyWheel;
using Server.Features.League;
using Server.Features.Matchmaking;
using Server.Features.MysteryRewards;
using Server.Features.Seasons;
using Server.Features.Shop;
using Server.Features.Skillshot;
using Server.Features.SpecialChests;
using Server.Features.SpecialOffers;
using Server.Features.Store;
using Server.Features.TrophyRoad;
using Server.Features.Upselling;
using Server.Features.UserData;

namespace Server.Features;

/// <summary>
/// As <see cref="EconomyJson"/>, for the feature modules' title-data records and stored state, and the user-data
/// members of the reply at login: their metadata is made when the server is compiled, not by reflection while the
/// server starts and the first player logs in.
/// </summary>
public static class TitleDataJson
{
    /// <summary>The default options, with the modules' and the economy's compiled metadata.</summary>
    public static JsonSerializerOptions Options { get; } = With(new JsonSerializerOptions());

    /// <summary>Gives a module's own options the compiled metadata; they are read-only afterwards.</summary>
    public static JsonSerializerOptions With(JsonSerializerOptions options) => EconomyJson.With(options, TitleDataJsonContext.Default);
}

[JsonSerializable(typeof(CrossPromoTitle))]
[JsonSerializable(typeof(StoreCatalogue))]
[JsonSerializable(typeof(GuildsConfig))]
[JsonSerializable(typeof(GuildsLeagueConfig))]
[JsonSerializable(typeof(GuildsServerRules))]
[JsonSerializable(typeof(MysteryRewardsConfig))]
[JsonSerializable(typeof(SpecialOffersConfig))]
[JsonSerializable(typeof(CurrencyExchangeConfig))]
[JsonSerializable(typeof(DailyRewardsConfig))]
[JsonSerializable(typeof(FreeRewardsConfig))]
[JsonSerializable(typeof(UpsellingConfig))]
[JsonSerializable(typeof(BattlePassConfig))]
[JsonSerializable(typeof(DailyDealsConfig))]
[JsonSerializable(typeof(MatchmakingModule.MatchmakingConfig))]
[JsonSerializable(typeof(MatchmakingSearch.SearchConfig))]
[JsonSerializable(typeof(MatchmakingSearch.Profile))]
[JsonSerializable(typeof(LuckyWheelConfig))]
[JsonSerializable(typeof(UserDataModule.AvatarsRecord))]
[JsonSerializable(typeof(DailyMissionsConfig))]
[JsonSerializable(typeof(SeasonsConfig))]
[JsonSerializable(typeof(ShopConfig))]
[JsonSerializable(typeof(SkillshotConfig))]
[JsonSerializable(typeof(InventoryCatalogue))]
[JsonSerializable(typeof(InventoryRecord))]
[JsonSerializable(typeof(SpecialOffersUserRecord))]
[JsonSerializable(typeof(DailyRewardsState))]
[JsonSerializable(typeof(FreeRewardsUserData))]
[JsonSerializable(typeof(UpsellingState))]
[JsonSerializable(typeof(BattlePassState))]
[JsonSerializable(typeof(DailyDealsState))]
[JsonSerializable(typeof(LuckyWheelUserData))]
[JsonSerializable(typeof(DailyMissionsState))]
[JsonSerializable(typeof(ShopUserData))]
[JsonSerializable(typeof(ABUserDataRecord))]
[JsonSerializable(typeof(ABApplicationDataRecord))]
[JsonSerializable(typeof(SpecialChestsConfig))]
[JsonSerializable(typeof(SpecialChestsUserData))]
[JsonSerializable(typeof(TrophyRoadConfig))]
[JsonSerializable(typeof(LeagueConfig))]
[JsonSerializable(typeof(SkillshotUserData))]
[JsonSerializable(typeof(FirebaseRemoteConfigModule.FetchReply))]
internal sealed partial class TitleDataJsonContext : JsonSerializerContext;
