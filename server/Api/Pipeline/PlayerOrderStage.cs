using Microsoft.AspNetCore.Http;
using Server.Hosting;

namespace Server.Api;

/// <summary>Runs a player's calls one at a time, in the order they arrived (across instances sharing a database too;
/// a call that only reads keeps its order on this instance only).</summary>
internal static class PlayerOrderStage
{
    public static async Task InvokeAsync(HttpContext context, RequestDelegate next, BackendServices services)
    {
        var call = BackendCall.Of(context);
        if (call.SessionToCheck is { } check)
        {
            await CheckedUnderLockAsync(context, next, services, call, check);
            return;
        }
        if (call.Caller is not { } caller)
        {
            await next(context);
            return;
        }
        var shared = context.GetEndpoint()!.Metadata.GetMetadata<ReadOnlyOperation>() == null;
        var held = await services.Locks.AcquireAsync(caller.PlayFabId, context.RequestAborted, shared);
        await RunAsync(context, next, held, shared);
    }

    /// <summary>The call's session read with the player's lock: the call runs only when the session holds, as the
    /// session stage would have let it, its player's allowance taken then.</summary>
    private static async Task CheckedUnderLockAsync(HttpContext context, RequestDelegate next, BackendServices services, BackendCall call, (byte[] Hash, string Kind, string PlayFabId) check)
    {
        var (held, session) = await services.Locks.AcquireReadingSessionAsync(check.PlayFabId, check.Hash, check.Kind, context.RequestAborted);
        try
        {
            try
            {
                call.Caller = services.Sessions.Accept(session, check.Hash, check.Kind, check.PlayFabId);
            }
            catch (ApiException e) when (e.Code == Vendors.PlayFab.PlayFabErrorCode.NotAuthenticated)
            {
                if (services.Throttle.TryTakeAddress(ThrottleStage.Address(context)) is TimeSpan wait)
                    throw ThrottleStage.TooMany(wait);
                throw;
            }
            ThrottleStage.TakePlayer(services, check.PlayFabId, check.Kind);
        }
        catch
        {
            await held.DisposeAsync();
            throw;
        }
        await RunAsync(context, next, held, shared: true);
    }

    private static async Task RunAsync(HttpContext context, RequestDelegate next, IAsyncDisposable held, bool shared)
    {
        try
        {
            await next(context);
            // The reply is whole: it leaves before the player's lock is let go, which on a shared database is one
            // more round trip the caller need not wait for. The player's queue stays held until then, so the
            // player's next call starts after it here, and on another instance waits for the lock in the database.
            if (shared && !context.WebSockets.IsWebSocketRequest)
                await context.Response.CompleteAsync();
        }
        finally
        {
            await held.DisposeAsync();
        }
    }
}
