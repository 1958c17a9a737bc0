using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Server.Api;
using Server.Economy;
using Server.Functions;
using Server.Storage;
using Vendors.PlayFab;

namespace Server.Features.Store;

/// <summary>
/// The store: the catalogue (title data "StoreCatalog": the items the game sells and the platform store's products
/// they are sold as), sent under "applicationData" as "storeCatalogData"; the platform store's payment endpoint
/// "/Store/Purchase", which records a paid transaction in <c>store_transactions</c>; and "StoreValidatePurchase",
/// which fulfils a paid transaction of the caller once: the item's content and the products' effects
/// (<see cref="StoreEffects"/>). A transaction validated again gets its stored reply with <c>repeated</c> true.
/// </summary>
public sealed class StoreModule : IServerModule
{
    public const string ApplicationDataMemberName = "storeCatalogData";
    public const string PurchasePath = "/Store/Purchase";

    public const string PurchaseUnknown = "purchaseUnknown";
    public const string NotConfigured = "storeNotConfigured";

    /// <summary>Longer ids are no product and no transaction of this store.</summary>
    public const int MaxIdLength = 128;

    public sealed record ValidateArgs(
        [property: JsonPropertyName("productId")] string? ProductId,
        [property: JsonPropertyName("transactionId")] string? TransactionId);

    public string Name => "Store";

    public void Register(ModuleBuilder module)
    {
        var catalog = module.Catalog;
        module
            .TitleData(StoreCatalogue.TitleDataKey, StoreCatalogue.Check)
            .Table(
                sqlite: "CREATE TABLE store_transactions (transaction_id TEXT PRIMARY KEY, player_id TEXT NOT NULL, product_id TEXT NOT NULL, paid_at INTEGER NOT NULL, reply TEXT)",
                postgres: "CREATE TABLE store_transactions (transaction_id TEXT COLLATE \"C\" PRIMARY KEY, player_id TEXT COLLATE \"C\" NOT NULL, product_id TEXT COLLATE \"C\" NOT NULL, paid_at BIGINT NOT NULL, reply TEXT)")
            .ApplicationDataMember(ApplicationDataMemberName, context => Catalogue(context) is { } catalogue ? CatalogueData(catalogue) : null)
            .Function<ValidateArgs>("StoreValidatePurchase", (context, args) => Validate(context, catalog, args))
            .Routes((routes, services) => routes.MapOperation<StorePurchaseRequest>(PurchasePath, call => Pay(services, call)).RequireSessionTicket());
    }

    public static StoreCatalogue? Catalogue(FunctionContext context) => TitleRecords.Read<StoreCatalogue>(context, StoreCatalogue.TitleDataKey);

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

    /// <summary>The platform store's side of a payment: the caller paid for a product of the catalogue.</summary>
    private static object Pay(Hosting.BackendServices services, OperationCall<StorePurchaseRequest> call)
    {
        var productId = call.Request.ProductId;
        if (string.IsNullOrEmpty(productId) || productId.Length > MaxIdLength)
            throw ApiException.InvalidParams($"productId: a product id of 1 to {MaxIdLength} characters is needed.");
        var catalogue = services.TitleData.Get([StoreCatalogue.TitleDataKey]).TryGetValue(StoreCatalogue.TitleDataKey, out var text)
            ? JsonSerializer.Deserialize<StoreCatalogue>(text) : null;
        if (catalogue?.ItemFor(productId) is null)
            throw ApiException.InvalidParams($"productId: '{productId}' is not a product of the store.");
        var transactionId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var now = services.Options.TimeProvider.GetUtcNow();
        var writes = new PlayerWrites();
        writes.ModuleCommands.Add(new ModuleCommand("INSERT INTO store_transactions (transaction_id, player_id, product_id, paid_at, reply) VALUES (@t, @p, @product, @at, NULL)",
            [("@t", transactionId), ("@p", call.Player.PlayFabId), ("@product", productId), ("@at", now.ToUnixTimeMilliseconds())]));
        services.Store.ApplyPlayerWrites(call.Player.PlayFabId, writes, now.UtcDateTime, long.MaxValue);
        return new StorePurchaseReply { TransactionId = transactionId, ProductId = productId };
    }

    private static ValueTask<FunctionOutcome> Validate(FunctionContext context, ModuleCatalog catalog, ValidateArgs args)
    {
        if (args.ProductId is not { Length: > 0 and <= MaxIdLength } productId || args.TransactionId is not { Length: > 0 and <= MaxIdLength } transactionId)
            return Fail(PurchaseUnknown);
        // Only a transaction the store recorded for this caller and this product counts.
        var rows = context.Query("SELECT reply FROM store_transactions WHERE transaction_id = @t AND player_id = @p AND product_id = @product",
            r => r.IsDBNull(0) ? null : r.GetString(0), ("@t", transactionId), ("@p", context.PlayFabId), ("@product", productId));
        if (rows.Count == 0)
            return Fail(PurchaseUnknown);
        if (rows[0] is { } stored)
        {
            var again = JsonNode.Parse(stored)!.AsObject();
            again["repeated"] = true;
            return Ok(again);
        }
        var catalogue = Catalogue(context);
        if (catalogue?.ItemFor(productId) is not { } item)
            return Fail(NotConfigured);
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
        context.Execute("UPDATE store_transactions SET reply = @reply WHERE transaction_id = @t AND reply IS NULL",
            ("@reply", reply.ToJsonString()), ("@t", transactionId));
        return Ok(reply);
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
