using Microsoft.AspNetCore.Http;
using Server.Hosting;

namespace Server.Api;

/// <summary>Runs a player's calls one at a time, in the order they arrived (across instances sharing a database too;
/// a call that only reads keeps its order on this instance only).</summary>
internal static class PlayerOrderStage
{
    public static async Task InvokeAsync(HttpContext context, RequestDelegate next, BackendServices services)
    {
        if (BackendCall.Of(context).Caller is not { } caller)
        {
            await next(context);
            return;
        }
        var shared = context.GetEndpoint()!.Metadata.GetMetadata<ReadOnlyOperation>() == null;
        var held = await services.Locks.AcquireAsync(caller.PlayFabId, context.RequestAborted, shared);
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
