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
        var caller = Accept(store.FindSession(hash, kind), hash, kind, null);
        // Which player a token belongs to never changes: remembered, so a later call of the token can read its session
        // where it takes the player's lock.
        if (store.ReadsSessionWithLock)
        {
            if (players.Count >= MaxRemembered)
                players.Clear();
            players[Key(hash, kind)] = caller.PlayFabId;
        }
        return caller;
    }

    /// <summary>The token's hash and the player it belongs to, when this instance checked the token before and the
    /// store reads a session where it takes the player's lock; null otherwise (the session is then checked at once).
    /// Nothing about the session's validity is kept: <see cref="Accept"/> decides that from the session read.</summary>
    public (byte[] Hash, string PlayFabId)? KnownPlayer(string? token, string kind)
    {
        // The store first: an empty dictionary's IsEmpty takes every one of its locks, on every call.
        if (!store.ReadsSessionWithLock || string.IsNullOrEmpty(token) || token.Length > MaxTokenLength || players.IsEmpty)
            return null;
        var hash = Tokens.Hash(token);
        return players.TryGetValue(Key(hash, kind), out var playFabId) ? (hash, playFabId) : null;
    }

    /// <summary>The caller of a session read for the token (null when it is gone), or a 401 "NotAuthenticated", as
    /// <see cref="Check"/> answers; with <paramref name="playFabId"/>, the session must be that player's.</summary>
    public Caller Accept(SessionWithAccount? found, byte[] hash, string kind, string? playFabId)
    {
        var now = time.GetUtcNow().UtcDateTime;
        if (found == null || (playFabId != null && found.Session.PlayFabId != playFabId))
        {
            players.TryRemove(Key(hash, kind), out _);
            throw ApiException.NotAuthenticated("The session is not valid: log in again.");
        }
        var session = found.Session;
        if (session.Expires <= now)
        {
            players.TryRemove(Key(hash, kind), out _);
            throw ApiException.NotAuthenticated("The session has expired: log in again.");
        }
        var account = found.Account ?? throw ApiException.NotAuthenticated("The session's account no longer exists: log in again.");
        // A write, but only once a minute per session; every other check is the one read above.
        if (now - session.LastUsed >= TouchInterval)
            store.TouchSession(hash, now, now + lifetime);
        return new Caller(account, session) { TokenHash = hash, TokenKind = kind };
    }

    /// <summary>Past this many remembered tokens, they are forgotten all at once (each is learnt again at its next check).</summary>
    private const int MaxRemembered = 100_000;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> players = new(StringComparer.Ordinal);

    private static string Key(byte[] hash, string kind) => kind + ":" + Convert.ToBase64String(hash);
}
