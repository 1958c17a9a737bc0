using Server.Storage;

namespace Server.Sessions;

/// <summary>The player a checked session belongs to, and the identity the session logged in with.</summary>
public sealed record Caller(Account Account, SessionRecord Session)
{
    public string PlayFabId => Account.PlayFabId;
}
