/*
 * Answers a sign-in's request for a one-time code: the fields are checked here, then
 * GameServicesIdentityProvider.IssueCode registers or verifies the player and stores only the
 * code's hash.
 */
using Server.Api;

namespace Server.GameServices;

/// <summary>The sign-in stand-in's one request: a one-time server code for its local player.</summary>
public sealed class RequestServerAuthCodeRequest
{
    public string? PlayerId { get; set; }
    public string? PlayerSecret { get; set; }
    public string? DisplayName { get; set; }
    public string? GoogleAccountId { get; set; }
}

public sealed class RequestServerAuthCodeResult
{
    public string ServerAuthCode { get; set; } = "";
}

internal static class GameServicesEndpoints
{
    public static RequestServerAuthCodeResult RequestServerAuthCode(GameServicesIdentityProvider provider, RequestServerAuthCodeRequest request)
    {
        var playerId = Check.Identifier(request.PlayerId, "PlayerId", 64);
        var secret = Check.Text(request.PlayerSecret, "PlayerSecret", 128, 16);
        var name = Check.Text(request.DisplayName, "DisplayName", 64);
        var google = Check.Identifier(request.GoogleAccountId, "GoogleAccountId", 64);
        // For a known player, a different secret or Google-account id is refused with an
        // ApiException, while a new display name replaces the old one.
        return new RequestServerAuthCodeResult { ServerAuthCode = provider.IssueCode(playerId, secret, name, google) };
    }
}
