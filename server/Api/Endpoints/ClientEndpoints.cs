using Microsoft.AspNetCore.Routing;
using Server.Hosting;
using Vendors.PlayFab;

namespace Server.Api;

/// <summary>/Client: logins (public), links and unlinks, time, user data and title data (session ticket).</summary>
internal static class ClientEndpoints
{
    public static void Map(IEndpointRouteBuilder routes, BackendServices services)
    {
        var accounts = services.Accounts;
        var data = services.UserData;
        var client = routes.MapGroup("/Client");

        var large = services.LargeReplies;
        client.MapOperation<LoginWithAndroidDeviceIDRequest>("/LoginWithAndroidDeviceID", c =>
            accounts.ReplyAsync(accounts.LoginWithAndroidDeviceID(c.Request, ThrottleStage.Address(c.Http)), c.Request.InfoRequestParameters, large, c.Http.RequestAborted)).Public();
        client.MapOperation<LoginWithGooglePlayGamesServicesRequest>("/LoginWithGooglePlayGamesServices", c =>
            accounts.ReplyAsync(accounts.LoginWithGooglePlayGamesServices(c.Request, ThrottleStage.Address(c.Http)), c.Request.InfoRequestParameters, large, c.Http.RequestAborted)).Public();
        client.MapOperation<LoginWithGoogleAccountRequest>("/LoginWithGoogleAccount", c =>
            accounts.ReplyAsync(accounts.LoginWithGoogleAccount(c.Request, ThrottleStage.Address(c.Http)), c.Request.InfoRequestParameters, large, c.Http.RequestAborted)).Public();

        client.MapOperation<LinkAndroidDeviceIDRequest>("/LinkAndroidDeviceID", c => accounts.LinkAndroidDeviceID(c.Player, c.Request)).RequireSessionTicket();
        client.MapOperation<UnlinkAndroidDeviceIDRequest>("/UnlinkAndroidDeviceID", c => accounts.UnlinkAndroidDeviceID(c.Player, c.Request)).RequireSessionTicket();
        client.MapOperation<LinkGooglePlayGamesServicesAccountRequest>("/LinkGooglePlayGamesServicesAccount", c => accounts.LinkGooglePlayGamesServicesAccount(c.Player, c.Request)).RequireSessionTicket();
        client.MapOperation<LinkGoogleAccountRequest>("/LinkGoogleAccount", c => accounts.LinkGoogleAccount(c.Player, c.Request)).RequireSessionTicket();
        client.MapOperation<UnlinkGooglePlayGamesServicesAccountRequest>("/UnlinkGooglePlayGamesServicesAccount", c => accounts.UnlinkGooglePlayGamesServicesAccount(c.Player)).RequireSessionTicket();
        client.MapOperation<UnlinkGoogleAccountRequest>("/UnlinkGoogleAccount", c => accounts.UnlinkGoogleAccount(c.Player)).RequireSessionTicket();

        client.MapOperation<GetTimeRequest>("/GetTime", _ => new GetTimeResult { Time = services.Options.TimeProvider.GetUtcNow().UtcDateTime }).RequireSessionTicket().ReadsOnly();
        client.MapOperation<UpdateUserDataRequest>("/UpdateUserData", c => data.Update(c.Player, c.Request)).RequireSessionTicket();
        client.MapOperation<GetUserDataRequest>("/GetUserData", c => data.GetAsync(c.Player, c.Request, large, c.Http.RequestAborted)).RequireSessionTicket().ReadsOnly();
        client.MapOperation<GetTitleDataRequest>("/GetTitleData", c => data.GetTitleData(c.Request)).RequireSessionTicket().ReadsOnly();
    }
}
