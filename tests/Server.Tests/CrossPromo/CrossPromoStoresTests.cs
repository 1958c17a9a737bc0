/*
 * Runs the same tracking scenario once with a PostgreSQL database and once without, to show that
 * order and expiry agree. Hits are made over HTTP, the manual clock is moved past the age limit of
 * the first one, and the sweep is then called by hand.
 */
using System.Net;
using System.Text.Json.Nodes;
using Server.Features.CrossPromo;
using static Server.Tests.CrossPromo.CrossPromoFixture;

namespace Server.Tests.CrossPromo;

/// <summary>The tracking table on both stores, and the sweep that keeps it from growing for ever.</summary>
[Collection(PostgresCollection.Name)]
public sealed class CrossPromoStoresTests(PostgresFixture postgres)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Hits_are_kept_newest_first_and_swept_after_their_days(bool onPostgres)
    {
        var clock = new ManualClock();
        await using var backend = await TestBackend.StartAsync(time: clock, content: WriteFiles, database: onPostgres ? postgres.NewDatabase() : null,
            titleData: new JsonObject { [CrossPromoTitle.TitleDataKey] = TitleData() }.ToJsonString());
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        using (var old = await http.GetAsync(new Uri(backend.Address, "CrossPromo/Track/impression/kart_icon?c=1")))
            Assert.Equal(HttpStatusCode.OK, old.StatusCode);
        // One day short of the limit, so the first hit is old but both are still listed, newest
        // first.
        clock.Advance(TimeSpan.FromDays(CrossPromoHits.KeepDays - 1));
        using (var click = await http.GetAsync(new Uri(backend.Address, "CrossPromo/Track/click/kart_icon?c=2")))
            Assert.Equal(HttpStatusCode.Redirect, click.StatusCode);
        Assert.Equal(["?c=2", "?c=1"], (await HitsAsync(backend)).EnumerateArray().Select(h => h.GetProperty("query").GetString()));

        // The impression is now KeepDays + 1 days old and the click 2 days, so the sweep must
        // remove the first and leave the second.
        clock.Advance(TimeSpan.FromDays(2));
        backend.Services.Sweeper.Sweep();
        Assert.Equal(["click"], (await HitsAsync(backend)).EnumerateArray().Select(h => h.GetProperty("kind").GetString()));
    }
}
