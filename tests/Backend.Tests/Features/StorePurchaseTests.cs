/*
 * Runs real-money purchases end to end against a TestServer loaded with the content folder's title
 * data. Start builds the client, each test logs in, and Buy starts a purchase and pumps until its
 * callback answers. Two things are then checked: the balances, which ServerGems asks from the
 * server itself, and the store's list of unfinished transactions, which must be empty once a
 * payment is settled. For the recovery cases the framework is restarted and the same device logs
 * in again, with DroppingClientHost losing a reply where one is needed.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Tarvik.Backend;
using Tarvik.Backend.Currencies.PlayFab;
using Tarvik.Backend.StorePurchase;
using Tarvik.Backend.StorePurchase.PlayFab;
using Veltrane;
using Veltrane.PlayFab;
using Veltrane.Purchases;

namespace Backend.Tests.Features;

/// <summary>Real-money purchases: the stand-in store pays through the server, "StoreValidatePurchase" grants, the
/// transaction is finished only after the reply was applied, and one left unfinished is validated after the next login.</summary>
[Collection("Engine")]
public sealed class StorePurchaseTests
{
    private const string Gems = "halvessa_gems_500";

    /// <summary>
    /// Depends on this file lying three folders below the repository root; the compiler supplies
    /// the path when the argument is omitted.
    /// </summary>
    private static string Content([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    public static string TitleData()
    {
        var merged = new JsonObject();
        // Sorted because the file system promises no order, and on an equal key the later file
        // wins. store.json is appended last, so its values override those of the live-ops files.
        var files = Directory.GetFiles(Path.Combine(Content(), "server", "title-data", "live-ops"), "*.json").Order()
            .Append(Path.Combine(Content(), "server", "title-data", "store.json"));
        foreach (var file in files)
            foreach (var (key, value) in JsonNode.Parse(File.ReadAllText(file))!.AsObject())
                merged[key] = value!.DeepClone();
        return merged.ToJsonString();
    }

    /// <summary>
    /// The outcome sets how the store's payment ends without a sheet, and host lets a test put its
    /// own client host between the backend and the network.
    /// </summary>
    private static FacadeFixture Start(TestServer server, string outcome = "finished", Type? host = null) => new(new FacadeOptions
    {
        Server = server.Address,
        OtherNodes = new JsonObject
        {
            ["data"] = LiveOpsNodes.Data(),
            [StoreStandInConfig.ConfigKey] = new JsonObject { ["outcome"] = outcome },
        },
        // The backend's store first: it finds the platform store whichever starts first.
        Services = [typeof(PlayFabCurrencyService), typeof(PlayFabBackendStoreService), typeof(InAppPurchasesService)],
        ClientHost = host,
    });

    /// <summary>
    /// The result stays null until the callback runs, so a refusal ends the wait just as a success
    /// does, and an answer given within the call works too.
    /// </summary>
    private static (bool Ok, List<RewardData>? Rewards) Buy(FacadeFixture fixture, string productId)
    {
        (bool, List<RewardData>?)? result = null;
        Core.GetService<IBackendStoreService>()!.PurchaseItemForRealMoney(productId, (ok, rewards) => result = (ok, rewards));
        fixture.Pump(() => result != null, what: "the purchase's answer");
        return result!.Value;
    }

    /// <summary>
    /// The balance on the client may already include a reward applied from a purchase reply. This
    /// forces an interval request for the currency data and waits for the answer, so that the value
    /// returned is the server's own.
    /// </summary>
    private static long ServerGems(FacadeFixture fixture)
    {
        var refreshed = false;
        // Subscribed before the request is made. Entries without "C_UD" may arrive too; the |=
        // keeps a refresh once it has been seen.
        fixture.Backend.UserDataEntryReceived += data => refreshed |= data.GetPropertyTree("C_UD") is not null;
        fixture.Backend.IntervalDataForcedFlags.Add("CurrencyData");
        fixture.Backend.IntervalDataForceRequest = true;
        fixture.Pump(() => refreshed, dt: 1f / 60f, what: "a forced refresh of the balances");
        return Core.GetService<PlayFabCurrencyService>()!.HardCurrency;
    }

    [Fact]
    public void A_finished_purchase_is_granted_handed_to_the_listeners_then_finished()
    {
        using var server = TestServer.Start(TitleData());
        using var fixture = Start(server);
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));
        var currency = Core.GetService<PlayFabCurrencyService>()!;
        var before = currency.HardCurrency;
        // Collects events from two handlers in the order they fire, so that one comparison can
        // check the whole sequence.
        var order = new List<string>();
        fixture.Backend.RewardsReceived += (rewards, source) => order.Add($"rewards {rewards.Count} {source}");
        fixture.Backend.UserDataEntryReceived += data => order.Add(data.GetPropertyTree("C_UD") is null ? "userData" : "userData C_UD");
        var announced = new List<IPurchase>();
        Core.GetService<IBackendStoreService>()!.RealMoneyPurchase += announced.Add;

        var (ok, rewards) = Buy(fixture, Gems);
        // Buy owns the callback, so its entry is put in by hand behind the rewards entries, here
        // at index 1. What the handlers themselves measure is that the rewards come before the
        // user data.
        order.Insert(order.Count(e => e.StartsWith("rewards", StringComparison.Ordinal)), "callback");

        Assert.True(ok, string.Join("\n", fixture.Log.Errors));
        Assert.Equal(("Currency", "HC", 500), (rewards![0].rewardType, rewards[0].name, rewards[0].count));
        Assert.Equal(["rewards 1 store", "callback", "userData C_UD"], order);
        Assert.Equal(before + 500, currency.HardCurrency);
        Assert.Empty(Core.GetService<IInAppPurchasesService>()!.UnfinishedTransactions);
        // The same sum from the server: an amount added twice on the client, or granted there
        // alone, would make this differ from the check above.
        Assert.Equal(before + 500, ServerGems(fixture));
        var purchase = Assert.Single(announced);
        Assert.Equal((Gems, PurchaseState.Succeeded), (purchase.Product.Id, purchase.State));
        Assert.False(string.IsNullOrEmpty(purchase.Token));
    }

    [Theory]
    [InlineData("failed")]
    [InlineData("canceled")]
    public void A_failed_or_cancelled_payment_answers_false_and_grants_nothing(string outcome)
    {
        using var server = TestServer.Start(TitleData());
        using var fixture = Start(server, outcome);
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful);
        var before = Core.GetService<PlayFabCurrencyService>()!.HardCurrency;

        var (ok, rewards) = Buy(fixture, Gems);

        Assert.False(ok);
        // A refusal hands over an empty list and not null, so listeners can read it without a
        // check.
        Assert.Empty(rewards!);
        // A payment that did not go through leaves no transaction, so there is nothing to validate
        // at a later login.
        Assert.Empty(Core.GetService<IInAppPurchasesService>()!.UnfinishedTransactions);
        Assert.Equal(before, ServerGems(fixture));
    }

    [Fact]
    public void A_product_the_catalogue_does_not_know_answers_at_once_naming_it()
    {
        using var server = TestServer.Start(TitleData());
        using var fixture = Start(server);
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful);
        (bool, int)? result = null;
        // No pump runs between this call and the assertion, so the callback must come inside the
        // call.
        Core.GetService<IBackendStoreService>()!.PurchaseItemForRealMoney("halvessa_nothing", (ok, rewards) => result = (ok, rewards!.Count));
        Assert.Equal((false, 0), result);
        Assert.Contains(fixture.Log.Errors, e => e.Contains("halvessa_nothing"));
    }

    [Fact]
    public void A_validation_whose_reply_is_lost_stays_unfinished_across_a_restart_and_is_granted_once_after_the_next_login()
    {
        using var server = TestServer.Start(TitleData());
        // Set before the client starts. The host is handed over as a type, so the test has no
        // instance to configure and uses the static counter.
        DroppingClientHost.DropValidations = 1;
        using var fixture = Start(server, host: typeof(DroppingClientHost));
        // The id is kept because the login after the restart must reach the same player, whose
        // purchase the server has already granted.
        var device = "device-" + Guid.NewGuid().ToString("N");
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin(device)).Result.IsSuccessful);
        var before = Core.GetService<PlayFabCurrencyService>()!.HardCurrency;

        var (ok, _) = Buy(fixture, Gems);
        Assert.False(ok);
        // The counter went from 1 to exactly 0, so one validation reached the server and its reply
        // was lost; a purchase that failed earlier would have left it at 1.
        Assert.Equal(0, DroppingClientHost.DropValidations);
        var unfinished = Assert.Single(Core.GetService<IInAppPurchasesService>()!.UnfinishedTransactions);
        Assert.Equal(Gems, unfinished.ProductId);

        // The store hands it back at the next start; the login after it validates it, and the server answers its stored reply.
        fixture.RestartFramework();
        // The same transaction id shows that the entry came back from storage and is not a new
        // payment.
        Assert.Equal(unfinished.TransactionId, Assert.Single(Core.GetService<IInAppPurchasesService>()!.UnfinishedTransactions).TransactionId);
        var granted = new List<string>();
        // Attached after the restart and before the login, because the validation follows the
        // login and its events would be missed later.
        fixture.Backend.RewardsReceived += (rewards, source) => granted.Add(source);
        var announced = new List<IPurchase>();
        Core.GetService<IBackendStoreService>()!.RealMoneyPurchase += announced.Add;
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin(device)).Result.IsSuccessful);
        fixture.Pump(() => Core.GetService<IInAppPurchasesService>()!.UnfinishedTransactions.Count == 0, what: "the validation after the login");

        Assert.Empty(granted);
        // The server's repeated reply: the purchase was counted when it was granted.
        Assert.Empty(announced);
        // The balance loaded at login already holds the 500 granted before the restart. Applying
        // the repeated reply as well would give 1000 more than before.
        Assert.Equal(before + 500, Core.GetService<PlayFabCurrencyService>()!.HardCurrency);
        Assert.Equal(before + 500, ServerGems(fixture));
    }

    [Fact]
    public void The_charge_pack_the_premium_pass_and_the_recharge_offer_reach_their_services_through_the_store()
    {
        using var server = TestServer.Start(TitleData());
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(Content(), "Resources", "Core", "config.json")))!;
        var nodes = LiveOpsScriptedRunTests.Nodes();
        nodes[StoreStandInConfig.ConfigKey] = new JsonObject { ["outcome"] = "finished" };
        // The shared live-ops nodes are extended with the client's own skillshot and upselling
        // settings, cloned because a JSON node cannot have two parents.
        foreach (var key in new[] { Tarvik.Backend.Skillshot.PlayFab.PlayFabSkillshotConfigNode.ConfigKey, Tarvik.Backend.Upselling.PlayFab.PlayFabUpsellingConfigNode.ConfigKey })
            nodes[key] = config[key]!.DeepClone();
        using var fixture = new FacadeFixture(new FacadeOptions
        {
            Server = server.Address,
            OtherNodes = nodes,
            Services = [typeof(PlayFabCurrencyService), typeof(Tarvik.Backend.Seasons.PlayFab.PlayFabSeasonsService), typeof(Tarvik.Backend.BattlePass.PlayFab.PlayFabBattlePassService),
                typeof(InAppPurchasesService), typeof(PlayFabBackendStoreService), typeof(Tarvik.Backend.Skillshot.PlayFab.PlayFabSkillshotService), typeof(Tarvik.Backend.Upselling.PlayFab.PlayFabUpsellingService)],
        });
        var device = "device-" + Guid.NewGuid().ToString("N");
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin(device)).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));
        var skillshot = Core.GetService<Tarvik.Backend.Skillshot.PlayFab.PlayFabSkillshotService>()!;
        var pass = Core.GetService<Tarvik.Backend.BattlePass.PlayFab.PlayFabBattlePassService>()!;
        var upselling = Core.GetService<Tarvik.Backend.Upselling.PlayFab.PlayFabUpsellingService>()!;

        // The skillshot's pack: the catalogue's count, then five charges more.
        var charges = skillshot.SkillshotUserData!.premiumChargesLeft;
        // Fixes the pack's size first, so the rise of five checked after the purchase can be
        // traced to the catalogue.
        Assert.Equal(5, skillshot.GetPackSkillshotCount(skillshot.SkillshotConfig!.packChargesIAP));
        (bool, object?)? bought = null;
        skillshot.SkillshotBuyIap(skillshot.SkillshotConfig.packChargesIAP, (ok, reply) => bought = (ok, reply));
        fixture.Pump(() => bought is not null, what: "the charge pack");
        Assert.Equal((true, (object?)null), bought);
        Assert.Equal(charges + 5, skillshot.SkillshotUserData!.premiumChargesLeft);

        // The premium pass: the battle pass's reward listener turns it on before the server's record arrives.
        Assert.False(pass.BattlePassUserData!.isPremiumActive);
        var premiumOnCallback = false;
        // The flag is read inside the callback. Read after the pump, it could also have been
        // turned on by the server's record, and the listener's part would go unnoticed.
        Core.GetService<IBackendStoreService>()!.PurchaseItemForRealMoney("halvessa_premium_pass", (ok, _) => premiumOnCallback = ok && pass.BattlePassUserData!.isPremiumActive);
        fixture.Pump(() => premiumOnCallback, what: "the premium pass");

        // The recharge offer starts the ladder; a gem pack then moves its gems, settled by the server's record.
        Assert.False(upselling.IsOfferActive());
        Assert.True(Buy(fixture, upselling.GetOfferKeyStore()).Ok);
        // The starting point of the ladder: active, at level 0, with no gems counted. The 500 gems
        // bought next must then appear as exactly 500.
        Assert.Equal((true, 0, 0), (upselling.IsOfferActive(), upselling.UpsellingUserData!.RechargeLevel, upselling.UpsellingUserData.CurrentGems));
        Assert.True(Buy(fixture, "halvessa_gems_500").Ok);
        Assert.Equal(500, upselling.UpsellingUserData!.CurrentGems);

        // While its ladder runs the offer is not sold: the server says so before the store takes any payment.
        var store = Core.GetService<IInAppPurchasesService>()!;
        Assert.False(Buy(fixture, upselling.GetOfferKeyStore()).Ok);
        Assert.Empty(store.UnfinishedTransactions);
        Assert.Contains(fixture.Log.Warnings, w => w.Contains("offerNotAvailable", StringComparison.Ordinal));

        // A receipt paid for it anyway (the offer closed while the player paid) is refused for good: the store forgets it.
        using (var key = Vendors.StoreReceipts.StoreKeys.LoadOrCreatePrivate(Path.Combine(server.Folder, "data", "store", "simulated-store-key.pem")))
        {
            // Signed with the key from the server's own data folder, for this player and this
            // product, so the signature holds and the offer's state is what decides.
            var receipt = new Vendors.StoreReceipts.StoreReceiptSigner(key).Sign(new Vendors.StoreReceipts.StoreReceipt("late1", upselling.GetOfferKeyStore(), fixture.Backend.PlayerId!, DateTimeOffset.UtcNow));
            // Written straight into the store's file in the form it keeps, an array of
            // transactions, as if the payment had been made in an earlier run. The restart below
            // makes the store read it.
            File.WriteAllText(Path.Combine(fixture.Engine.Storage.PersistentDataPath, InAppPurchasesService.TransactionsFile),
                System.Text.Json.JsonSerializer.Serialize(new[] { new Vendors.Store.StoreTransaction { TransactionId = "late1", ProductId = upselling.GetOfferKeyStore(), Receipt = receipt } }));
        }
        fixture.RestartFramework();
        // Shows that the entry was loaded before the login, so its disappearance afterwards is the
        // work of the validation.
        Assert.Single(Core.GetService<IInAppPurchasesService>()!.UnfinishedTransactions);
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin(device)).Result.IsSuccessful);
        // A definite refusal removes the transaction, unlike a lost reply, which keeps it for the
        // next login.
        fixture.Pump(() => Core.GetService<IInAppPurchasesService>()!.UnfinishedTransactions.Count == 0, what: "the refused receipt forgotten");
        // Here the reason is logged as an error with the transaction's id, since money was already
        // paid; the refusal before payment above was a warning.
        Assert.Contains(fixture.Log.Errors, e => e.Contains("late1", StringComparison.Ordinal) && e.Contains("offerNotAvailable", StringComparison.Ordinal));
    }

    /// <summary>Lets the server fulfil "StoreValidatePurchase" and then loses its reply, <see cref="DropValidations"/> times.</summary>
    public sealed class DroppingClientHost : PlayFabClientHost
    {
        /// <summary>
        /// How many validation replies are still to be lost. With 1, the first matching request
        /// brings it to 0 and is dropped, the next brings it to -1 and passes. It is static, so a
        /// test sets it before use.
        /// </summary>
        public static int DropValidations;

        /// <summary>
        /// The inner handler is a real one, so requests do reach the test server and only the way
        /// back is disturbed.
        /// </summary>
        protected override HttpMessageHandler CreateHttpHandler() => new Dropper(new SocketsHttpHandler());

        private sealed class Dropper(HttpMessageHandler inner) : DelegatingHandler(inner)
        {
            protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
            {
                // Reading the body buffers it, so the content can still be sent by the call below.
                var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
                // Sent before anything is dropped: the server has to grant the purchase first, or
                // the test would cover a validation that never arrived.
                var response = await base.SendAsync(request, cancellationToken);
                // The name is tested first so that other requests do not use up the counter. The
                // decrement is atomic because sends may run on different threads.
                if (body.Contains(PlayFabBackendStoreService.ValidateFunction, StringComparison.Ordinal) && Interlocked.Decrement(ref DropValidations) >= 0)
                {
                    // The caller will not receive this response, so it is released here before the
                    // exception, which is of the type a broken connection raises.
                    response.Dispose();
                    throw new HttpRequestException("the connection dropped before the reply");
                }
                return response;
            }
        }
    }
}
