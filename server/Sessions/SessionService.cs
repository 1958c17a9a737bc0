using Server.Api;
using Server.Storage;
using Vendors.PlayFab;

namespace Server.Sessions;

/// <summary>Issues and checks session tickets and entity tokens. A session lasts its lifetime from its last call.</summary>
public sealed class SessionService
{
    public const string TicketKind = "ticket";
    public const string EntityKind = "entity";
    private const int MaxTokenLength = 64;
    private static readonly TimeSpan TouchInterval = TimeSpan.FromMinutes(1);

    private readonly IBackendStore store;
    private readonly TimeProvider time;
    private readonly TimeSpan lifetime;

    public SessionService(IBackendStore store, TimeProvider time, TimeSpan lifetime)
    {
        this.store = store;
        this.time = time;
        this.lifetime = lifetime;
    }

    /// <summary>New tokens for a login, and the grant the store saves with the login: only the tokens' hashes, the
    /// session's expiry and the limits on a player's sessions and logins.</summary>
    public (string Ticket, string EntityToken, LoginGrant Grant) NewLogin(int maxSessions, int maxLoginsPerMinute)
    {
        var expires = time.GetUtcNow().UtcDateTime + lifetime;
        var ticket = Tokens.New();
        var entityToken = Tokens.New();
        return (ticket, entityToken, new LoginGrant(Tokens.Hash(ticket), Tokens.Hash(entityToken), expires, maxSessions, maxLoginsPerMinute));
    }

    /// <summary>The caller of a token, or a 401 "NotAuthenticated"; never says which part of a forged token was wrong.</summary>
    public Caller Check(string? token, string kind)
    {
        if (string.IsNullOrEmpty(token))
            throw ApiException.NotAuthenticated(kind == TicketKind ? "This call needs a session ticket in X-Authorization: log in first." : "This call needs an entity token in X-EntityToken: log in first.");
        if (token.Length > MaxTokenLength)
            throw ApiException.NotAuthenticated("The session is not valid: log in again.");
        var hash = Tokens.Hash(token);
        var found = store.FindSession(hash, kind);
        var now = time.GetUtcNow().UtcDateTime;
        if (found == null)
            throw ApiException.NotAuthenticated("The session is not valid: log in again.");
        var session = found.Session;
        if (session.Expires <= now)
            throw ApiException.NotAuthenticated("The session has expired: log in again.");
        var account = found.Account ?? throw ApiException.NotAuthenticated("The session's account no longer exists: log in again.");
        // A write, but only once a minute per session; every other check is the one read above.
        if (now - session.LastUsed >= TouchInterval)
            store.TouchSession(hash, now, now + lifetime);
        return new Caller(account, session) { TokenHash = hash, TokenKind = kind };
    }
}
