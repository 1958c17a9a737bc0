/*
 * Takes a request from arrival to reply. The constructor fills a table from path to operation;
 * HandleAsync throttles, calls RouteAsync and turns whatever it throws into an error reply.
 * RouteAsync answers file transfers, the clock, the auth code call and /Admin by itself, and sends
 * the other paths through the table: session check, maintenance switch, the player's lock, then
 * the operation, which reads its own body. Operations return a plain object or throw ApiException;
 * they don't write the response themselves.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Server.GameServices;
using Server.Hosting;
using Server.Sessions;
using Vendors.PlayFab;

namespace Server.Api;

/// <summary>Answers every request: throttling, the session check, the maintenance switch, then the operation.
/// Every refusal and every fault leaves in the service's error shape.</summary>
internal sealed class BackendDispatcher
{
    /// <summary>
    /// What a caller must present: nothing, the session ticket in X-Authorization, or the entity
    /// token in X-EntityToken. RouteAsync maps each value to its header.
    /// </summary>
    private enum Auth
    {
        None,
        Ticket,
        Entity,
    }

    /// <summary>
    /// Run gets the caller found by the session check, or null for Auth.None, and returns the
    /// object that becomes "data" in the reply.
    /// </summary>
    private sealed record Operation(Auth Auth, Func<HttpContext, Caller?, Task<object>> Run);

    private readonly BackendServices services;
    /// <summary>
    /// Keyed by the full path and matched case-sensitively. It is filled in the constructor and
    /// only read afterwards, so requests can share it without a lock.
    /// </summary>
    private readonly Dictionary<string, Operation> operations = new(StringComparer.Ordinal);

    public BackendDispatcher(BackendServices services)
    {
        this.services = services;
        var accounts = services.Accounts;
        var data = services.UserData;
        var files = services.Files;

        // Logins come before any session exists, so they ignore the caller, which is null here.
        Add<LoginWithAndroidDeviceIDRequest>("/Client/LoginWithAndroidDeviceID", Auth.None, (_, r) => accounts.LoginWithAndroidDeviceID(r));
        Add<LoginWithGooglePlayGamesServicesRequest>("/Client/LoginWithGooglePlayGamesServices", Auth.None, (_, r) => accounts.LoginWithGooglePlayGamesServices(r));
        Add<LoginWithGoogleAccountRequest>("/Client/LoginWithGoogleAccount", Auth.None, (_, r) => accounts.LoginWithGoogleAccount(r));
        // The c! in this and the following entries relies on the Auth value: with Auth.Ticket or
        // Auth.Entity the caller comes from the session check. Registering such an operation under
        // Auth.None would hand it null.
        Add<LinkAndroidDeviceIDRequest>("/Client/LinkAndroidDeviceID", Auth.Ticket, (c, r) => accounts.LinkAndroidDeviceID(c!, r));
        Add<UnlinkAndroidDeviceIDRequest>("/Client/UnlinkAndroidDeviceID", Auth.Ticket, (c, r) => accounts.UnlinkAndroidDeviceID(c!, r));
        Add<LinkGooglePlayGamesServicesAccountRequest>("/Client/LinkGooglePlayGamesServicesAccount", Auth.Ticket, (c, r) => accounts.LinkGooglePlayGamesServicesAccount(c!, r));
        Add<LinkGoogleAccountRequest>("/Client/LinkGoogleAccount", Auth.Ticket, (c, r) => accounts.LinkGoogleAccount(c!, r));
        // The request object is ignored, but its body is still read and parsed, so a malformed one
        // can fail the call.
        Add<UnlinkGooglePlayGamesServicesAccountRequest>("/Client/UnlinkGooglePlayGamesServicesAccount", Auth.Ticket, (c, _) => accounts.UnlinkGooglePlayGamesServicesAccount(c!));
        Add<UnlinkGoogleAccountRequest>("/Client/UnlinkGoogleAccount", Auth.Ticket, (c, _) => accounts.UnlinkGoogleAccount(c!));
        Add<GetTimeRequest>("/Client/GetTime", Auth.Ticket, (_, _) => new GetTimeResult { Time = services.Options.TimeProvider.GetUtcNow().UtcDateTime });
        Add<UpdateUserDataRequest>("/Client/UpdateUserData", Auth.Ticket, (c, r) => data.Update(c!, r));
        Add<GetUserDataRequest>("/Client/GetUserData", Auth.Ticket, (c, r) => data.Get(c!, r));
        Add<GetTitleDataRequest>("/Client/GetTitleData", Auth.Ticket, (_, r) => data.GetTitleData(r));

        // Registered by hand because ExecuteAsync must be awaited and takes the abort token, while
        // Add accepts only functions that return their result directly.
        operations["/CloudScript/ExecuteFunction"] = new Operation(Auth.Entity, async (context, caller) =>
        {
            var request = await RequestBodies.ReadJsonAsync<ExecuteFunctionRequest>(context.Request, services.Options.MaxJsonBodyBytes, context.RequestAborted);
            return await services.Executor.ExecuteAsync(caller!, request, context.RequestAborted);
        });

        // Operations that need this server's own address take the overload with the HttpContext.
        Add<GetFilesRequest>("/File/GetFiles", Auth.Entity, (c, r, ctx) => files.GetFiles(c!, r, BaseAddress(ctx)));
        Add<InitiateFileUploadsRequest>("/File/InitiateFileUploads", Auth.Entity, (c, r, ctx) => files.Initiate(c!, r, BaseAddress(ctx)));
        Add<AbortFileUploadsRequest>("/File/AbortFileUploads", Auth.Entity, (c, r) => files.Abort(c!, r));
        Add<FinalizeFileUploadsRequest>("/File/FinalizeFileUploads", Auth.Entity, (c, r, ctx) => files.Finalize(c!, r, BaseAddress(ctx)));
        Add<DeleteFilesRequest>("/File/DeleteFiles", Auth.Entity, (c, r) => files.Delete(c!, r));
    }

    /// <summary>
    /// Shorthand for operations that don't need the HttpContext; it wraps run and calls the
    /// overload below.
    /// </summary>
    private void Add<TRequest>(string path, Auth auth, Func<Caller?, TRequest, object> run)
        where TRequest : class
        => Add<TRequest>(path, auth, (caller, request, _) => run(caller, request));

    /// <summary>
    /// The body is read inside the operation, hence after the session check and maintenance switch
    /// and, for a known caller, while that player's lock is held.
    /// </summary>
    private void Add<TRequest>(string path, Auth auth, Func<Caller?, TRequest, HttpContext, object> run)
        where TRequest : class
        => operations[path] = new Operation(auth, async (context, caller) =>
        {
            var request = await RequestBodies.ReadJsonAsync<TRequest>(context.Request, services.Options.MaxJsonBodyBytes, context.RequestAborted);
            return run(caller, request, context);
        });

    public async Task HandleAsync(HttpContext context)
    {
        try
        {
            // Requests are counted per remote address; connections that report none share the
            // single name "unknown".
            var client = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            if (services.Throttle.TryTake(client) is int wait)
                throw new ApiException(PlayFabErrorCode.APIClientRequestRateLimitExceeded, $"Too many requests from this address: wait {wait} s.", 429, wait);
            await RouteAsync(context);
        }
        catch (ApiException e)
        {
            await ApiReplies.WriteErrorAsync(context, e);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
        }
        catch (Exception e)
        {
            // The log gets the exception and a shortened path, while the client gets a fixed text
            // without details of the fault.
            services.Logger.LogError(e, "Unexpected fault in {Method} {Path}", context.Request.Method, SafePath(context.Request.Path));
            await ApiReplies.WriteErrorAsync(context, PlayFabErrorCode.InternalServerError, 500, "The server met an internal error; the call changed nothing it could not finish.");
        }
    }

    /// <summary>
    /// The order of the branches matters: whatever returns before the table lookup skips the
    /// session check, the maintenance switch and the player lock.
    /// </summary>
    private async Task RouteAsync(HttpContext context)
    {
        var request = context.Request;
        var path = request.Path.Value ?? "";

        if (path.StartsWith("/File/Download/", StringComparison.Ordinal))
        {
            RequireMethod(request, "GET");
            // The rest of the path is the key to the file, so no session header is asked for. A
            // null result becomes a 404.
            var bytes = services.Files.Download(path["/File/Download/".Length..])
                ?? throw new ApiException(PlayFabErrorCode.InvalidRequest, "This download address is unknown or expired: list the files again.", 404);
            context.Response.ContentType = "application/octet-stream";
            context.Response.ContentLength = bytes.Length;
            await context.Response.Body.WriteAsync(bytes, context.RequestAborted);
            return;
        }
        if (path.StartsWith("/File/Upload/", StringComparison.Ordinal))
        {
            RequireMethod(request, "PUT");
            var bytes = await RequestBodies.ReadAsync(request, services.Options.MaxFileBytes, context.RequestAborted);
            if (!services.Files.Upload(path["/File/Upload/".Length..], bytes))
                throw new ApiException(PlayFabErrorCode.InvalidRequest, "This upload address is unknown, used, aborted or expired: initiate the upload again.", 404);
            // Success is a bare 200 with no body, not the usual JSON envelope.
            context.Response.StatusCode = 200;
            return;
        }
        if (path == "/Time/Date")
        {
            RequireMethod(request, "GET");
            context.Response.ContentType = "text/plain; charset=utf-8";
            // The invariant culture keeps digits and separators the same on every host; the quoted
            // T and Z are literals, and Z holds because the time is UTC.
            await context.Response.WriteAsync(services.Options.TimeProvider.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture), context.RequestAborted);
            return;
        }
        if (path == "/GameServices/RequestServerAuthCode")
        {
            RequireMethod(request, "POST");
            // This call has its own limit of 65,536 bytes in place of MaxJsonBodyBytes.
            var body = await RequestBodies.ReadJsonAsync<RequestServerAuthCodeRequest>(request, 64 * 1024, context.RequestAborted);
            await ApiReplies.WriteOkAsync(context, GameServicesEndpoints.RequestServerAuthCode(services.GameServices, body));
            return;
        }
        // Branching off before the maintenance check keeps the switch reachable, so maintenance
        // can be turned off again while it is on.
        if (path.StartsWith("/Admin/", StringComparison.Ordinal))
        {
            await AdminAsync(context, path);
            return;
        }
        // The lookup precedes the method check: a GET to an unknown path is a 404, a GET to a
        // known operation a 405.
        if (!operations.TryGetValue(path, out var operation))
            throw new ApiException(PlayFabErrorCode.InvalidAPIEndpoint, $"No operation answers '{SafePath(request.Path)}'.", 404);
        RequireMethod(request, "POST");

        Caller? caller = operation.Auth switch
        {
            Auth.Ticket => services.Sessions.Check(request.Headers["X-Authorization"].ToString(), SessionService.TicketKind),
            Auth.Entity => services.Sessions.Check(request.Headers["X-EntityToken"].ToString(), SessionService.EntityKind),
            _ => null,
        };
        // After the session check, so a forged session learns nothing, and before the body is read.
        if (services.Maintenance.Code is PlayFabErrorCode maintenance)
            throw new ApiException(maintenance, "The game is closed for maintenance; try again later.", 400);

        object result;
        if (caller != null)
        {
            // Calls of one player run one after another, so an operation can read and then write
            // that player's state without another call through this table slipping in between. The
            // lock is released before the reply is written, so a slow client does not hold it
            // while receiving.
            using (await services.Locks.AcquireAsync(caller.PlayFabId, context.RequestAborted))
                result = await operation.Run(context, caller);
        }
        else
        {
            result = await operation.Run(context, null);
        }
        await ApiReplies.WriteOkAsync(context, result);
    }

    private async Task AdminAsync(HttpContext context, string path)
    {
        // Without the debug option the reply has the same error code and status as an unknown
        // path.
        if (!services.Options.Debug)
            throw new ApiException(PlayFabErrorCode.InvalidAPIEndpoint, "The admin endpoints exist only on a server started with --debug.", 404);
        if (context.Connection.RemoteIpAddress is { } remote && !System.Net.IPAddress.IsLoopback(remote))
            throw ApiException.NotAuthorized("The admin endpoints answer only calls from this machine.");
        RequireMethod(context.Request, "POST");
        var limit = services.Options.MaxJsonBodyBytes;
        switch (path)
        {
            case "/Admin/SetTitleData":
                var title = await RequestBodies.ReadJsonAsync<SetTitleDataRequest>(context.Request, limit, context.RequestAborted);
                services.Store.SetTitleData(Check.Text(title.Key, "Key", 256), title.Value);
                break;
            case "/Admin/SetMaintenance":
                var maintenance = await RequestBodies.ReadJsonAsync<SetMaintenanceRequest>(context.Request, limit, context.RequestAborted);
                // A missing code falls back to the default. The code is checked even when Enabled
                // is false, so switching off with an unsupported code is refused too.
                var code = maintenance.ErrorCode ?? (int)PlayFabErrorCode.APIRequestsDisabledForTitle;
                if (code != (int)PlayFabErrorCode.APIRequestsDisabledForTitle && code != (int)PlayFabErrorCode.NotAuthorizedByTitle)
                    throw ApiException.InvalidParams("ErrorCode must be 1295 or 1191.");
                services.Maintenance.Set(maintenance.Enabled, code);
                break;
            case "/Admin/SetPlayerTags":
                var tags = await RequestBodies.ReadJsonAsync<SetPlayerTagsRequest>(context.Request, limit, context.RequestAborted);
                var id = Check.Identifier(tags.PlayFabId, "PlayFabId", 32);
                if (services.Store.GetAccount(id) == null)
                    throw new ApiException(PlayFabErrorCode.AccountNotFound, $"No player has the id '{id}'.");
                var list = Check.List(tags.Tags, "Tags", 100);
                // Every tag is checked before SetTags runs, so one bad tag refuses the whole call
                // and stores nothing.
                foreach (var tag in list)
                    Check.Text(tag, "Tags[]", 128);
                services.Store.SetTags(id, list);
                break;
            default:
                throw new ApiException(PlayFabErrorCode.InvalidAPIEndpoint, $"No admin operation answers '{SafePath(context.Request.Path)}'.", 404);
        }
        await ApiReplies.WriteOkAsync(context, new EmptyResult());
    }

    /// <summary>
    /// Throws a 405 unless the method matches, ignoring case.
    /// </summary>
    private static void RequireMethod(HttpRequest request, string method)
    {
        if (!string.Equals(request.Method, method, StringComparison.OrdinalIgnoreCase))
            throw new ApiException(PlayFabErrorCode.InvalidRequest, $"This address answers {method} only.", 405);
    }

    /// <summary>
    /// PathBase is empty or starts with a slash, so the parts join without a separator.
    /// </summary>
    private static string BaseAddress(HttpContext context) => $"{context.Request.Scheme}://{context.Request.Host}{context.Request.PathBase}";

    /// <summary>A path fit for a log line or a message: capability addresses carry tokens, and those are cut off.</summary>
    private static string SafePath(PathString path)
    {
        var text = path.Value ?? "";
        // The search starts at index 6, past the slash at 5, and finds the one after the second
        // word: for a download that is index 14, which leaves "/File/Download/..." and drops the
        // token.
        if (text.StartsWith("/File/Download/", StringComparison.Ordinal) || text.StartsWith("/File/Upload/", StringComparison.Ordinal))
            return text[..text.IndexOf('/', 6)] + "/...";
        // Other paths are cut at 120 characters, so a path of 130 yields 123 with the dots.
        return text.Length > 120 ? text[..120] + "..." : text;
    }
}
