using Server.Storage;

namespace Server.Sessions;

/// <summary>The player a checked session belongs to, and the identity the session logged in with.</summary>
public sealed record Caller(Account Account, SessionRecord Session)
{
    public string PlayFabId => Account.PlayFabId;

    /// <summary>The hash of the token this call came with, so what it hands out can be bound to that session.</summary>
    public byte[]? TokenHash { get; init; }

    /// <summary>The kind of that token (session ticket or entity token).</summary>
    public string? TokenKind { get; init; }
}
