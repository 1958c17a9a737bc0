using System.Text.Json;
using System.Text.Json.Nodes;
using Tarvik.Backend.Currencies.PlayFab;
using Tarvik.Backend.StorePurchase;
using Tarvik.Backend.StorePurchase.PlayFab;
using Veltrane.BusinessLogic;
using Veltrane.Facebook;
using Veltrane.Platform;
using Veltrane.Purchases;
using Vendors.Store;
using Core = Veltrane.Core;

namespace Backend.Tests.Features;

/// <summary>A real-money purchase reaches the revenue tracking once, with the amount the server verified.</summary>
[Collection("Engine")]
public sealed class StoreRevenueTests
{
    /// <summary>
    /// The assertions expect 4.99 as the verified price of this product, so the id and that amount
    /// have to change together.
    /// </summary>
    private const string Gems = "halvessa_gems_500";

    /// <summary>
    /// The server must already be running, because its address is copied into the options. The
    /// second test alone passes a host, one that loses a validation reply.
    /// </summary>
    private static FacadeFixture Start(TestServer server, Type? host = null) => new(new FacadeOptions
    {
        Server = server.Address,
        OtherNodes = new JsonObject
        {
            ["data"] = LiveOpsNodes.Data(),
            [StoreStandInConfig.ConfigKey] = new JsonObject { ["outcome"] = "finished" },
            ["facebook"] = new JsonObject { ["appId"] = "halvessa-tests", ["clientToken"] = "placeholder" },
        },
        Services = [typeof(PlayFabCurrencyService), typeof(PlayFabBackendStoreService), typeof(InAppPurchasesService),
            typeof(GrantingConsent), typeof(FacebookService), typeof(BusinessLogicService)],
        ClientHost = host,
    });

    [Fact]
    public void A_purchase_validated_by_the_server_counts_its_verified_amount_once()
    {
        using var server = TestServer.Start(StorePurchaseTests.TitleData());
        using var fixture = Start(server);
        // The random id gives a player the server has not met, and keeping it in a variable lets
        // the login after the restart return to that same player.
        var device = "device-" + Guid.NewGuid().ToString("N");
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin(device)).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));
        var updates = new List<IPurchase>();
        // Subscribed before the purchase starts, so the list holds each update the purchase
        // raises.
        Core.GetService<IInAppPurchasesService>()!.PurchaseUpdated += updates.Add;

        bool? ok = null;
        Core.GetService<IBackendStoreService>()!.PurchaseItemForRealMoney(Gems, (success, _) => ok = success);
        // The callback and the update are separate signals, so the wait asks for both rather than
        // relying on which comes first.
        fixture.Pump(() => ok.HasValue && updates.Count > 0, what: "the purchase and its report");

        Assert.True(ok);
        var purchase = Assert.Single(updates);
        Assert.Equal((Gems, PurchaseState.Succeeded, "4.99", false, ProductType.Consumable),
            (purchase.Product.Id, purchase.State, purchase.BaseCost, purchase.Restored, purchase.Product.Type));
        // One purchase leaves the sum equal to the price. Counting it twice would give 9.98.
        Assert.Equal("4.99", EngineBinding.Preferences.GetString(IapRevenueTracking.LifetimeRevenuePrefsKey));
        Assert.True(Core.GetService<IBusinessLogicService>()!.PurchaseStatus!.WasPurchaseMade);
        var facebook = Path.Combine(fixture.Engine.Storage.PersistentDataPath, "analytics", FacebookService.Stream + ".jsonl");
        Assert.Contains(IapRevenueTracking.FacebookPurchaseEvent, File.ReadAllText(facebook));

        // As after a crash before the store finished it: the transaction is validated again at the next login and
        // the server answers its stored reply, which is no new purchase.
        var transactions = Path.Combine(fixture.Engine.Storage.PersistentDataPath, InAppPurchasesService.TransactionsFile);
        // Written before the restart, so that the store finds the purchase among its unfinished
        // transactions when it starts again. The receipt is the one the server kept for this
        // transaction id.
        File.WriteAllText(transactions, JsonSerializer.Serialize(new[] { new StoreTransaction { TransactionId = purchase.TransactionId, ProductId = Gems, Receipt = server.StoredReceipt(transactionId: purchase.TransactionId) } }));
        fixture.RestartFramework();
        var store = Core.GetService<IInAppPurchasesService>()!;
        // Shows that the planted file was read. Without this check the wait for zero transactions
        // below could succeed at once, with nothing validated.
        Assert.Single(store.UnfinishedTransactions);
        var later = new List<IPurchase>();
        store.PurchaseUpdated += later.Add;
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin(device)).Result.IsSuccessful);
        fixture.Pump(() => store.UnfinishedTransactions.Count == 0, what: "the second validation");
        fixture.Pump(() => true);

        Assert.Empty(later);
        Assert.Equal("4.99", EngineBinding.Preferences.GetString(IapRevenueTracking.LifetimeRevenuePrefsKey));
        // The file outlives the restart, so this counts the lines of both runs: one from the
        // purchase and none from the repeated validation.
        Assert.Single(File.ReadAllLines(facebook), l => l.Contains(IapRevenueTracking.FacebookPurchaseEvent));
    }

    [Fact]
    public void A_purchase_whose_first_reply_was_lost_is_counted_when_the_stored_reply_arrives()
    {
        using var server = TestServer.Start(StorePurchaseTests.TitleData());
        // Set on the type, because the fixture receives the host as a Type and the test holds no
        // instance of it.
        StorePurchaseTests.DroppingClientHost.DropValidations = 1;
        using var fixture = Start(server, typeof(StorePurchaseTests.DroppingClientHost));
        var device = "device-" + Guid.NewGuid().ToString("N");
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin(device)).Result.IsSuccessful);
        bool? ok = null;
        Core.GetService<IBackendStoreService>()!.PurchaseItemForRealMoney(Gems, (success, _) => ok = success);
        fixture.Pump(() => ok.HasValue, what: "the purchase");
        // The client never saw the reply, so it reports a failure and marks no purchase, while the
        // transaction stays unfinished for the next login.
        Assert.False(ok);
        Assert.False(Core.GetService<IBusinessLogicService>()!.PurchaseStatus!.WasPurchaseMade);

        fixture.RestartFramework();
        var store = Core.GetService<IInAppPurchasesService>()!;
        var updates = new List<IPurchase>();
        // Subscribed between the restart and the login, because the login sets off the validation
        // and a later subscription could miss its update.
        store.PurchaseUpdated += updates.Add;
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin(device)).Result.IsSuccessful);
        // An empty transaction list alone could also mean a purchase dropped without a report, so
        // the wait asks for an update too.
        fixture.Pump(() => store.UnfinishedTransactions.Count == 0 && updates.Count > 0, what: "the validation after the login");

        Assert.Equal("4.99", Assert.Single(updates).BaseCost);
        Assert.Equal("4.99", EngineBinding.Preferences.GetString(IapRevenueTracking.LifetimeRevenuePrefsKey));
        Assert.True(Core.GetService<IBusinessLogicService>()!.PurchaseStatus!.WasPurchaseMade);
    }
}
