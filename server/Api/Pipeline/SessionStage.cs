using Microsoft.AspNetCore.Http;
using Server.Hosting;
using Server.Sessions;
using Vendors.PlayFab;

namespace Server.Api;

/// <summary>Checks the session of a session-checked call, takes the call from its player's allowance and remembers
/// its caller. A call whose session fails costs its address instead, so an address trying made-up tokens meets the
/// throttle.</summary>
internal static class SessionStage
{
    public const int MaxTokenLength = 64;

    public static Task InvokeAsync(HttpContext context, RequestDelegate next, BackendServices services)
    {
        var access = AccessStage.Of(context);
        if (access.IsSessionChecked)
        {
            var kind = access.Access == EndpointAccess.SessionTicket ? SessionService.TicketKind : SessionService.EntityKind;
            Caller caller;
            try
            {
                caller = services.Sessions.Check(Token(context, access), kind);
            }
            catch (ApiException e) when (e.Code == PlayFabErrorCode.NotAuthenticated)
            {
                if (services.Throttle.TryTakeAddress(ThrottleStage.Address(context)) is TimeSpan wait)
                    throw ThrottleStage.TooMany(wait);
                throw;
            }
            ThrottleStage.TakePlayer(services, caller.PlayFabId, kind);
            BackendCall.Of(context).Caller = caller;
        }
        return next(context);
    }

    public static string Token(HttpContext context, EndpointAccessMetadata access)
        => context.Request.Headers[access.Access == EndpointAccess.SessionTicket ? "X-Authorization" : "X-EntityToken"].ToString();
}
