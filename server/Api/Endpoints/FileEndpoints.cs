using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Server.Hosting;
using Vendors.PlayFab;

namespace Server.Api;

/// <summary>/File: the entity-file family (entity token) and the capability addresses it hands out (public: the
/// address itself is the permission).</summary>
internal static class FileEndpoints
{
    public const string DownloadPrefix = "/File/Download/";
    public const string UploadPrefix = "/File/Upload/";

    public static void Map(IEndpointRouteBuilder routes, BackendServices services)
    {
        var files = services.Files;
        var file = routes.MapGroup("/File");

        file.MapOperation<GetFilesRequest>("/GetFiles", c => files.GetFiles(c.Player, c.Request, c.BaseAddress)).RequireEntityToken();
        file.MapOperation<InitiateFileUploadsRequest>("/InitiateFileUploads", c => files.Initiate(c.Player, c.Request, c.BaseAddress)).RequireEntityToken();
        file.MapOperation<AbortFileUploadsRequest>("/AbortFileUploads", c => files.Abort(c.Player, c.Request)).RequireEntityToken();
        file.MapOperation<FinalizeFileUploadsRequest>("/FinalizeFileUploads", c => files.Finalize(c.Player, c.Request, c.BaseAddress)).RequireEntityToken();
        file.MapOperation<DeleteFilesRequest>("/DeleteFiles", c => files.Delete(c.Player, c.Request)).RequireEntityToken();

        file.MapGet("/Download/{token}", async context =>
        {
            var token = (string)context.Request.RouteValues["token"]!;
            var entity = files.DownloadEntity(token) ?? throw UnknownDownload();
            // A few downloads a player at once; each streams from the database, so none holds its file in memory.
            using var slot = await services.Downloads.TryTakeAsync(entity, TimeSpan.Zero, context.RequestAborted)
                ?? throw new ApiException(PlayFabErrorCode.APIConcurrentRequestLimitExceeded,
                    $"This player has {services.Options.MaxDownloadsPerPlayer} downloads running already: try again once one has ended.", 429, TimeSpan.FromSeconds(1));
            var (stream, _) = files.Download(token) ?? throw UnknownDownload();
            await using (stream)
            {
                context.Response.ContentType = "application/octet-stream";
                context.Response.ContentLength = stream.Length;
                await stream.CopyToAsync(context.Response.Body, 64 * 1024, context.RequestAborted);
            }
        }).Public().AnswersDuringMaintenance();

        file.MapPut("/Upload/{token}", async context =>
        {
            var token = (string)context.Request.RouteValues["token"]!;
            // A made-up address is turned away before its body is read.
            if (!files.IsUploadOpen(token))
                throw UnknownUpload();
            var bytes = await RequestBodies.ReadAsync(context.Request, services.Options.MaxFileBytes, context.RequestAborted);
            if (!files.Upload(token, bytes))
                throw UnknownUpload();
            context.Response.StatusCode = 200;
        }).Public().AnswersDuringMaintenance();
    }

    private static ApiException UnknownDownload()
        => new(PlayFabErrorCode.InvalidRequest, "This download address is unknown, expired or names a file that has changed since: list the files again.", 404);

    private static ApiException UnknownUpload()
        => new(PlayFabErrorCode.InvalidRequest, "This upload address is unknown, used, aborted or expired: initiate the upload again.", 404);
}
