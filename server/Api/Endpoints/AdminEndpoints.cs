/*
 * Registers three POST-style admin operations under one route group, each marked LocalAdmin and
 * AnswersDuringMaintenance. Each handler checks its whole request first and changes state last, so
 * a refused call leaves everything as it was. Refusals are thrown as ApiException; success returns
 * an EmptyResult.
 */
using Microsoft.AspNetCore.Routing;
using Server.Hosting;
using Vendors.PlayFab;

namespace Server.Api;

/// <summary>/Admin: title data, the maintenance switch and player tags, for tests and operators; only with --debug and
/// only from this machine.</summary>
internal static class AdminEndpoints
{
    public static void Map(IEndpointRouteBuilder routes, BackendServices services)
    {
        var admin = routes.MapGroup("/Admin");

        admin.MapOperation<SetTitleDataRequest>("/SetTitleData", c =>
        {
            var key = Check.Text(c.Request.Key, "Key", 256);
            // Null is the request to remove the key, so there is no text to check.
            if (c.Request.Value != null)
                Check.Storable(c.Request.Value, "Value");
            // The callback lets the check read the current value of other keys, with null for a
            // missing one. A non-null result is the reason for refusal.
            if (services.Modules.CheckTitleData(key, c.Request.Value, k => services.TitleData.Get([k]).GetValueOrDefault(k)) is { } error)
                throw ApiException.InvalidParams($"Title data key '{key}' is not valid: {error}");
            services.TitleData.Set(key, c.Request.Value);
            return new EmptyResult();
        }).LocalAdmin().AnswersDuringMaintenance();

        admin.MapOperation<SetMaintenanceRequest>("/SetMaintenance", c =>
        {
            // The code is validated even when Enabled is false; leaving it out selects the
            // default.
            var code = c.Request.ErrorCode ?? (int)PlayFabErrorCode.APIRequestsDisabledForTitle;
            if (code != (int)PlayFabErrorCode.APIRequestsDisabledForTitle && code != (int)PlayFabErrorCode.NotAuthorizedByTitle)
                throw ApiException.InvalidParams("ErrorCode must be 1295 or 1191.");
            services.Maintenance.Set(c.Request.Enabled, code);
            return new EmptyResult();
        }).LocalAdmin().AnswersDuringMaintenance();

        admin.MapOperation<SetPlayerTagsRequest>("/SetPlayerTags", c =>
        {
            var id = Check.Identifier(c.Request.PlayFabId, "PlayFabId", 32);
            if (services.Store.GetAccount(id) == null)
                throw new ApiException(PlayFabErrorCode.AccountNotFound, $"No player has the id '{id}'.");
            // Null tags become an empty list, which is then stored like any other.
            var list = Check.List(c.Request.Tags, "Tags", 100);
            foreach (var tag in list)
                Check.Text(tag, "Tags[]", 128);
            services.Store.SetTags(id, list);
            return new EmptyResult();
        }).LocalAdmin().AnswersDuringMaintenance();
    }
}
