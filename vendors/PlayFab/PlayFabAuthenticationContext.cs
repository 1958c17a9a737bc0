namespace Vendors.PlayFab;

/// <summary>The credentials of one logged-in player. The client has a main context; a caller may create more, so a
/// second login does not disturb the first.</summary>
public sealed class PlayFabAuthenticationContext
{
    public string? PlayFabId { get; set; }
    public string? ClientSessionTicket { get; set; }
    public string? EntityToken { get; set; }
    public string? EntityId { get; set; }
    public string? EntityType { get; set; }

    public bool IsClientLoggedIn() => !string.IsNullOrEmpty(ClientSessionTicket);

    public bool IsEntityLoggedIn() => !string.IsNullOrEmpty(EntityToken);

    public void ForgetAllCredentials()
    {
        PlayFabId = null;
        ClientSessionTicket = null;
        EntityToken = null;
        EntityId = null;
        EntityType = null;
    }

    /// <summary>Hides the secrets, so a context can be logged.</summary>
    public override string ToString() => $"PlayFabAuthenticationContext(PlayFabId={PlayFabId}, loggedIn={IsClientLoggedIn()})";
}
