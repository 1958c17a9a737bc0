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
    public const string HoldPackPath = "/Admin/HoldPack";

    /// <summary>{"Name": pack id, "Hold": true to hold (the default), false to release}.</summary>
    public sealed record HoldPackRequest(string? Name, bool? Hold);

    public static IEndpointRouteBuilder MapContentEndpoints(this IEndpointRouteBuilder routes, ContentStore store)
    {
        routes.MapGet(CatalogPath, context => Send(context, store.Catalog, "application/json")).Public().AnswersDuringMaintenance();
        routes.MapGet(PacksPrefix + "{file}", async context =>
        {
            var file = context.Request.RouteValues["file"] as string ?? "";
            if (store.FindPack(file) is not { } pack)
            {
                await NotFound(context, $"No pack '{file}'.");
                return;
            }
            await store.Holds.WaitReleased(pack.Id, context.RequestAborted);
            await Send(context, pack.Archive, "application/zip");
        }).Public().AnswersDuringMaintenance();
        // Debug servers only: holds a pack's downloads until released, so slow downloads can be shown and tested.
        routes.MapOperation<HoldPackRequest>(HoldPackPath, c =>
        {
            var name = Check.Text(c.Request.Name, "Name", 128);
            if (store.Packs.All(p => p.Id != name))
                throw ApiException.InvalidParams($"No pack '{name}'.");
            store.Holds.Set(name, c.Request.Hold ?? true);
            return new EmptyResult();
        }).LocalAdmin().AnswersDuringMaintenance();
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
