/*
 * Stores what test devices post about configuration diffs and lists it back for tests.
 * WebConfiguratorModule.Register calls Tables in either mode, and Map only with the debug flag.
 * Both upload handlers follow one path: Read takes the body or answers itself, the uuid is looked
 * up in the catalog, the body is checked, Keep writes the row and trims old ones, and Reply
 * answers. The two tables have the same shape, which lets Keep serve both by table and column
 * name.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Server.Api;
using Server.Hosting;
using Server.Storage;

namespace Server.Features.WebConfigurator;

/// <summary>
/// The remote-configuration test tools' routes, mapped only under --debug (404 otherwise, as the admin routes):
/// "POST /api/v1/test/upload-config-diff/{versionConfigUuid}" keeps the patch a device applied (a JSON object of at
/// most 256 KB, for a version configuration of the catalog), the last <see cref="KeptPerKey"/> per version
/// configuration; "POST /api/v1/test/upload-time-diff/{diffUuid}" keeps a device's report of a diff's modification
/// time ({"modificationTimeStamp"}, at most 1 KB, for a diff of the catalog), the last <see cref="KeptPerKey"/> per
/// diff. Both need a player's session ticket in X-Authorization (a test device is a signed-in game; an anonymous
/// caller could fill the tables), so they count against that player's allowance; "POST /Admin/WebConfiguratorUploads"
/// lists both for tests.
/// </summary>
public static class WebConfiguratorTestUploads
{
    public const string UploadConfigPrefix = "/api/v1/test/upload-config-diff/";
    public const string UploadTimePrefix = "/api/v1/test/upload-time-diff/";
    public const string ListPath = "/Admin/WebConfiguratorUploads";
    /// <summary>
    /// Counted on the raw bytes, before they are decoded to text.
    /// </summary>
    public const int MaxConfigBytes = 256 * 1024;
    public const int MaxTimeBytes = 1024;
    /// <summary>
    /// Applies to each uuid separately and is enforced by Keep at every insert.
    /// </summary>
    public const int KeptPerKey = 20;

    public sealed record ListRequest;

    /// <summary>
    /// At is the server's time of receipt in Unix milliseconds, not a time the device sent.
    /// </summary>
    public sealed record Upload(string VersionConfigUuid, long At, string Body);

    /// <summary>
    /// ModificationTimeStamp is the device's own text, stored unchanged once it has parsed as a
    /// date and time.
    /// </summary>
    public sealed record TimeReport(string DiffUuid, long At, string ModificationTimeStamp);

    public sealed record ListReply(IReadOnlyList<Upload> Uploads, IReadOnlyList<TimeReport> TimeReports);

    /// <summary>
    /// Each table is declared once per database, and the column names must stay equal in both
    /// because Keep and the list queries share one SQL text. Keep also relies on id growing with
    /// each insert.
    /// </summary>
    public static ModuleBuilder Tables(ModuleBuilder module) => module
        .Table(
            sqlite: "CREATE TABLE webconfigurator_config_uploads (id INTEGER PRIMARY KEY AUTOINCREMENT, version_config TEXT NOT NULL, at INTEGER NOT NULL, body TEXT NOT NULL)",
            postgres: "CREATE TABLE webconfigurator_config_uploads (id BIGSERIAL PRIMARY KEY, version_config TEXT NOT NULL, at BIGINT NOT NULL, body TEXT NOT NULL)")
        .Table(
            sqlite: "CREATE TABLE webconfigurator_time_reports (id INTEGER PRIMARY KEY AUTOINCREMENT, diff_uuid TEXT NOT NULL, at INTEGER NOT NULL, modified TEXT NOT NULL)",
            postgres: "CREATE TABLE webconfigurator_time_reports (id BIGSERIAL PRIMARY KEY, diff_uuid TEXT NOT NULL, at BIGINT NOT NULL, modified TEXT NOT NULL)");

    public static void Map(IEndpointRouteBuilder routes, BackendServices services, WebConfiguratorCatalog? catalog)
    {
        var store = services.Store;
        var time = services.Options.TimeProvider;
        routes.MapPost(UploadConfigPrefix + "{versionConfigUuid}", async context =>
        {
            var uuid = (string)context.Request.RouteValues["versionConfigUuid"]!;
            // The body is read before the uuid is looked up, so one over the limit gets a 400 even
            // for an unknown uuid. Null means Read has already replied and nothing more may be
            // written.
            var body = await Read(context, MaxConfigBytes);
            if (body is null)
                return;
            // Without a catalog the lookup yields null as well, so each uuid then gets the 404.
            if (catalog?.FindVersionConfig(uuid) is null)
            {
                await Reply(context, StatusCodes.Status404NotFound, $"No version configuration '{uuid}'.");
                return;
            }
            // Only the root's kind is checked; the members are stored as sent, without running
            // DiffGuard over them.
            if (!IsObject(body))
            {
                await Reply(context, StatusCodes.Status400BadRequest, "The body must be a JSON object.");
                return;
            }
            Keep(store, "webconfigurator_config_uploads", "version_config", uuid, "body", body, time);
            await Reply(context, StatusCodes.Status200OK, "");
        }).RequireSessionTicket();

        routes.MapPost(UploadTimePrefix + "{diffUuid}", async context =>
        {
            var uuid = (string)context.Request.RouteValues["diffUuid"]!;
            var body = await Read(context, MaxTimeBytes);
            if (body is null)
                return;
            // Accepts the uuid of a group diff or an experiment group's diff; experiment and
            // version configuration uuids are not in that dictionary.
            if (catalog is null || !catalog.HasDiff(uuid))
            {
                await Reply(context, StatusCodes.Status404NotFound, $"No diff '{uuid}'.");
                return;
            }
            // Null covers invalid JSON, a missing or non-text member and an unreadable date alike,
            // hence one message for all of them.
            if (ModificationTime(body) is not { } modified)
            {
                await Reply(context, StatusCodes.Status400BadRequest, "The body must be a JSON object with \"modificationTimeStamp\", a date and time.");
                return;
            }
            Keep(store, "webconfigurator_time_reports", "diff_uuid", uuid, "modified", modified, time);
            await Reply(context, StatusCodes.Status200OK, "");
        }).RequireSessionTicket();

        // Rows come oldest first across all uuids. The readers take columns by position, so the
        // order in each SELECT must match the GetString and GetInt64 indexes.
        routes.MapOperation<ListRequest>(ListPath, _ => new ListReply(
            store.QueryModuleTables("SELECT version_config, at, body FROM webconfigurator_config_uploads ORDER BY id",
                r => new Upload(r.GetString(0), r.GetInt64(1), r.GetString(2)), []),
            store.QueryModuleTables("SELECT diff_uuid, at, modified FROM webconfigurator_time_reports ORDER BY id",
                r => new TimeReport(r.GetString(0), r.GetInt64(1), r.GetString(2)), []))).LocalAdmin();
    }

    // Inserts the row, then drops that key's rows older than the last KeptPerKey.
    private static void Keep(IBackendStore store, string table, string keyColumn, string key, string valueColumn, string value, TimeProvider time)
    {
        // Table and column names cannot be SQL parameters, so they are put into the text and must
        // be constants, as in both calls above. The key and value come from the request and go in
        // as parameters.
        store.ExecuteModuleTables($"INSERT INTO {table} ({keyColumn}, at, {valueColumn}) VALUES (@key, @at, @value)",
            [("@key", key), ("@at", time.GetUtcNow().ToUnixTimeMilliseconds()), ("@value", value)]);
        // Runs after the insert so that the new row counts: with 20 rows kept, a 21st insert
        // deletes the one with the lowest id. Ordering by id rather than by time stays exact when
        // two rows share a millisecond.
        store.ExecuteModuleTables($"DELETE FROM {table} WHERE {keyColumn} = @key AND id NOT IN (SELECT id FROM {table} WHERE {keyColumn} = @key ORDER BY id DESC LIMIT {KeptPerKey})",
            [("@key", key)]);
    }

    /// <summary>
    /// Gives the body as text, or null once it has sent a reply itself; a caller must return at
    /// once on null.
    /// </summary>
    private static async Task<string?> Read(HttpContext context, int limit)
    {
        try
        {
            var bytes = await RequestBodies.ReadAsync(context.Request, limit, context.RequestAborted);
            return Encoding.UTF8.GetString(bytes);
        }
        catch (ApiException e) when (e.HttpStatus == StatusCodes.Status413PayloadTooLarge)
        {
            // An oversized body is answered as 400 with the limit in the text rather than as 413.
            // Any other ApiException passes through to the caller.
            await Reply(context, StatusCodes.Status400BadRequest, $"The body is over {limit} bytes.");
            return null;
        }
    }

    private static bool IsObject(string text)
    {
        try
        {
            // The JSON literal null parses to a null node and so counts as no object, like an
            // array or a number.
            return JsonNode.Parse(text) is JsonObject;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The report's time as sent, when it reads as a date and time.</summary>
    public static string? ModificationTime(string text)
    {
        try
        {
            // Parsing is only a test: the text is returned as it came, so a test can compare it
            // with the header the server sent. The invariant culture reads slashed dates month
            // first, which matches ModificationText. A number in that member fails TryGetValue and
            // gives null.
            return JsonNode.Parse(text) is JsonObject { } report && report["modificationTimeStamp"] is JsonValue value && value.TryGetValue<string>(out var stamp)
                && DateTime.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _) ? stamp : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Plain text also on success, where the body is empty. Status and content type must be set
    /// before the write, which may start the response and fix its headers.
    /// </summary>
    private static async Task Reply(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        await context.Response.WriteAsync(text);
    }
}
