/*
 * Plays one new player's special offer from login to purchase, with client services talking to a
 * server started inside the test process. The server's title data is merged from the JSON content
 * in the source tree, and the client takes its offer settings from the shipped config. The steps
 * share one player and build on each other: login, the seen report, a forced refresh, then the
 * purchase checked against the wallet and the history. Calls answer through callbacks, so the test
 * stores the answer in a nullable variable and pumps the fixture until it is set.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Tarvik.Backend;
using Tarvik.Backend.Currencies.PlayFab;
using Tarvik.Backend.SpecialOffers.PlayFab;
using Tarvik.Backend.StorePurchase;
using Tarvik.Backend.StorePurchase.PlayFab;
using Veltrane;
using Veltrane.Purchases;

namespace Backend.Tests.Features;

/// <summary>The special offers over the repository's configuration and title data, against an in-process server over loopback.</summary>
[Collection("Engine")]
public sealed class OffersScriptedRunTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, so the content folder is found from the
    /// source tree and not from the build output. Three steps up from Features reach the repository
    /// root; moving the class to another depth needs another count.
    /// </summary>
    private static string Content([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    /// <summary>Every shipped title-data file, as the server loads them (the offers grant chests).</summary>
    private static string TitleData()
    {
        // Keys from later paths overwrite equal keys from earlier ones, and sorting the paths
        // keeps that result independent of the order in which the disk lists them.
        var merged = new JsonObject();
        // A JsonNode can have one parent, so a value is cloned before it goes into the merged
        // object; assigning it directly would throw.
        foreach (var file in Directory.GetFiles(Path.Combine(Content(), "server", "title-data"), "*.json", SearchOption.AllDirectories).Order())
            foreach (var (key, value) in JsonNode.Parse(File.ReadAllText(file))!.AsObject())
                merged[key] = value!.DeepClone();
        return merged.ToJsonString();
    }

    [Fact]
    public void A_new_player_gets_the_first_arena_offer_for_48_hours_sees_it_once_and_buys_it_out_in_the_store()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(Content(), "Resources", "Core", "config.json")))!;
        using var server = TestServer.Start(TitleData(), content: c => TestServer.ShippedFiles(c));
        using var fixture = new FacadeFixture(new FacadeOptions
        {
            Server = server.Address,
            OtherNodes = new JsonObject
            {
                ["data"] = LiveOpsNodes.Data(),
                [PlayFabSpecialOffersConfigNode.ConfigKey] = config[PlayFabSpecialOffersConfigNode.ConfigKey]!.DeepClone(),
                [StoreStandInConfig.ConfigKey] = new JsonObject { ["outcome"] = "finished" },
            },
            Services = [typeof(FakeProgressionService), typeof(PlayFabCurrencyService), typeof(PlayFabBackendStoreService), typeof(InAppPurchasesService), typeof(PlayFabSpecialOffersService)],
        });
        // The client's error log is the failure message, because a bare False would not tell why
        // the login failed.
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));

        var offers = Core.GetService<PlayFabSpecialOffersService>()!;
        var arena = Assert.Single(offers.GetCurrentOffers(progression: true, cyclic: false));
        Assert.Equal(("offer_arena_0", "halvessa_offer_arena_0", false), (arena.OfferId, arena.OfferData!.StoreId, arena.Used));
        // The length is the difference of the offer's own two dates, so the check does not depend
        // on when the test runs.
        Assert.Equal(TimeSpan.FromHours(48), arena.EndDateTime - arena.StartDateTime);
        Assert.Empty(offers.GetIntervalDataRefreshFlags());
        Assert.True(offers.IsOfferNew("offer_arena_0"));

        (bool, object?)? seen = null;
        // Null means that no answer has come yet. A failed answer also ends the pump and is then
        // caught by the assertion on its flag.
        offers.SetAsSeen((ok, reply) => seen = (ok, reply));
        fixture.Pump(() => seen != null, what: "the seen report");
        Assert.True(seen!.Value.Item1, seen.Value.Item2?.ToString());
        Assert.False(offers.IsOfferNew("offer_arena_0"));
        Assert.Empty(offers.GetUnseenCurrentOffers(true, true));

        // A refresh brings the server's seen marks; nothing is left to report.
        var updates = 0;
        // The handler is added after the seen report, so the count starts from zero for the
        // refresh that follows.
        offers.OnSpecialOffersUserDataUpdated += () => updates++;
        // The flag names what to fetch and the force switch asks for it now; both are set before
        // the pump lets the client act on them.
        fixture.Backend.IntervalDataForcedFlags.Add("UserData");
        fixture.Backend.IntervalDataForceRequest = true;
        fixture.Pump(() => updates > 0, dt: 1f / 60f, what: "the forced refresh");
        Assert.Contains(offers.GetShownOffers(), s => s.OfferId == "offer_arena_0");
        Assert.Empty(offers.GetUnseenCurrentOffers(true, true));

        // Bought in the store: the offer's rewards, and the record the reply carries shows it spent.
        var currency = Core.GetService<PlayFabCurrencyService>()!;
        // The balances are read just before the purchase, so the later check compares differences
        // and does not depend on what a new player starts with.
        var (gems, coins) = (currency.HardCurrency, currency.SoftCurrency);
        (bool, List<RewardData>?)? bought = null;
        Core.GetService<IBackendStoreService>()!.PurchaseItemForRealMoney(arena.OfferData.StoreId, (ok, rewards) => bought = (ok, rewards));
        fixture.Pump(() => bought != null, what: "the purchase's answer");
        Assert.True(bought!.Value.Item1, string.Join("\n", fixture.Log.Errors));
        // The offer's currencies, then its support chest listed as its contents, each under the chest's id.
        Assert.Equal(["Currency/SC/1000", "Currency/HC/80"], bought.Value.Item2!.Where(r => r.rewardType != "Item").Take(2).Select(r => $"{r.rewardType}/{r.name}/{r.count}"));
        // The chest is opened within the purchase: its contents are in the list with the chest's
        // id as their source, and the chest itself is not.
        Assert.DoesNotContain(bought.Value.Item2!, r => r.rewardType == "Chest");
        Assert.Contains(bought.Value.Item2!, r => r.source == "Support" && r.rewardType == "Item");
        // Adds up the entries of one currency, since the chest can pay the same currency as the
        // offer. With 80 HC from the offer and, say, 5 from the chest, the wallet must grow by 85.
        long Granted(string code) => bought.Value.Item2!.Where(r => r.rewardType == "Currency" && r.name == code).Sum(r => r.count);
        Assert.Equal((gems + Granted("HC"), coins + Granted("SC")), (currency.HardCurrency, currency.SoftCurrency));
        // The bought offer stays in the current list, marked as used after one purchase, so code
        // that shows offers has to look at Used.
        var spent = Assert.Single(offers.GetCurrentOffers(true, false));
        Assert.Equal((1, true), (spent.BuyCount, spent.Used));
        // Single also proves that the purchase was recorded once; a second record would make it
        // throw.
        Assert.Equal(("offer_arena_0", 320), (offers.GetPurchaseHistory().Single().ItemId, offers.GetPurchaseHistory().Single().BasePrice));
    }
}
