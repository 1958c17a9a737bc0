/*
 * Serves house-ad queues and tracks what happens to the ads. Register declares the table, its
 * cleanup and the title data check, then leaves the routes to Map, whose handlers share one title
 * cache, one script and one hit recorder. The queue routes answer with JSON, or with 204 when they
 * have nothing to offer. A click is stored and redirected to the hop route, which redirects to the
 * store page and stores nothing. Public handlers ask Scripted first, so a debug script can replace
 * their normal answer.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Server.Api;
using Server.Hosting;
using Vendors.PlayFab;

namespace Server.Features.CrossPromo;

/// <summary>
/// The cross-promotion server: the house-ad queues of the title data "CrossPromoWaterfalls"
/// ("POST /api/runtime/queue", "POST /api/runtime/MoreGamesQueue") and the tracking of their impressions and clicks
/// ("GET /CrossPromo/Track/{impression|click|hop}/{creativeId}"). All are public, throttled per address and answer
/// during the backend's maintenance: house ads are their own service. The creatives themselves go out through the
/// content module's "/Content/Files/". Debug servers also list the hits ("GET /Admin/CrossPromo/Tracking") and
/// script a route's next statuses ("POST /Admin/CrossPromo/Script").
/// </summary>
public sealed class CrossPromoModule(int hitsPerAddressPerHour = CrossPromoHits.HitsPerAddressPerHour) : IServerModule
{
    public const string QueuePath = "/api/runtime/queue";
    public const string MoreGamesPath = "/api/runtime/MoreGamesQueue";
    /// <summary>
    /// Used both to map the tracking routes and to build the click redirect, so a change here moves
    /// both together.
    /// </summary>
    public const string TrackPrefix = "/CrossPromo/Track/";
    public const string TrackingAdminPath = "/Admin/CrossPromo/Tracking";
    public const string ScriptAdminPath = "/Admin/CrossPromo/Script";
    public const string StorePage = "https://play.google.com/store/apps/details?id=";

    /// <summary>{"Route": "queue" | "moreGames" | "track", "Statuses": [503, 0, ...]}.</summary>
    public sealed record ScriptRequest(string? Route, List<int>? Statuses);

    public string Name => "CrossPromo";

    public void Register(ModuleBuilder module)
    {
        var contentDirectory = module.Options.ContentDirectory;
        // The index follows its table because it names it; it covers the column that the sweep
        // filters on and the hit list sorts by. Hits are stamped in milliseconds, so the sweep
        // takes 30 * 86400 = 2,592,000 seconds off the time and then multiplies by 1000. A change
        // of unit must be made both here and in CrossPromoHits.
        module
            .Table(
                sqlite: "CREATE TABLE crosspromo_tracking (id INTEGER PRIMARY KEY AUTOINCREMENT, at INTEGER NOT NULL, kind TEXT NOT NULL, creative TEXT NOT NULL, query TEXT NOT NULL)",
                postgres: "CREATE TABLE crosspromo_tracking (id BIGSERIAL PRIMARY KEY, at BIGINT NOT NULL, kind TEXT NOT NULL, creative TEXT NOT NULL, query TEXT NOT NULL)")
            .Table(
                sqlite: "CREATE INDEX crosspromo_tracking_at ON crosspromo_tracking (at)",
                postgres: "CREATE INDEX crosspromo_tracking_at ON crosspromo_tracking (at)")
            .Sweep("DELETE FROM crosspromo_tracking WHERE at < @oldest", sweep => [("@oldest", (sweep.UnixSeconds - CrossPromoHits.KeepDays * 86400L) * 1000)])
            .TitleData(CrossPromoTitle.TitleDataKey, CrossPromoTitleCheck.For(contentDirectory))
            .Routes((routes, services) => Map(routes, services, contentDirectory));
    }

    private void Map(IEndpointRouteBuilder routes, BackendServices services, string? contentDirectory)
    {
        // These three objects are made once and captured by the handlers, so their state lasts
        // from request to request.
        var titles = new CrossPromoTitleCache();
        var script = new CrossPromoScript();
        // Impressions and clicks draw on the same allowance: with the default of 600, an address
        // that sent 400 impressions in the hour has 200 clicks left.
        var hits = new CrossPromoHits(services.Store, services.Options.TimeProvider, hitsPerAddressPerHour);
        // The title data is looked up on each request, and the cache receives null when the key is
        // absent.
        CrossPromoTitle? Title() => titles.Get(services.TitleData.Get([CrossPromoTitle.TitleDataKey]).GetValueOrDefault(CrossPromoTitle.TitleDataKey));
        // Made anew for each request because the base address comes from the request itself.
        CrossPromoReplies Replies(HttpContext context) => new(BaseAddress(context), contentDirectory);

        routes.MapPost(QueuePath, async context =>
        {
            // Comes before the body is read, so a scripted status also applies to a malformed
            // request.
            if (Scripted(context, script, CrossPromoScript.QueueRoute))
                return;
            var query = await CrossPromoQuery.ReadAsync(context.Request, queueRequired: true);
            var title = Title();
            // The order matters: the title must exist before its product id is compared, and the
            // waterfall is built only for a matching product. Failing any of the three gives an
            // empty 204, not an error.
            if (title == null || query.ProductId != title.ProductId || Replies(context).Waterfall(title, query) is not { } reply)
            {
                context.Response.StatusCode = StatusCodes.Status204NoContent;
                return;
            }
            await Json(context, reply);
        }).Public().AnswersDuringMaintenance();

        routes.MapPost(MoreGamesPath, async context =>
        {
            if (Scripted(context, script, CrossPromoScript.MoreGamesRoute))
                return;
            // No queue is required here, since the reply is built from the title alone and the
            // query serves only to match the product.
            var query = await CrossPromoQuery.ReadAsync(context.Request, queueRequired: false);
            var title = Title();
            if (title == null || query.ProductId != title.ProductId || Replies(context).MoreGames(title) is not { } reply)
            {
                context.Response.StatusCode = StatusCodes.Status204NoContent;
                return;
            }
            await Json(context, reply);
        }).Public().AnswersDuringMaintenance();

        routes.MapGet(TrackPrefix + "impression/{creativeId}", context =>
        {
            if (Scripted(context, script, CrossPromoScript.TrackRoute))
                return Task.CompletedTask;
            // Throws a 404 for an unknown creative before anything is stored, so the table gets
            // rows only for creatives in the title data.
            var (creative, _) = Creative(context, Title());
            // The result is ignored on purpose of the reply: an address past its allowance still
            // gets 200, though its hit is not kept.
            hits.Record(ThrottleStage.Address(context), "impression", creative, Query(context));
            context.Response.StatusCode = StatusCodes.Status200OK;
            return Task.CompletedTask;
        }).Public().AnswersDuringMaintenance();

        routes.MapGet(TrackPrefix + "click/{creativeId}", context =>
        {
            if (Scripted(context, script, CrossPromoScript.TrackRoute))
                return Task.CompletedTask;
            var (creative, _) = Creative(context, Title());
            var query = Query(context);
            // Stored here and not in the hop route, so a click that follows both redirects counts
            // once.
            hits.Record(ThrottleStage.Address(context), "click", creative, query);
            // Absolute: a client following the redirects by hand sends the Location as it is.
            context.Response.StatusCode = StatusCodes.Status302Found;
            // The query goes along as it was sent, with its leading "?"; only the stored copy is
            // scrubbed.
            context.Response.Headers.Location = BaseAddress(context) + TrackPrefix + "hop/" + Uri.EscapeDataString(creative) + query;
            return Task.CompletedTask;
        }).Public().AnswersDuringMaintenance();

        routes.MapGet(TrackPrefix + "hop/{creativeId}", context =>
        {
            if (Scripted(context, script, CrossPromoScript.TrackRoute))
                return Task.CompletedTask;
            // Called only for its length check, which throws on an overlong query; the text is not
            // passed on to the store page.
            Query(context);
            var (_, app) = Creative(context, Title());
            context.Response.StatusCode = StatusCodes.Status301MovedPermanently;
            // The "!" only quiets the compiler: this line relies on an app found by its creative
            // having a product id.
            context.Response.Headers.Location = StorePage + Uri.EscapeDataString(app.ProductId!);
            return Task.CompletedTask;
        }).Public().AnswersDuringMaintenance();

        routes.MapGet(TrackingAdminPath, context => ApiReplies.WriteOkAsync(context, new { hits = hits.List() })).LocalAdmin().AnswersDuringMaintenance();

        routes.MapOperation<ScriptRequest>(ScriptAdminPath, call =>
        {
            var route = call.Request.Route;
            if (route == null || !CrossPromoScript.Routes.Contains(route))
                throw ApiException.InvalidParams($"Route must be one of {string.Join(", ", CrossPromoScript.Routes)}, not {route ?? "nothing"}.");
            var statuses = Check.List(call.Request.Statuses, "Statuses", CrossPromoScript.MaxStatuses);
            // The whole list is checked before Set is called, so one refused status leaves the
            // route's script as it was.
            foreach (var status in statuses)
                if (CrossPromoScript.Refusal(status) is { } refusal)
                    throw ApiException.InvalidParams(refusal);
            script.Set(route, statuses);
            return new EmptyResult();
        }).LocalAdmin().AnswersDuringMaintenance();
    }

    /// <summary>The creative of the route and the app it promotes; a creative the title data does not have is a 404.</summary>
    private static (string Creative, CrossPromoApp App) Creative(HttpContext context, CrossPromoTitle? title)
    {
        var creative = context.Request.RouteValues["creativeId"] as string ?? "";
        // The pattern is tested first, so a malformed id never reaches the lookup. Absent title
        // data ends in the same 404 as an unknown creative.
        if (!CrossPromoTitleCheck.CreativeId().IsMatch(creative) || title?.AppOfCreative(creative) is not { } app)
            throw new ApiException(PlayFabErrorCode.InvalidParams, "No house-ad creative has that id.", 404);
        return (creative, app);
    }

    /// <summary>The query as sent, within the length a tracking address may have.</summary>
    private static string Query(HttpContext context)
    {
        // Value includes the leading "?", which counts towards the limit: 2048 leaves 2047
        // characters after it. A request without a query gives "".
        var query = context.Request.QueryString.Value ?? "";
        if (query.Length > CrossPromoHits.MaxQueryLength)
            throw ApiException.InvalidParams($"The query is longer than the {CrossPromoHits.MaxQueryLength} characters a tracking address may have.");
        return query;
    }

    /// <summary>
    /// Returns true when the script has answered, and the caller must then return without writing
    /// anything. Null from Next means no scripted status, so the normal handling goes on.
    /// </summary>
    private static bool Scripted(HttpContext context, CrossPromoScript script, string route)
    {
        if (script.Next(route) is not { } status)
            return false;
        // Zero is not an HTTP status but the mark for a dropped connection; other values are sent
        // as a status without a body.
        if (status == 0)
            context.Abort();
        else
            context.Response.StatusCode = status;
        return true;
    }

    /// <summary>
    /// Has no trailing slash, so paths that start with one can be appended. PathBase keeps the
    /// address right when the server is mounted below a prefix.
    /// </summary>
    private static string BaseAddress(HttpContext context) => $"{context.Request.Scheme}://{context.Request.Host}{context.Request.PathBase}";

    private static Task Json<T>(HttpContext context, T reply)
    {
        // Set before the write, because headers can't change once the body has started.
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.WriteAsync(JsonSerializer.Serialize(reply));
    }
}
