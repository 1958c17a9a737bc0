using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Api;
using Server.Economy;
using Server.Functions;
using Microsoft.Extensions.Logging;
using Vendors.PlayFab;
using Vendors.StoreReceipts;

namespace Server.Features.Store;

/// <summary>
/// The store: the catalogue (title data "StoreCatalog": the items the game sells and the platform store's products
/// they are sold as), sent under "applicationData" as "storeCatalogData"; "StoreCheckPurchase", asked before a
/// payment, says whether the player may buy a product now; "StoreValidatePurchase" grants a receipt the platform store
/// signed for the caller and the product once: the item's content and the products' effects
/// (<see cref="StoreEffects"/>). The server holds only the store's public key. A receipt validated again gets its
/// stored reply with <c>repeated</c> true; one for goods the player may not buy now (an offer that closed meanwhile)
/// grants nothing and is kept as owed a refund. Where the simulated store is enabled (the game's own embedded server,
/// or <c>--simulated-store</c>), "/Store/Purchase" is that store's payment: it signs the receipt with its private key.
/// </summary>
public sealed class StoreModule : IServerModule
{
    public const string ApplicationDataMemberName = "storeCatalogData";
    public const string PurchasePath = "/Store/Purchase";

    public const string PurchaseUnknown = "purchaseUnknown";
    public const string NotConfigured = "storeNotConfigured";
    public const string ReceiptInvalid = "purchaseReceiptInvalid";

    /// <summary>Longer ids are no product and no transaction of this store.</summary>
    public const int MaxIdLength = 128;

    /// <param name="TransactionId">Only for a transaction paid before receipts: the server recorded it itself.</param>
    public sealed record ValidateArgs(
        [property: JsonPropertyName("productId")] string? ProductId,
        [property: JsonPropertyName("receipt")] string? Receipt = null,
        [property: JsonPropertyName("transactionId")] string? TransactionId = null);

    public sealed record CheckArgs([property: JsonPropertyName("productId")] string? ProductId);

    public string Name => "Store";

    public void Register(ModuleBuilder module)
    {
        var catalog = module.Catalog;
        var keys = StoreKeyRing.Load(module.Options);
        module
            .TitleData(StoreCatalogue.TitleDataKey, StoreCatalogue.Check)
            .Table(
                sqlite: "CREATE TABLE store_transactions (transaction_id TEXT PRIMARY KEY, player_id TEXT NOT NULL, product_id TEXT NOT NULL, paid_at INTEGER NOT NULL, reply TEXT)",
                postgres: "CREATE TABLE store_transactions (transaction_id TEXT COLLATE \"C\" PRIMARY KEY, player_id TEXT COLLATE \"C\" NOT NULL, product_id TEXT COLLATE \"C\" NOT NULL, paid_at BIGINT NOT NULL, reply TEXT)")
            // The receipt a transaction was granted or refused for, and the refusal of one owed back.
            .Table(
                sqlite: "ALTER TABLE store_transactions ADD COLUMN receipt TEXT; ALTER TABLE store_transactions ADD COLUMN refund TEXT",
                postgres: "ALTER TABLE store_transactions ADD COLUMN receipt TEXT, ADD COLUMN refund TEXT")
            .ApplicationDataMember(ApplicationDataMemberName, context => Catalogue(context) is { } catalogue ? CatalogueData(catalogue) : null)
            .Function<CheckArgs>("StoreCheckPurchase", (context, args) => CheckPurchase(context, catalog, args))
            .Function<ValidateArgs>("StoreValidatePurchase", (context, args) => Validate(context, catalog, keys, args));
        if (keys.Signer is { } signer)
            module.Routes((routes, services) => routes.MapOperation<StorePurchaseRequest>(PurchasePath, call => Pay(services, signer, call)).RequireSessionTicket());
    }

    public static StoreCatalogue? Catalogue(FunctionContext context) => TitleRecords.Read<StoreCatalogue>(context, StoreCatalogue.TitleDataKey, TitleDataJson.Options);

    /// <summary>The item sold as that platform product, or null.</summary>
    public static StoreCatalogItem? ItemForProduct(FunctionContext context, string productId) => Catalogue(context)?.ItemFor(productId);

    /// <summary>The catalogue as the game reads it: content and prices as serialized dictionaries.</summary>
    public static JsonObject CatalogueData(StoreCatalogue catalogue)
    {
        var items = new JsonArray();
        foreach (var item in catalogue.Items)
        {
            var data = new JsonObject { ["itemId"] = item.ItemId, ["itemName"] = item.ItemName };
            if (item.NameLocaleKey is { } key)
                data["nameLocaleKey"] = key;
            if (item.Content is { } content)
                data["content"] = Serialized(content);
            if (item.VirtualCurrencyPrices is { } prices)
                data["virtualCurrencyPrices"] = Serialized(prices);
            if (item.CustomData is { } custom)
                data["customData"] = new JsonObject { ["count"] = custom.Count };
            items.Add(data);
        }
        return new JsonObject { ["items"] = items };
    }

    private static JsonObject Serialized(Dictionary<string, uint> map) => new()
    {
        ["k"] = new JsonArray(map.Keys.Select(k => (JsonNode)k).ToArray()),
        ["v"] = new JsonArray(map.Values.Select(v => (JsonNode)v).ToArray()),
    };

    /// <summary>The simulated platform store's payment: the caller paid for a product of the catalogue, and the store
    /// signs the receipt. Nothing is recorded here; the receipt is the whole proof.</summary>
    private static object Pay(Hosting.BackendServices services, StoreReceiptSigner signer, OperationCall<StorePurchaseRequest> call)
    {
        var productId = call.Request.ProductId;
        if (string.IsNullOrEmpty(productId) || productId.Length > MaxIdLength)
            throw ApiException.InvalidParams($"productId: a product id of 1 to {MaxIdLength} characters is needed.");
        var catalogue = services.TitleData.Get([StoreCatalogue.TitleDataKey]).TryGetValue(StoreCatalogue.TitleDataKey, out var text)
            ? JsonSerializer.Deserialize<StoreCatalogue>(text, TitleDataJson.Options) : null;
        if (catalogue?.ItemFor(productId) is null)
            throw ApiException.InvalidParams($"productId: '{productId}' is not a product of the store.");
        var receipt = new StoreReceipt(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), productId, call.Player.PlayFabId, services.Options.TimeProvider.GetUtcNow());
        return new StorePurchaseReply { TransactionId = receipt.TransactionId, ProductId = productId, Receipt = signer.Sign(receipt) };
    }

    /// <summary>Whether the caller may buy the product now: asked before the payment, so a player never pays for
    /// what the server would not grant.</summary>
    private static ValueTask<FunctionOutcome> CheckPurchase(FunctionContext context, ModuleCatalog catalog, CheckArgs args)
    {
        if (args.ProductId is not { Length: > 0 and <= MaxIdLength } productId || ItemForProduct(context, productId) is not { } item)
            return Fail(PurchaseUnknown);
        if (Refusal(context, catalog, item) is { } refusal)
            return Fail(refusal);
        return Ok(new JsonObject { ["productId"] = productId });
    }

    private static string? Refusal(FunctionContext context, ModuleCatalog catalog, StoreCatalogItem item)
    {
        foreach (var check in catalog.StoreChecks)
        {
            if (check(context, item) is { } refusal)
                return refusal;
        }
        return null;
    }

    private static ValueTask<FunctionOutcome> Validate(FunctionContext context, ModuleCatalog catalog, StoreKeyRing keys, ValidateArgs args)
    {
        if (args.ProductId is not { Length: > 0 and <= MaxIdLength } productId)
            return Fail(PurchaseUnknown);
        if (args.Receipt is null)
            return ValidateRecorded(context, catalog, productId, args.TransactionId);
        if (keys.Verifier is not { } verifier)
            return Fail(NotConfigured);
        if (StoreReceipt.Verify(args.Receipt, verifier, out var reason) is not { } receipt || receipt.PlayerId != context.PlayFabId || receipt.ProductId != productId
            || receipt.TransactionId.Length > MaxIdLength)
        {
            context.Log?.LogWarning("Store: a receipt from {Player} for {Product} was refused: {Reason}", context.PlayFabId, productId,
                reason.Length > 0 ? reason : "it was issued for another player, product or transaction");
            return Fail(ReceiptInvalid);
        }
        var rows = context.Query("SELECT player_id, reply, refund FROM store_transactions WHERE transaction_id = @t",
            r => (Player: r.GetString(0), Reply: r.IsDBNull(1) ? null : r.GetString(1), Refund: r.IsDBNull(2) ? null : r.GetString(2)), ("@t", receipt.TransactionId));
        if (rows.Count > 0)
        {
            var row = rows[0];
            // A transaction of this id is someone else's: the receipt is not the caller's to use.
            if (row.Player != context.PlayFabId)
                return Fail(ReceiptInvalid);
            if (row.Reply is { } stored)
                return Repeated(stored);
            if (row.Refund is { } owed)
                return Fail(owed);
        }
        if (Catalogue(context)?.ItemFor(productId) is not { } item)
            return Fail(NotConfigured);
        var at = receipt.PurchasedAt.ToUnixTimeMilliseconds();
        if (Refusal(context, catalog, item) is { } refusal)
        {
            // Paid while it closed: nothing is granted, and the payment is kept as owed back.
            context.Log?.LogWarning("Store: {Player} paid {Product} (transaction {Transaction}) when it could not be bought ({Refusal}); nothing was granted, a refund is owed.",
                context.PlayFabId, productId, receipt.TransactionId, refusal);
            context.Execute(rows.Count > 0
                    ? "UPDATE store_transactions SET receipt = @receipt, refund = @refund WHERE transaction_id = @t AND reply IS NULL"
                    : "INSERT INTO store_transactions (transaction_id, player_id, product_id, paid_at, reply, receipt, refund) VALUES (@t, @p, @product, @at, NULL, @receipt, @refund)",
                ("@t", receipt.TransactionId), ("@p", context.PlayFabId), ("@product", productId), ("@at", at), ("@receipt", args.Receipt), ("@refund", refusal));
            return ValueTask.FromResult(FunctionOutcome.Recorded(refusal));
        }
        var reply = Fulfil(context, catalog, productId, receipt.TransactionId);
        context.Execute(rows.Count > 0
                ? "UPDATE store_transactions SET reply = @reply, receipt = @receipt WHERE transaction_id = @t AND reply IS NULL"
                : "INSERT INTO store_transactions (transaction_id, player_id, product_id, paid_at, reply, receipt, refund) VALUES (@t, @p, @product, @at, @reply, @receipt, NULL)",
            ("@t", receipt.TransactionId), ("@p", context.PlayFabId), ("@product", productId), ("@at", at), ("@reply", reply.ToJsonString()), ("@receipt", args.Receipt));
        return Ok(reply);
    }

    /// <summary>A transaction paid before receipts, which the server recorded itself: honoured once, as it was then.</summary>
    private static ValueTask<FunctionOutcome> ValidateRecorded(FunctionContext context, ModuleCatalog catalog, string productId, string? transactionId)
    {
        if (transactionId is not { Length: > 0 and <= MaxIdLength })
            return Fail(PurchaseUnknown);
        // Only a transaction the store recorded for this caller and this product counts.
        var rows = context.Query("SELECT reply FROM store_transactions WHERE transaction_id = @t AND player_id = @p AND product_id = @product AND receipt IS NULL AND refund IS NULL",
            r => r.IsDBNull(0) ? null : r.GetString(0), ("@t", transactionId), ("@p", context.PlayFabId), ("@product", productId));
        if (rows.Count == 0)
            return Fail(PurchaseUnknown);
        if (rows[0] is { } stored)
            return Repeated(stored);
        if (Catalogue(context)?.ItemFor(productId) is null)
            return Fail(NotConfigured);
        var reply = Fulfil(context, catalog, productId, transactionId);
        context.Execute("UPDATE store_transactions SET reply = @reply WHERE transaction_id = @t AND reply IS NULL",
            ("@reply", reply.ToJsonString()), ("@t", transactionId));
        return Ok(reply);
    }

    private static ValueTask<FunctionOutcome> Repeated(string stored)
    {
        var again = JsonNode.Parse(stored)!.AsObject();
        again["repeated"] = true;
        return Ok(again);
    }

    /// <summary>Grants the product: its content and effects; the reply with every user-data member they changed.</summary>
    private static JsonObject Fulfil(FunctionContext context, ModuleCatalog catalog, string productId, string transactionId)
    {
        var catalogue = Catalogue(context)!;
        var item = catalogue.ItemFor(productId)!;
        var before = UserDataMembers(catalog, context);
        var purchase = StoreEffects.Fulfil(context, catalog, item, transactionId, catalogue.ProductFor(productId)?.BaseCost);
        // Whatever the content and the effects changed goes back, so the game settles on the server's records.
        foreach (var (name, value) in UserDataMembers(catalog, context))
        {
            if (!purchase.UserData.ContainsKey(name) && !JsonNode.DeepEquals(value, before.GetValueOrDefault(name)))
                purchase.UserData[name] = value?.DeepClone();
        }
        var reply = new JsonObject
        {
            ["rewards"] = JsonSerializer.SerializeToNode(purchase.Rewards),
            ["userData"] = purchase.UserData.DeepClone(),
            ["repeated"] = false,
        };
        // The amount the game's revenue tracking counts: the catalogue's, never the client's.
        if (catalogue.ProductFor(productId)?.BaseCost is { } baseCost)
            reply["baseCost"] = baseCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return reply;
    }

    private static Dictionary<string, JsonNode?> UserDataMembers(ModuleCatalog catalog, FunctionContext context)
    {
        var members = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        foreach (var member in catalog.MembersFor(ReplySection.UserData, null))
        {
            try
            {
                members[member.Name] = member.Build(context);
            }
            catch (JsonException)
            {
                // A record that cannot be read is left out here as the refresh leaves it out.
            }
        }
        return members;
    }

    private static ValueTask<FunctionOutcome> Ok(JsonNode node) => ValueTask.FromResult(FunctionOutcome.Ok(node));

    private static ValueTask<FunctionOutcome> Fail(string key) => ValueTask.FromResult(FunctionOutcome.Fail(key));
}
