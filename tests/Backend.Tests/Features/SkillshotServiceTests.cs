/*
 * Checks the skillshot's client service with scripted backend replies and a clock the tests can
 * move. Push places a record in the local user data, Answer sets the reply for one server
 * function, and Await pumps until a call's callback has run; most tests combine these and then
 * read the service's state. The tests reach the service through the static Core, and the shared
 * collection keeps xUnit from running them in parallel with others of that collection. FakeStore
 * supplies the catalogue and the products for the pack count and the purchases.
 */
using System.Text.Json.Nodes;
using Tarvik.Backend;
using Tarvik.Backend.Skillshot;
using Tarvik.Backend.Skillshot.PlayFab;
using Tarvik.Backend.StorePurchase;
using Veltrane;
using Veltrane.Purchases;

namespace Backend.Tests.Features;

/// <summary>The skillshot's client service over a stubbed backend: pushes, local changes after calls, the pack count and the report queue.</summary>
[Collection("Engine")]
public sealed class SkillshotServiceTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a clock moved in one does
    /// not affect another.
    /// </summary>
    private readonly MovableClock clock = new();

    private FacadeFixture Start() => new(new FacadeOptions
    {
        EngineOptions = folder => BoundEngine.Options(folder, clock: clock),
        OtherNodes = Nodes(),
        Services = [typeof(PlayFabSkillshotService), typeof(FakeStore)],
    });

    /// <summary>
    /// The two modes share a name and differ in the flag and the arena, so a lookup that ignored
    /// the flag would find the wrong one.
    /// </summary>
    private static JsonObject Nodes() => new()
    {
        [PlayFabSkillshotConfigNode.ConfigKey] = new JsonObject
        {
            ["skillshotConfig"] = new JsonObject
            {
                ["skillshotRequiredMatches"] = 3,
                ["modes"] = new JsonArray(
                    new JsonObject { ["modeName"] = "Heavy", ["premium"] = false, ["arenaId"] = "Forest" },
                    new JsonObject { ["modeName"] = "Heavy", ["premium"] = true, ["arenaId"] = "Canyon" }),
            },
        },
        ["data"] = LiveOpsNodes.Data(),
    };

    /// <summary>
    /// Looked up on each use and not kept, so a test that restarts the framework gets the service
    /// that is registered then.
    /// </summary>
    private static PlayFabSkillshotService Service => Core.GetService<PlayFabSkillshotService>()!;

    /// <summary>
    /// Goes through the backend's local update, the way user data reaches the service, without a
    /// server call.
    /// </summary>
    private static void Push(FacadeFixture fixture, string record) => fixture.Backend.UpdateLocalUserData($$"""{"SS_UD":{{record}}}""");

    /// <summary>
    /// Builds the record as JSON text. The claimed and pending arguments are inserted as raw JSON,
    /// so their defaults are an empty array and the literal null, not strings. The defaults leave
    /// one charge of either kind and no next time.
    /// </summary>
    private static string Record(int cycle = 3, int premium = 1, int ad = 1, string claimed = "[]", string pending = "null", long ticks = 0) =>
        $$"""{"currentSkillshotAd":"","currentCycle":{{cycle}},"nextSkillshotTicks":{{ticks}},"premiumChargesLeft":{{premium}},"adChargesLeft":{{ad}},"adsLeftToWatch":3,"claimedRewards":{{claimed}},"pendingReward":{{pending}}}""";

    /// <summary>
    /// One test changes the amount by replacing the text "count":10, so that exact spelling has to
    /// stay.
    /// </summary>
    private const string Pending = """{"modeName":"Heavy","rewardIndex":0,"premium":false,"reward":{"rewardType":"Currency","name":"SC","count":10}}""";

    /// <summary>
    /// Null means unanswered; a refusal is an answer as well and comes back with Ok false, so
    /// callers must check the flag.
    /// </summary>
    private static (bool Ok, object? Reply) Await(FacadeFixture fixture, Action<Action<bool, object?>> call)
    {
        (bool, object?)? result = null;
        call((ok, reply) => result = (ok, reply));
        fixture.Pump(() => result != null, what: "the call's answer");
        return result!.Value;
    }

    /// <summary>
    /// Replaces the previous automatic reply, so one function is answered at a time and the reply
    /// stays in force until the next Answer. Passing an error makes the reply a failure; for other
    /// functions the handler returns null.
    /// </summary>
    private static void Answer(FacadeFixture fixture, string function, string? data, string? error = null) =>
        fixture.Stub.AutoReply = r => r.FunctionName == function ? StubReply.Function(r.FunctionName, error is null, data, error ?? "") : null;

    [Fact]
    public void Pushes_that_differ_only_in_the_cycle_are_ignored_and_a_pending_reward_coming_or_going_is_a_change()
    {
        // The handler is attached after the fixture is ready, so the count covers the pushes made
        // here.
        using var fixture = Start();
        fixture.MakeReady();
        var raised = 0;
        Service.SkillshotUserDataRefreshed += () => raised++;
        Push(fixture, Record(cycle: 3));
        Push(fixture, Record(cycle: 4));
        // The second push is dropped as a whole: the event count stays at 1 and the stored cycle
        // is still 3, not 4.
        Assert.Equal((1, 3), (raised, Service.SkillshotUserData!.currentCycle));

        // These five pushes take the count from 1 to 5, which is four events for five pushes.
        Push(fixture, Record(pending: Pending));
        Push(fixture, Record(pending: Pending.Replace("\"count\":10", "\"count\":11")));
        Push(fixture, Record());
        Push(fixture, Record(claimed: """[{"modeName":"Heavy","premium":false,"rewardsIndexes":[0]}]"""));
        Push(fixture, Record(claimed: """[{"modeName":"Heavy","premium":false,"rewardsIndexes":[0]}]"""));
        Assert.Equal(5, raised);

        // A null record and one that cannot be parsed are logged and dropped: no event is raised
        // and the last good record stays in place.
        fixture.Backend.UpdateLocalUserData("""{"SS_UD":null}""");
        Assert.Contains(fixture.Log.Errors, e => e.Contains("[Skillshot] You are trying to update user data with null value."));
        fixture.Backend.UpdateLocalUserData("""{"SS_UD":{"premiumChargesLeft":"many"}}""");
        Assert.Contains(fixture.Log.Errors, e => e.StartsWith("[Skillshot] User data parsing error. "));
        Assert.Equal(5, raised);
        Assert.NotNull(Service.SkillshotUserData);
    }

    [Theory]
    // A report without a reward changes nothing; one for the mode and flag goes into their entry, an empty one too; the other flag makes a second entry.
    [InlineData("[]", false, null, "")]
    [InlineData("[]", false, 0, "Heavy False 0")]
    [InlineData("""[{"modeName":"Heavy","premium":false,"rewardsIndexes":[0]}]""", false, 1, "Heavy False 0,1")]
    [InlineData("""[{"modeName":"Heavy","premium":false,"rewardsIndexes":[]}]""", false, 0, "Heavy False 0")]
    [InlineData("""[{"modeName":"Heavy","premium":false,"rewardsIndexes":[0]}]""", true, 0, "Heavy False 0|Heavy True 0")]
    public void A_reported_reward_is_pending_and_its_index_recorded_for_the_mode_and_flag(string claimed, bool premium, int? index, string expected)
    {
        // The pushed record holds the claimed entries of the case, and the scripted reply then
        // adds its reward to them.
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, Record(claimed: claimed));
        // A null index means a report that won nothing; the reply then carries index -1 and no
        // reward. The claimed entries must stay as they were and nothing may become pending.
        var reward = index is null ? "null" : """{"rewardType":"Currency","name":"SC","count":10}""";
        Answer(fixture, "SkillshotReportResult", $$"""{"modeName":"Heavy","rewardIndex":{{index ?? -1}},"premium":{{(premium ? "true" : "false")}},"reward":{{reward}}}""");
        var raised = 0;
        Service.SkillshotUserDataRefreshed += () => raised++;

        Assert.True(Await(fixture, cb => Service.SkillshotReportResult(300, "Heavy", premium, cb)).Ok);
        var data = Service.SkillshotUserData!;
        // Entries without indexes are left out of the compared text. For the third case the entry
        // holding 0 gains 1, which gives "Heavy False 0,1".
        Assert.Equal(expected, string.Join("|", data.claimedRewards!.Where(c => c.rewardsIndexes!.Count > 0).Select(c => $"{c.modeName} {c.premium} {string.Join(",", c.rewardsIndexes!)}")));
        Assert.Equal(index, data.pendingReward?.rewardIndex);
        // The report changes the record locally without raising the refresh event, so the caller
        // learns of the change through its callback.
        Assert.Equal(0, raised);
        // Single shows that one call went out; its parameters must carry the points, the mode and
        // the flag unchanged.
        var sent = fixture.Stub.Calls("SkillshotReportResult").Single().Parameters;
        Assert.Equal((300, "Heavy", premium), (sent.GetProperty("points").GetInt32(), sent.GetProperty("mode").GetString(), sent.GetProperty("premium").GetBoolean()));
    }

    [Fact]
    public void A_start_spends_the_charge_and_stores_the_mode_before_its_callback_and_a_failed_one_changes_nothing()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, Record(premium: 1, ad: 1));
        // The refusal comes first, so the unchanged charge and the empty last mode can be checked
        // before the successful start alters them.
        Answer(fixture, "SkillshotTryStart", null, "skillshotNoCharge");
        Assert.Equal((false, "skillshotNoCharge"), Await(fixture, cb => Service.SkillshotTryStart("Heavy", true, cb)));
        Assert.Equal((1, "", false), (Service.SkillshotUserData!.premiumChargesLeft, Service.lastSkillshotMode!.Value, Service.lastSkillshotPremium!.Value));

        Answer(fixture, "SkillshotTryStart", """{"premium":true,"modeName":"Heavy"}""");
        (int, bool, string)? seen = null;
        // The state is read inside the callback, not after the pump. Otherwise a service that
        // called back first and updated later would pass as well.
        Service.SkillshotTryStart("Heavy", true, (ok, _) => seen = (Service.SkillshotUserData!.premiumChargesLeft, Service.lastSkillshotPremium!.Value, Service.lastSkillshotMode!.Value));
        fixture.Pump(() => seen != null);
        Assert.Equal((0, true, "Heavy"), seen);
        // A premium start takes from the premium charges, 1 to 0, and leaves the ad charge alone.
        Assert.Equal(1, Service.SkillshotUserData!.adChargesLeft);
    }

    [Fact]
    public void Claims_hand_their_rewards_on_and_ads_add_a_charge_locally()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, Record(pending: Pending, ad: 0));
        var handed = new List<string>();
        fixture.Backend.RewardsReceived += (rewards, source) => handed.Add($"{rewards.Count} {source}");
        // The reply has the single reward and also the full list of two. The handed count of 2
        // shows that the list is what goes on to the listeners, under the source "skillshot".
        Answer(fixture, "SkillshotClaimPendingReward", """{"reward":{"rewardType":"Chest","name":"Support","count":1},"rewards":[{"rewardType":"Chest","name":"Support","count":1},{"rewardType":"Currency","name":"SC","count":5}]}""");
        Assert.True(Await(fixture, Service.SkillshotClaimPendingReward).Ok);
        Assert.Equal(["2 skillshot"], handed);
        Assert.Null(Service.SkillshotUserData!.pendingReward);

        // The reply claims 9 ad charges, but the client goes from 0 to 1 and from 3 ads left to 2.
        // It counts locally and does not take over the record in the reply.
        Answer(fixture, "SkillshotOnAdWatched", Record(ad: 9));
        Assert.True(Await(fixture, cb => Service.SkillshotOnAdWatched("skillshot_video_ad", cb)).Ok);
        Assert.Equal((1, 2), (Service.SkillshotUserData!.adChargesLeft, Service.SkillshotUserData.adsLeftToWatch));
        // The ad's name is an argument of the client method, but it must not be sent to the
        // server.
        Assert.DoesNotContain("skillshot_video_ad", fixture.Stub.Calls("SkillshotOnAdWatched").Single().FunctionParameter ?? "");
    }

    [Fact]
    public void GetMode_needs_the_name_and_the_flag()
    {
        // No login is made here, since modes and settings come from the configuration.
        using var fixture = Start();
        Assert.Equal("Canyon", Service.GetMode("Heavy", true)!.arenaId);
        // The name is compared with regard to case, so "heavy" finds nothing.
        Assert.Null(Service.GetMode("heavy", true));
        Assert.Equal(3, Service.SkillshotConfig!.skillshotRequiredMatches);
    }

    [Fact]
    public void The_pack_count_comes_from_the_catalogue_once_and_is_3_while_the_catalogue_lacks_it()
    {
        using var fixture = Start();
        var store = Core.GetService<FakeStore>()!;
        // Without a catalogue the count falls back to 3.
        Assert.Equal(3, Service.GetPackSkillshotCount("pack"));
        store.CatalogItemsData = [new CatalogItemData { itemName = "single", customData = new CatalogItemCustomData { count = 1 } }];
        Assert.Equal(3, Service.GetPackSkillshotCount("pack"));
        // -1 marks a count that is not cached. The fallback of 3 must not be stored, or the real
        // count would be missed once the catalogue has the pack.
        Assert.Equal(-1, Service.cachedPackSkillshotCount);
        store.CatalogItemsData.Add(new CatalogItemData { itemName = "pack", customData = new CatalogItemCustomData { count = 5 } });
        Assert.Equal(5, Service.GetPackSkillshotCount("pack"));
        store.CatalogItemsData.Clear();
        // Once found, the count is kept without regard to the product: "single" had 1 in the
        // catalogue, which is now empty, and the answer is still 5.
        Assert.Equal(5, Service.GetPackSkillshotCount("single"));
    }

    [Fact]
    public void The_cycle_s_end_asks_for_user_data_and_nothing_before_it_or_without_a_record()
    {
        using var fixture = Start();
        fixture.MakeReady();
        // There is no record yet, so there is no end time to compare and nothing is asked for.
        Assert.Empty(Service.GetIntervalDataRefreshFlags()!);
        var now = clock.GetUtcNow().UtcDateTime;
        Push(fixture, Record(ticks: now.AddSeconds(10).Ticks));
        Assert.Empty(Service.GetIntervalDataRefreshFlags()!);
        // Zero ticks mean that no time is set. Treated as a plain date it would lie far in the
        // past and ask for a refresh over and over.
        Push(fixture, Record(ticks: 0));
        Assert.Empty(Service.GetIntervalDataRefreshFlags()!);
        // The end counts as reached at the very tick, not one tick later.
        Push(fixture, Record(ticks: now.Ticks));
        Assert.Equal(["UserData"], Service.GetIntervalDataRefreshFlags()!);
    }

    [Fact]
    public void The_device_values_are_bound_in_the_local_container_under_their_keys()
    {
        // No login is made, so the values on the device must be usable before the player is known.
        using var fixture = Start();
        Assert.True(Service.IsDataLoaded);
        // Written through the service and read back through the data layer by key, which shows
        // that both sides use the same stored property.
        Service.skillshotInfoSeen!.Value = true;
        Assert.True(Core.Data!.GetProperty<bool>(PlayFabSkillshotService.InfoSeenKey, Core.Data.DefaultLocalContainerKey)!.Value);
        Assert.Equal((false, false, ""), (Service.isSkillshotSeenUnlocked!.Value, Service.lastSkillshotPremium!.Value, Service.lastSkillshotMode!.Value));
    }

    [Fact]
    public void A_buy_without_product_data_logs_and_calls_back_false_with_the_logged_text()
    {
        using var fixture = Start();
        (bool, object?)? answer = null;
        Service.SkillshotBuyIap("nothing", (ok, reply) => answer = (ok, reply));
        const string error = "Skillshot Try buy charge for real money with nothing : no product data";
        // Compared without pumping, so the refusal must call back before SkillshotBuyIap returns.
        Assert.Equal((false, (object?)error), answer);
        Assert.Contains(fixture.Log.Errors, e => e.Contains(error));
        var store = Core.GetService<FakeStore>()!;
        // With the product known, the same call reaches the store, and the store's success comes
        // back to the caller.
        store.Products.Add("pack");
        var called = false;
        Service.SkillshotBuyIap("pack", (ok, _) => called = ok);
        Assert.True(called);
        Assert.Equal(["pack"], store.Bought);
    }

    [Fact]
    public void A_report_the_server_did_not_take_waits_on_the_device_and_goes_after_the_next_login()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Push(fixture, Record());
        // A failure to reach the service leaves open whether the report was counted, so it has to
        // be kept and sent again.
        Answer(fixture, "SkillshotReportResult", null, "Could not reach the service");
        Assert.False(Await(fixture, cb => Service.SkillshotReportResult(200, "Heavy", false, cb)).Ok);
        Assert.False(Await(fixture, cb => Service.SkillshotReportResult(300, "Heavy", false, cb)).Ok);
        Assert.True(Service.IsReportQueued("Heavy", false));
        Assert.False(Service.IsReportQueued("Heavy", true));
        // The queue holds one report per mode and flag: the 300 points replace the 200 that were
        // waiting.
        Assert.Equal("300", string.Join(",", Service.QueuedReports.Select(r => r.points)));

        // Kept on the device: a new start of the framework finds it.
        fixture.SettleSaves();
        fixture.RestartFramework();
        Assert.Equal("300", string.Join(",", Service.QueuedReports.Select(r => r.points)));

        // Set before the login, because the login is what sends the waiting report, and the old
        // failure reply would still be in force.
        Answer(fixture, "SkillshotReportResult", """{"modeName":"Heavy","rewardIndex":0,"premium":false,"reward":{"rewardType":"Currency","name":"SC","count":10}}""");
        // The start reply brings a user record, so the reward from the repeated report has a
        // record to go into.
        fixture.MakeReady(startReply: """{"userData":{"SS_UD":""" + Record() + "}}");
        fixture.Pump(() => Service.QueuedReports.Count == 0, what: "the queued report's answer");
        // Last is the repeat, as the two failed calls came before it; it must carry the kept 300
        // points.
        Assert.Equal(300, fixture.Stub.Calls("SkillshotReportResult").Last().Parameters.GetProperty("points").GetInt32());
        Assert.Equal(0, Service.SkillshotUserData!.pendingReward!.rewardIndex);
    }

    [Fact]
    public void A_queued_report_the_server_refuses_for_good_is_dropped()
    {
        using var fixture = Start();
        fixture.MakeReady();
        // The unreachable service puts the report in the queue; the next Answer turns the reply
        // into a refusal before the second login sends it.
        Answer(fixture, "SkillshotReportResult", null, "Could not reach the service");
        Await(fixture, cb => Service.SkillshotReportResult(100, "Heavy", true, cb));
        Answer(fixture, "SkillshotReportResult", null, "skillshotNoAttempt");
        fixture.MakeReady();
        // The queue empties although the report failed: a refusal with this error would only be
        // repeated, so waiting on is pointless.
        fixture.Pump(() => Service.QueuedReports.Count == 0, what: "the refusal");
        Answer(fixture, "SkillshotReportResult", null, "skillshotNoAttempt");
        // The same refusal to a direct report must not queue it either, so the kind of error
        // decides and not the way the report was sent.
        Assert.False(Await(fixture, cb => Service.SkillshotReportResult(100, "Heavy", true, cb)).Ok);
        Assert.Empty(Service.QueuedReports);
    }

    [Fact]
    public void Waiting_reports_go_when_the_service_is_bound_after_the_login()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Answer(fixture, "SkillshotReportResult", null, "Could not reach the service");
        Await(fixture, cb => Service.SkillshotReportResult(400, "Heavy", false, cb));
        // The cast gives access to the life-cycle methods, which the test calls by hand to unbind
        // and bind the service while the login stays.
        var service = (ICoreService)Service;
        service.Deinitialize();
        // A reply without a reward still means that the report was taken, so it must leave the
        // queue.
        Answer(fixture, "SkillshotReportResult", """{"modeName":"Heavy","rewardIndex":-1,"premium":false,"reward":null}""");
        // The login has already happened, so no login event will come; Initialize itself has to
        // start sending what waits.
        service.Initialize();
        fixture.Pump(() => Service.QueuedReports.Count == 0, what: "the waiting report");
        // The failed first call and one repeat make two; a third would mean that binding sent the
        // report twice.
        Assert.Equal(2, fixture.Stub.Calls("SkillshotReportResult").Count);
    }

    [Fact]
    public void A_new_start_of_the_mode_and_flag_drops_the_report_still_waiting_for_the_old_attempt()
    {
        using var fixture = Start();
        fixture.MakeReady();
        Answer(fixture, "SkillshotReportResult", null, "Could not reach the service");
        // Two reports wait, one for each flag of the same mode, so the test can tell which of them
        // the start removes.
        Await(fixture, cb => Service.SkillshotReportResult(100, "Heavy", true, cb));
        Await(fixture, cb => Service.SkillshotReportResult(200, "Heavy", false, cb));
        Answer(fixture, "SkillshotTryStart", """{"premium":false,"modeName":"Heavy"}""");
        // The start is for the flag false. The report of 200 points belongs to an attempt that is
        // now replaced and is dropped, while the premium one stays.
        Assert.True(Await(fixture, cb => Service.SkillshotTryStart("Heavy", false, cb)).Ok);
        Assert.Equal("Heavy True 100", string.Join("|", Service.QueuedReports.Select(r => $"{r.mode} {r.premium} {r.points}")));
    }

    /// <summary>The backend store: a catalogue and products the test sets, purchases that succeed.</summary>
    public sealed class FakeStore : CoreService, IBackendStoreService
    {
        /// <summary>
        /// Null until a test sets it, which stands for a catalogue that has not arrived.
        /// </summary>
        public List<CatalogItemData>? CatalogItemsData { get; set; }

        /// <summary>
        /// The ids that GetProductInfo knows; an id missing here makes a purchase fail for want of
        /// product data.
        /// </summary>
        public HashSet<string> Products { get; } = new();

        /// <summary>
        /// The ids in the order of purchase, so tests can see whether the service reached the store
        /// at all.
        /// </summary>
        public List<string> Bought { get; } = new();

        protected override void Initialize()
        {
        }

        protected override void Deinitialize()
        {
        }

        public IProduct? GetProductInfo(string productId) => Products.Contains(productId) ? new Product(productId) : null;

        /// <summary>
        /// Succeeds for every id without looking at Products, so the check for product data is left
        /// to the caller. The callback runs before the method returns, with an empty reward list,
        /// so tests need not pump.
        /// </summary>
        public void PurchaseItemForRealMoney(string productId, Action<bool, List<RewardData>?>? callback)
        {
            Bought.Add(productId);
            callback?.Invoke(true, new List<RewardData>());
        }

        /// <summary>
        /// Carries the id as its store id; the price values are fixed, since the tests here do not
        /// read them.
        /// </summary>
        private sealed record Product(string Id) : IProduct
        {
            public string StoreId => Id;
            public bool Initialized => true;
            public string Price => "1.00 EUR";
            public string TrimmedPrice => "1 EUR";
            public double PriceAmount => 1;
            public string CurrencyCode => "EUR";
            public ProductType Type => ProductType.Consumable;
        }
    }
}
