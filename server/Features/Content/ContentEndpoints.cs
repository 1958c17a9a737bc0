using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Server.Api;

namespace Server.Features.Content;

/// <summary>
/// The public content routes, without a login ticket: the pack catalog, the pack archives and the served files,
/// each with its real Content-Type and Content-Length; a pack or file that is not there is a plain-text 404. They
/// pass the server's pipeline like every endpoint (the address's throttle) and answer during maintenance.
/// </summary>
public static class ContentEndpoints
{
    public const string CatalogPath = "/Content/catalog.json";
    public const string PacksPrefix = "/Content/Packs/";
    public const string FilesPrefix = "/Content/Files/";

    public static IEndpointRouteBuilder MapContentEndpoints(this IEndpointRouteBuilder routes, ContentStore store)
    {
        routes.MapGet(CatalogPath, context => Send(context, store.Catalog, "application/json")).Public().AnswersDuringMaintenance();
        routes.MapGet(PacksPrefix + "{file}", context =>
        {
            var file = context.Request.RouteValues["file"] as string ?? "";
            return store.FindPack(file) is { } pack
                ? Send(context, pack.Archive, "application/zip")
                : NotFound(context, $"No pack '{file}'.");
        }).Public().AnswersDuringMaintenance();
        routes.MapGet(FilesPrefix + "{**path}", async context =>
        {
            var path = context.Request.RouteValues["path"] as string ?? "";
            if (store.FindFile(path) is not { } full)
            {
                await NotFound(context, "No such file.");
                return;
            }
            var info = new FileInfo(full);
            context.Response.ContentType = ContentTypes.Of(full);
            context.Response.ContentLength = info.Length;
            await context.Response.SendFileAsync(full, context.RequestAborted);
        }).Public().AnswersDuringMaintenance();
        return routes;
    }

    private static Task Send(HttpContext context, byte[] body, string contentType)
    {
        context.Response.ContentType = contentType;
        context.Response.ContentLength = body.Length;
        return context.Response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    private static Task NotFound(HttpContext context, string text)
    {
        context.Response.StatusCode = 404;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text + "\n", context.RequestAborted);
    }
}
