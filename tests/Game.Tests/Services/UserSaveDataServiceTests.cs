/*
 * Runs the save data service in a rig with the profile, remote config, Firebase and analytics
 * services it works with. Tests add matches through AddMatchOnArena and watch the feature gates
 * open as the local total grows, while the victory chest and battle pass gates are fed through the
 * profile service instead. Remote values are static and must be set before the rig starts. One
 * test restarts the rig to check that counts, flags and the creation date come back from storage.
 */
using Game.Tests.Fakes;
using Game.Tests.Support;
using Project.Analytics;
using Project.Services;
using Tarvik.Backend.PlayerProfile.PlayFab;
using Veltrane.Serialization.Json;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

/// <summary>The game's own stored flags and counters and the feature gates over them.</summary>
[Collection("Engine")]
public sealed class UserSaveDataServiceTests : IDisposable
{
    /// <summary>
    /// The remote values are static and outlive a rig. They are cleared before and after each test,
    /// so a value set by one case can't reach another.
    /// </summary>
    public UserSaveDataServiceTests() => FakeFirebaseRemoteConfig.Reset();

    public void Dispose() => FakeFirebaseRemoteConfig.Reset();

    /// <summary>
    /// The nodes text is appended directly to the base configuration, so it must begin with a
    /// comma, as the TutorialConfig case does.
    /// </summary>
    private static GameRig Rig(string nodes = "") => new(SaveDataServiceTests.NoTimeServer + nodes,
        [typeof(PlayFabPlayerProfileService), typeof(FakeFirebaseRemoteConfig), typeof(FirebaseWrapperService), typeof(DevToDevAnalyticsService), typeof(UserSaveDataService)]);

    private static UserSaveDataService Service => Core.GetService<UserSaveDataService>()!;

    /// <summary>
    /// Each gate carries a name because the loop over them passes it as the assertion message;
    /// without it a failure would not tell which gate was open.
    /// </summary>
    private static (string Name, Func<UserSaveDataService, bool> Gate)[] LocalGates =>
    [
        ("TrophyRoad", s => s.CanShowTrophyRoad()), ("Inventory", s => s.CanShowInventory()), ("Shop", s => s.CanShowShop()),
        ("ShopNotification", s => s.CanShowShopNotification()), ("FreeRewards", s => s.CanShowFreeRewards()),
        ("Leaderboards", s => s.CanShowLeaderboardsButton()), ("DailyMissions", s => s.CanShowDailyMissionsButton()),
        ("Leagues", s => s.CanShowLeaguesButton()), ("AutoPremiumPass", s => s.CanShowAutoPremiumPassPopup()),
        ("RandomVanities", s => s.CanRandomBotVanities()), ("ChangeCollisions", s => s.CanShowChangeCollisonsButton()),
        ("CrossPromo", s => s.CanShowTarvikCrossPromoPlacements()), ("EmbeddedSquare", s => s.CanShowEmbeddedSquare()),
        ("SpecialOffers", s => s.CanShowSpecialOffers()), ("VictoryChest", s => s.CanShowVictoryChestWindow()),
        ("BattlePass", s => s.CanShowBattlePassButton(0)), ("Nickname", s => s.CanShowNicknameInfo()),
    ];

    [Fact]
    public void A_first_run_creates_the_flags_with_their_defaults_and_every_gate_is_closed()
    {
        using var rig = Rig();
        var service = Service;

        Assert.True(service.IsDataLoaded);
        Assert.Equal((true, false, false, true), (service.FirstLaunch!.Value, service.NameChanged!.Value, service.FirstTutorialFinished!.Value, service.AlwaysShowRankingChange!.Value));
        Assert.Equal((false, false), (service.AskedForNotifications!.Value, service.IsLastGameSkillshot!.Value));
        Assert.Empty(service.MatchesInArena!.Value!);
        Assert.Equal(0, service.PlayedMatchesInTotal);
        foreach (var (name, gate) in LocalGates)
            Assert.False(gate(service), name);
    }

    [Fact]
    public void Matches_count_per_arena_open_the_gates_at_their_thresholds_and_survive_a_restart_with_the_creation_date()
    {
        using var rig = Rig();
        var service = Service;
        service.AddMatchOnArena(3);
        service.AddMatchOnArena(3);
        // Two matches are too few for the shop; the third, on another arena, opens it, so the
        // threshold looks at the total and not at one arena.
        Assert.False(service.CanShowShop());
        service.AddMatchOnArena(5);

        // Arena 9 was never played and reads as 0. The next check makes sure that reading it did
        // not add a key to the stored dictionary.
        Assert.Equal((2, 1, 0, 3), (service.GetMatchesOnArena(3), service.GetMatchesOnArena(5), service.GetMatchesOnArena(9), service.PlayedMatchesInTotal));
        Assert.DoesNotContain(9, service.MatchesInArena!.Value!.Keys);
        Assert.True(service.CanShowShop());
        Assert.False(service.CanShowChangeCollisonsButton());
        Assert.Equal(3, Core.GetService<DevToDevAnalyticsService>()!.UserProperties["played_matches"]);
        // These bring the total from 3 to 6, one short of the collisions gate, which opens on the
        // seventh match.
        for (var i = 0; i < 3; i++)
            service.AddMatchOnArena(1);
        Assert.False(service.CanShowChangeCollisonsButton());
        service.AddMatchOnArena(1);
        Assert.True(service.CanShowChangeCollisonsButton());
        var created = service.PlayerCreationDate!.Value;
        service.FirstLaunch!.Value = false;

        rig.Frames(130);
        rig.Restart();

        // The service is fetched again because the old reference belongs to the run before the
        // restart. Expected are 3 + 4 = 7 matches, and FirstLaunch false, where a first run would
        // give true.
        var again = Service;
        Assert.Equal((7, 2, false), (again.PlayedMatchesInTotal, again.GetMatchesOnArena(3), again.FirstLaunch!.Value));
        Assert.Equal(created, again.PlayerCreationDate!.Value);
    }

    [Fact]
    public void Thresholds_come_from_the_tutorial_node_where_it_sets_them()
    {
        // Only the shop threshold is set here. One match therefore opens the shop, while the
        // inventory keeps its own threshold and stays closed.
        using var rig = Rig(", \"TutorialConfig\": { \"MatchesRequiredForShop\": 1 }");
        var service = Service;

        service.AddMatchOnArena(0);

        Assert.True(service.CanShowShop());
        Assert.False(service.CanShowInventory());
    }

    [Fact]
    public void The_victory_chest_and_battle_pass_gates_follow_the_servers_counts_not_the_local_total()
    {
        using var rig = Rig();
        var service = Service;
        // Five local matches leave the chest gate closed, since the profile has reported none yet.
        for (var i = 0; i < 5; i++)
            service.AddMatchOnArena(0);
        Assert.False(service.CanShowVictoryChestWindow());

        // Hands the profile service a server entry directly. Won, drawn and lost matches are added
        // up: 1 + 0 + 1 = 2.
        Core.GetService<PlayFabPlayerProfileService>()!.OnUserDataEntryReceived(
            Json.GetPropertyTreeFromJson("""{ "profileUserData": { "matchesWon": 1, "matchesDraw": 0, "matchesLost": 1 } }"""));

        Assert.Equal(2, service.PlayedMatchesInTotalProfileData);
        Assert.False(service.CanShowVictoryChestWindow());
        // With the same two profile matches the gate is closed for 0 and open for 1, so its
        // argument matters as well as the count.
        Assert.False(service.CanShowBattlePassButton(0));
        Assert.True(service.CanShowBattlePassButton(1));
    }

    /// <summary>
    /// The comparison is exact: other casing or a leading space counts as off, and so does an empty
    /// or absent value.
    /// </summary>
    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("true", false)]
    [InlineData("True", false)]
    [InlineData(" TRUE", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Preview_content_is_on_only_for_the_remote_text_TRUE(string? value, bool expected)
    {
        // For null the key is left out altogether, which tests a missing value rather than an
        // empty one.
        if (value is not null)
            FakeFirebaseRemoteConfig.Values["SHOW_PREVIEW_CONTENT"] = value;
        using var rig = Rig();

        Assert.Equal(expected, Service.CanShowPreviewContent());
    }

    [Fact]
    public void The_nickname_hint_stays_off_for_ever_once_the_name_was_changed()
    {
        using var rig = Rig();
        var service = Service;
        service.AddMatchOnArena(0);
        service.AddMatchOnArena(0);
        Assert.True(service.CanShowNicknameInfo());
        string? announced = null;
        service.UserNameChanged += name => announced = name;

        service.TriggerUserNameChanged("Phyllis");

        Assert.Equal("Phyllis", announced);
        // The total rises to 12, well past the two matches that opened the hint, so only the name
        // change can be keeping it closed.
        for (var i = 0; i < 10; i++)
            service.AddMatchOnArena(0);
        Assert.False(service.CanShowNicknameInfo());
    }
}
