/*
 * Starts a server whose title data holds a storeCatalog of products only, then reads what the
 * refresh call sends to the client. A second test gives broken catalogues and expects the start
 * itself to throw, with the catalogue key and the path of the bad entry in the message.
 */
namespace Server.Tests.LiveOps;

/// <summary>The store catalogue the server sends with the application data.</summary>
public sealed class StoreCatalogueServerTests
{
    [Fact]
    public async Task The_catalogue_goes_out_with_the_application_data_with_each_product_s_count()
    {
        await using var rig = await LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: """
            "storeCatalog": {"products": [{"productId": "one", "price": "1.00 EUR", "customData": {"count": 1}}, {"productId": "bare"}]}
            """));
        var reply = await rig.OkAsync("ApplicationIntervalDataRefresh", """{"flags":["ApplicationData"]}""");
        // The reply turns each product into an item whose itemId and itemName are both the
        // productId. The price is not sent, and "bare", which has no customData, gets no such key
        // instead of a null.
        Assert.Equal("""{"items":[{"itemId":"one","itemName":"one","customData":{"count":1}},{"itemId":"bare","itemName":"bare"}]}""",
            reply["applicationData"]!["storeCatalogData"]!.ToJsonString());
    }

    [Theory]
    [InlineData("""{"products": [{"productId": ""}]}""", "products[0]")]
    [InlineData("""{"products": [{"productId": "a"}, {"productId": "a"}]}""", "products[1]")]
    [InlineData("""{"products": [{"productId": "a", "customData": {"count": -1}}]}""", "products[0].customData.count")]
    public async Task A_catalogue_that_cannot_be_sold_from_stops_the_start(string catalogue, string named)
    {
        var error = await Assert.ThrowsAnyAsync<Exception>(() => LiveOpsRig.StartAsync(LiveOpsRig.TitleData(extra: "\"storeCatalog\": " + catalogue)));
        Assert.Contains("storeCatalog", error.Message);
        Assert.Contains(named, error.Message);
    }
}
