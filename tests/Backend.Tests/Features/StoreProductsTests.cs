/*
 * Exercises InAppPurchasesService, the simulated platform store with its delayed prices, purchase
 * sheet and transactions file, and PlayFabBackendStoreService, whose catalogue arrives at login.
 * Most of the tests need no server; the last one starts a TestServer with title data from the
 * content folder. Results that take time are awaited with fixture.Pump, which needs a condition
 * that the callback or the store will make true. Unfinished transactions live in a file under the
 * persistent data path, so RestartFramework shows what survives a restart.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Tarvik.Backend.Skillshot.PlayFab;
using Tarvik.Backend.StorePurchase;
using Tarvik.Backend.StorePurchase.PlayFab;
using Veltrane;
using Veltrane.Purchases;

namespace Backend.Tests.Features;

/// <summary>The platform store's stand-in over the repository's catalogue, and the backend's catalogue from the server.</summary>
[Collection("Engine")]
public sealed class StoreProductsTests
{
    /// <summary>
    /// The compiler fills in this source file's path when the argument is left out. Three steps up
    /// from the Features folder lead to the repository root, so moving the file to another depth
    /// breaks the path.
    /// </summary>
    private static string Content([CallerFilePath] string here = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    /// <summary>The catalogue lists yen prices: a store of Japan charges them, any other region's the base cost in dollars.</summary>
    [Theory]
    [InlineData("JPY", "160.00 JPY", "160 JPY", "480.00 JPY")]
    [InlineData("usd", "0.99 USD", "0.99 USD", "2.99 USD")]
    [InlineData("EUR", "0.99 USD", "0.99 USD", "2.99 USD")]
    public void Products_are_listed_uninitialized_at_start_and_priced_a_second_later_in_the_regions_currency(string currency, string price, string trimmed, string pack)
    {
        using var fixture = new FacadeFixture(otherNodes: new JsonObject
        {
            ["data"] = LiveOpsNodes.Data(),
            [StoreStandInConfig.ConfigKey] = new JsonObject { ["currency"] = currency },
        }, services: [typeof(InAppPurchasesService)]);
        var store = Core.GetService<IInAppPurchasesService>()!;
        // The product is held across the frames below, because the store later fills in this same
        // object with its price.
        var single = store.GetProduct("pelvarn_next_skillshot_1")!;
        Assert.Null(store.GetProduct("pelvarn_next_skillshot_9"));
        Assert.False(single.Initialized);
        Assert.Equal("", single.Price);
        // 45 frames of 0.02 s make 0.9 s, just short of the second after which prices arrive.
        for (var i = 0; i < 45; i++)
            fixture.Engine.Frame(0.02f);
        Assert.False(single.Initialized);
        fixture.Pump(() => single.Initialized, dt: 0.1f, what: "the store's products");
        // The currency code is the last three characters of the price. A configured "EUR"
        // therefore expects "USD", because the price falls back to the base cost in dollars, and
        // the lower-case "usd" shows that case does not matter.
        Assert.Equal((price, trimmed, price[^3..]), (single.Price, single.TrimmedPrice, single.CurrencyCode));
        Assert.Equal(pack, store.GetProduct("pelvarn_next_skillshot_2")!.Price);
    }

    [Fact]
    public void On_the_sheet_cancel_backs_out_and_buy_pays_keeping_the_transaction_unfinished_across_a_restart()
    {
        // The configured outcome is "failed", yet the purchase below succeeds: with the sheet on,
        // the pressed button decides how it ends.
        using var fixture = new FacadeFixture(otherNodes: new JsonObject
        {
            ["data"] = LiveOpsNodes.Data(),
            [StoreStandInConfig.ConfigKey] = new JsonObject { ["outcome"] = "failed", ["sheet"] = true, ["currency"] = "JPY" },
        }, services: [typeof(InAppPurchasesService)]);
        var store = (InAppPurchasesService)Core.GetService<IInAppPurchasesService>()!;
        var paid = new List<string>();
        // Replaces the payment step and notes each product charged. The product is added before
        // the count is read, so the first payment is "tx-1" with "receipt-1".
        store.Payment = (product, _) =>
        {
            paid.Add(product);
            return Task.FromResult(new Vendors.Store.StorePayment("tx-" + paid.Count, "receipt-" + paid.Count));
        };
        Vendors.Store.StorePurchaseResult? result = null;

        store.Purchase("lucky_wheel_2", r => result = r);
        // Purchase opens the sheet within the call, so it can be read on the next line.
        var sheet = store.Sheet!;
        Assert.Equal(("5 Premium Wheel Tokens", "640.00 JPY"), (sheet.TitleLabel!.Text, sheet.PriceLabel!.Text));
        store.Purchase("lucky_wheel_1", r => Assert.Equal(Vendors.Store.StorePurchaseState.Failed, r.State));
        sheet.CancelButton!.OnClick.Invoke();
        fixture.Pump(() => result is not null, what: "the cancelled purchase");
        Assert.Equal(Vendors.Store.StorePurchaseState.Canceled, result!.State);
        Assert.Null(store.Sheet);
        // Cancelling closes the sheet before the payment step is reached, so nothing was charged
        // and the later purchase is still the first payment.
        Assert.Empty(paid);

        // Cleared because the pump below waits for a result that is not null and would otherwise
        // stop at once on the cancelled one.
        result = null;
        store.Purchase("lucky_wheel_2", r => result = r);
        store.Sheet!.BuyButton!.OnClick.Invoke();
        fixture.Pump(() => result is not null, what: "the paid purchase");
        Assert.Equal((Vendors.Store.StorePurchaseState.Succeeded, "tx-1"), (result!.State, result.Transaction!.TransactionId));
        Assert.Equal(["lucky_wheel_2"], paid);

        fixture.RestartFramework();
        // The restart builds new services, so the store has to be fetched again. Its list now
        // comes from the file, which shows that the transaction was written when it was paid.
        store = (InAppPurchasesService)Core.GetService<IInAppPurchasesService>()!;
        Assert.Equal("tx-1 lucky_wheel_2", string.Join(",", store.UnfinishedTransactions.Select(t => $"{t.TransactionId} {t.ProductId}")));
        // Finishing must also remove the entry from the file; the second restart would bring it
        // back otherwise.
        store.FinishTransaction("tx-1");
        fixture.RestartFramework();
        Assert.Empty(Core.GetService<IInAppPurchasesService>()!.UnfinishedTransactions);
    }

    [Fact]
    public void An_unreadable_transactions_file_is_set_aside_and_said_so()
    {
        using var fixture = new FacadeFixture(otherNodes: new JsonObject { ["data"] = LiveOpsNodes.Data() }, services: [typeof(InAppPurchasesService)]);
        var file = Path.Combine(fixture.Engine.Storage.PersistentDataPath, InAppPurchasesService.TransactionsFile);
        // No purchase has been made yet, so the folder may not exist, and writing the file would
        // then fail.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // JSON cut off in the middle of an object, as an interrupted write would leave it. The
        // file is read when the service starts, hence the restart on the next line.
        File.WriteAllText(file, "[{\"transactionId\": ");
        fixture.RestartFramework();
        Assert.Empty(Core.GetService<IInAppPurchasesService>()!.UnfinishedTransactions);
        Assert.Contains(fixture.Log.Errors, e => e.Contains("unfinished-transactions.json could not be read") && e.Contains(".unreadable"));
        // The bad content is kept under a second name, so a paid transaction in it is not lost
        // without trace.
        Assert.True(File.Exists(file + ".unreadable"));
    }

    /// <summary>
    /// Zeros go only from the end of the decimals, and the point goes with them if none are left:
    /// "1.50" becomes "1.5" and "160.00" becomes "160". The zero in "10 USD" and the comma in
    /// "1,200" are part of the whole number and stay.
    /// </summary>
    [Theory]
    [InlineData("160.00 JPY", "160 JPY")]
    [InlineData("1.50 EUR", "1.5 EUR")]
    [InlineData("$0.99", "$0.99")]
    [InlineData("1,200.00 ¥", "1,200 ¥")]
    [InlineData("10 USD", "10 USD")]
    [InlineData("", "")]
    public void A_trimmed_price_drops_zero_decimals(string price, string trimmed) => Assert.Equal(trimmed, InAppPurchasesService.TrimPrice(price));

    [Theory]
    [InlineData("{}", "no \"StoreCatalog\"")]
    [InlineData("""{"StoreCatalog": {"products": [{"price": "1.00 EUR"}]}}""", "products[0] has no productId")]
    [InlineData("""{"StoreCatalog": {"products": [""", "not valid JSON")]
    public void A_catalogue_file_that_does_not_fit_says_where(string text, string message)
    {
        // Throws accepts this exact type and no other, so a parser's own exception for the cut-off
        // text must be turned into InvalidDataException with a message that says where.
        var error = Assert.Throws<InvalidDataException>(() => Vendors.Store.SimulatedStore.ReadCatalogue(text));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void The_backend_catalogue_comes_with_the_application_data_and_gives_the_pack_s_charges()
    {
        var titleData = JsonNode.Parse(File.ReadAllText(Path.Combine(Content(), "server", "title-data", "store.json")))!.AsObject();
        // A JSON node can have only one parent, so each value is cloned before it joins the title
        // data. On an equal key the skillshot file wins over store.json.
        foreach (var (key, value) in JsonNode.Parse(File.ReadAllText(Path.Combine(Content(), "server", "title-data", "live-ops", "SkillshotConfig.json")))!.AsObject())
            titleData[key] = value!.DeepClone();
        using var server = TestServer.Start(titleData.ToJsonString());
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(Content(), "Resources", "Core", "config.json")))!;
        using var fixture = new FacadeFixture(server.Address, otherNodes: new JsonObject
        {
            ["data"] = LiveOpsNodes.Data(),
            [PlayFabSkillshotConfigNode.ConfigKey] = config[PlayFabSkillshotConfigNode.ConfigKey]!.DeepClone(),
        }, services: [typeof(PlayFabBackendStoreService), typeof(InAppPurchasesService), typeof(PlayFabSkillshotService)]);
        var skillshot = Core.GetService<PlayFabSkillshotService>()!;
        // Before login there is no catalogue and the answer is 3; after it the pack's own count of
        // 5 applies. Asking on both sides of the login shows which source is in use.
        Assert.Equal(3, skillshot.GetPackSkillshotCount("pelvarn_next_skillshot_2"));
        Assert.True(fixture.CompleteLogin(fixture.DeviceLogin()).Result.IsSuccessful, string.Join("\n", fixture.Log.Errors));

        var backendStore = Core.GetService<IBackendStoreService>()!;
        // Filtering by name keeps the check independent of the other products in the content
        // folder. The number after the colon is the count from the item's custom data.
        Assert.Equal("pelvarn_next_skillshot_1:1 pelvarn_next_skillshot_2:5", string.Join(" ", backendStore.CatalogItemsData!.Where(i => i.itemName.Contains("skillshot")).Select(i => $"{i.itemName}:{i.customData?.count}")));
        Assert.Equal(2500u, backendStore.GetCatalogItemData("halvessa_gems_2500")!.content!["HC"]);
        Assert.Equal(5, skillshot.GetPackSkillshotCount(skillshot.SkillshotConfig!.packChargesIAP));
        Assert.Equal("pelvarn_next_skillshot_1", backendStore.GetProductInfo("pelvarn_next_skillshot_1")!.Id);

        Assert.Equal("pelvarn_next_skillshot_2", backendStore.GetCatalogItemData("pelvarn_next_skillshot_2")!.itemName);
        Assert.Null(backendStore.GetCatalogItemData("nothing"));

        // A product the catalogue does not know calls back at once with nothing, naming the id.
        (bool, int)? bought = null;
        backendStore.PurchaseItemForRealMoney("pelvarn_unknown", (ok, rewards) => bought = (ok, rewards!.Count));
        Assert.Equal((false, 0), bought);
        Assert.Contains(fixture.Log.Errors, e => e.Contains("pelvarn_unknown"));
    }
}
