using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Server.Api;
using Server.Hosting;

namespace Server.Features.WebConfigurator;

/// <summary>
/// The web configurator: "POST /api/v1/runtime/get-diff" (by version configuration) and
/// "/api/v1/runtime/get-diff-by-name" answer the install's configuration diff as the reply body: the version's
/// group diff merged with the diff of the player's group in each experiment that applies, "diffInfo" naming the
/// diff in force; empty when none applies. Public and throttled per address; nothing of a request is kept or
/// logged. A reply with a diff carries "ModificationTimeStamp" ("M/d/yyyy H:mm:ss", invariant): the newest
/// "modified" of the diffs merged into it, or the server's start for a diff without one. With --debug,
/// "POST /Admin/SetWebConfiguratorDiff" {"DiffUuid", "Diff"} replaces a diff while running, and the test tools'
/// upload routes answer (<see cref="WebConfiguratorTestUploads"/>).
/// </summary>
public sealed class WebConfiguratorModule : IServerModule
{
    public const string GetDiffPath = "/api/v1/runtime/get-diff";
    public const string GetDiffByNamePath = "/api/v1/runtime/get-diff-by-name";
    public const string SetDiffPath = "/Admin/SetWebConfiguratorDiff";
    public const string RequestCountPath = "/Admin/WebConfiguratorRequestCount";

    public sealed record SetDiffRequest(string? DiffUuid, string? Diff);

    public sealed record RequestCountRequest;

    public sealed record RequestCountReply(long Requests);

    public string Name => "WebConfigurator";

    public void Register(ModuleBuilder module)
    {
        var debug = module.Options.Debug;
        WebConfiguratorTestUploads.Tables(module).Routes((routes, services) => Map(routes, services, debug));
    }

    private static void Map(IEndpointRouteBuilder routes, BackendServices services, bool debug)
    {
        WebConfiguratorCatalog? catalog;
        try
        {
            catalog = WebConfiguratorCatalog.Load(services.Options.ContentDirectory);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new ServerStartupException(e.Message, e);
        }
        var requests = new long[1];
        var started = services.Options.TimeProvider.GetUtcNow();
        routes.MapPost(GetDiffPath, context => Serve(context, catalog, byName: false, requests, started)).Public().AnswersDuringMaintenance();
        routes.MapPost(GetDiffByNamePath, context => Serve(context, catalog, byName: true, requests, started)).Public().AnswersDuringMaintenance();

        routes.MapOperation<SetDiffRequest>(SetDiffPath, c =>
        {
            var uuid = Check.Text(c.Request.DiffUuid, "DiffUuid", 128);
            var text = Check.Text(c.Request.Diff, "Diff", DiffRequest.MaxBodyBytes * 4);
            if (DiffGuard.Problem(text, out var diff) is { } problem)
                throw ApiException.InvalidParams($"Diff {problem}.");
            if (catalog is null || !catalog.ReplaceDiff(uuid, diff!))
                throw ApiException.InvalidParams($"DiffUuid '{uuid}' is not a diff of the catalog.");
            return new EmptyResult();
        }).LocalAdmin().AnswersDuringMaintenance();

        routes.MapOperation<RequestCountRequest>(RequestCountPath, _ => new RequestCountReply(Interlocked.Read(ref requests[0])))
            .LocalAdmin().AnswersDuringMaintenance();
        if (debug)
            WebConfiguratorTestUploads.Map(routes, services, catalog);
    }

    /// <summary>The reply header naming when the newest diff merged into the reply changed.</summary>
    public const string ModificationHeader = "ModificationTimeStamp";

    /// <summary>"M/d/yyyy H:mm:ss", invariant.</summary>
    public static string ModificationText(DateTimeOffset at) => at.UtcDateTime.ToString("M/d/yyyy H:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    private static async Task Serve(HttpContext context, WebConfiguratorCatalog? catalog, bool byName, long[] requests, DateTimeOffset started)
    {
        Interlocked.Increment(ref requests[0]);
        var body = await RequestBodies.ReadAsync(context.Request, DiffRequest.MaxBodyBytes, context.RequestAborted);
        DiffRequest request;
        try
        {
            request = DiffRequest.Parse(body, byName);
        }
        catch (FormatException e)
        {
            await Text(context, StatusCodes.Status400BadRequest, e.Message);
            return;
        }
        var (status, reply, merged) = ResolveDiffs(catalog, request);
        // The newest "modified" of the diffs merged; a diff without one counts as changed when the server started.
        if (status == StatusCodes.Status200OK && merged.Count > 0)
            context.Response.Headers[ModificationHeader] = ModificationText(merged.Select(u => catalog!.ModifiedOf(u) ?? started).Max());
        await Text(context, status, reply);
    }

    /// <summary>The reply to a checked request: 404 with the reason for an unknown application, platform or uuid, else the diff text.</summary>
    public static (int Status, string Text) Resolve(WebConfiguratorCatalog? catalog, DiffRequest request)
    {
        var (status, text, _) = ResolveDiffs(catalog, request);
        return (status, text);
    }

    /// <summary>As <see cref="Resolve"/>, with the uuids of the diffs merged into the reply.</summary>
    public static (int Status, string Text, List<string> Merged) ResolveDiffs(WebConfiguratorCatalog? catalog, DiffRequest request)
    {
        var merged = new List<string>();
        WebConfiguratorCatalog.VersionEntry? version;
        if (request.VersionConfigUuid is { } uuid)
        {
            var config = catalog?.FindVersionConfig(uuid);
            if (config is null || !catalog!.TryFindPlatform(config.Application!, config.Platform!, out var configured))
                return (StatusCodes.Status404NotFound, $"No version configuration '{uuid}'.", merged);
            version = configured!.Versions?.FirstOrDefault(v => v.Version == config.Version);
        }
        else
        {
            if (catalog is null || !catalog.IsKnownApplication(request.ApplicationId!))
                return (StatusCodes.Status404NotFound, $"No application '{request.ApplicationId}'.", merged);
            if (!catalog.TryFindPlatform(request.ApplicationId!, request.PlatformId!, out var platform))
                return (StatusCodes.Status404NotFound, $"The application '{request.ApplicationId}' has no platform '{request.PlatformId}'.", merged);
            version = WebConfiguratorCatalog.FindVersion(platform!, request.Version!);
        }
        var text = version is null ? "" : BuildDiff(catalog!, version, request, merged);
        if (text.Length == 0)
            merged.Clear();
        return (StatusCodes.Status200OK, text, merged);
    }

    private static string BuildDiff(WebConfiguratorCatalog catalog, WebConfiguratorCatalog.VersionEntry version, DiffRequest request, List<string> uuids)
    {
        var merged = new JsonObject();
        JsonObject? info = null;
        if (version.GroupDiff is { Uuid: { } groupUuid })
        {
            Merge(merged, catalog.GetDiff(groupUuid)!);
            uuids.Add(groupUuid);
            info = Info("", "", groupUuid, "");
        }
        foreach (var name in version.Experiments ?? [])
        {
            var experiment = catalog.FindExperiment(name)!;
            if ((experiment.TestersOnly && !request.TesterMode) || (experiment.NewUsersOnly && !request.NewUser))
                continue;
            var group = experiment.Groups!.FirstOrDefault(g => g.SeedFrom <= request.PlayerSeed && request.PlayerSeed < g.SeedTo);
            if (group is null)
                continue;
            Merge(merged, catalog.GetDiff(group.DiffUuid!)!);
            uuids.Add(group.DiffUuid!);
            info = Info(experiment.Uuid!, group.ShortId!, group.DiffUuid!, group.Name!);
        }
        if (info is null)
            return "";
        merged["diffInfo"] = info;
        return merged.ToJsonString();
    }

    private static JsonObject Info(string experimentUuid, string shortId, string diffUuid, string groupName) => new()
    {
        ["experimentUuid"] = experimentUuid,
        ["experimentDiffShortId"] = shortId,
        ["diffUuid"] = diffUuid,
        ["groupName"] = groupName,
    };

    /// <summary>Merges <paramref name="diff"/> into <paramref name="into"/>: objects member by member, anything else replaced.</summary>
    private static void Merge(JsonObject into, JsonObject diff)
    {
        foreach (var (key, value) in diff.ToList())
        {
            diff.Remove(key);
            if (value is JsonObject child && into[key] is JsonObject existing)
                Merge(existing, child);
            else
                into[key] = value;
        }
    }

    private static async Task Text(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = status == StatusCodes.Status200OK ? "application/json; charset=utf-8" : "text/plain; charset=utf-8";
        await context.Response.WriteAsync(text);
    }
}
