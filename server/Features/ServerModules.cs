/*
 * Builds the list of feature modules in code, with no scanning or configuration, so a module class
 * that is not named in the list is not part of it. Each entry is an IServerModule whose Register
 * method declares what the feature adds, as SeasonsModule does with its title data check, reply
 * members and functions. Creating the list only constructs the modules; registering them is left
 * to the code that reads it.
 */
using Server.Features.ABTests;
using Server.Features.Accounts;
using Server.Features.BattlePass;
using Server.Features.Chests;
using Server.Features.Content;
using Server.Features.Currencies;
using Server.Features.DailyDeals;
using Server.Features.DailyMissions;
using Server.Features.DailyRewards;
using Server.Features.Debug;
using Server.Features.Firebase;
using Server.Features.FreeRewards;
using Server.Features.Guilds;
using Server.Features.Inventory;
using Server.Features.LuckyWheel;
using Server.Features.Maintenance;
using Server.Features.Matchmaking;
using Server.Features.MysteryRewards;
using Server.Features.Progression;
using Server.Features.PubSub;
using Server.Features.Refresh;
using Server.Features.Seasons;
using Server.Features.Shop;
using Server.Features.Skillshot;
using Server.Features.SpecialOffers;
using Server.Features.Store;
using Server.Features.Upselling;
using Server.Features.UserData;
using Server.Features.Vanity;
using Server.Features.WebConfigurator;

namespace Server.Features;

/// <summary>The one list of feature modules: the embedded server (the game's) and the standalone server start the
/// same ones. A new feature adds its module here.</summary>
public static class ServerModules
{
    /// <summary>
    /// The initializer runs once per process, so every reader gets the same module instances, and
    /// player data belongs in the state reached through the FunctionContext, not in module fields.
    /// A constructor that throws here makes the whole type unusable, with a
    /// TypeInitializationException on each access. A reader that walks the list meets the modules
    /// in the order written, for example Currencies before Seasons.
    /// </summary>
    public static IReadOnlyList<IServerModule> All { get; } = new IServerModule[]
    {
        new AccountMergeModule(),
        new MaintenanceModule(),
        new DebugModule(),
        new RefreshModule(),
        new ABTestsModule(),
        new ContentModule(),
        new FirebaseRemoteConfigModule(),
        new WebConfiguratorModule(),
        new ProgressionModule(),
        new CurrenciesModule(),
        new SeasonsModule(),
        new PlayerProfile.PlayerProfileModule(),
        new BattlePassModule(),
        new MatchmakingModule(),
        new ChestsModule(),
        new DailyRewardsModule(),
        new DailyMissionsModule(),
        new MysteryRewardsModule(),
        new DailyDealsModule(),
        new FreeRewardsModule(),
        new SpecialChests.SpecialChestsModule(),
        new LuckyWheelModule(),
        new SkillshotModule(),
        new StoreModule(),
        new ShopModule(),
        new SpecialOffersModule(),
        new UpsellingModule(),
        new VanityModule(),
        new UserDataModule(),
        new InventoryModule(),
        new GuildsModule(),
        new PubSubModule(),
        new CrossPromo.CrossPromoModule(),
        new League.LeagueModule(),
        new TrophyRoad.TrophyRoadModule(),
        new Leaderboards.LeaderboardsModule(),
        new ModuleVersions.ModuleVersionsModule(),
    };
}
