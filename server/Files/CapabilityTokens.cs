using System.Collections.Concurrent;
using Server.Sessions;

namespace Server.Files;

/// <summary>The random, expiring tokens inside download and upload addresses. Each is scoped to one entity and one
/// file; upload tokens work once. Only their hashes are kept.</summary>
public sealed class CapabilityTokens
{
    public enum Use
    {
        Download,
        Upload,
    }

    public sealed record Grant(Use Use, string EntityId, string FileName, DateTime Expires);

    private readonly ConcurrentDictionary<string, Grant> grants = new(StringComparer.Ordinal);
    private readonly TimeProvider time;
    private readonly TimeSpan lifetime;

    public CapabilityTokens(TimeProvider time, TimeSpan lifetime)
    {
        this.time = time;
        this.lifetime = lifetime;
    }

    public string Issue(Use use, string entityId, string fileName)
    {
        var now = time.GetUtcNow().UtcDateTime;
        foreach (var (hash, grant) in grants)
        {
            if (grant.Expires <= now)
                grants.TryRemove(hash, out _);
        }
        var token = Tokens.New();
        grants[Tokens.HashText(token)] = new Grant(use, entityId, fileName, now + lifetime);
        return token;
    }

    /// <summary>The grant of a live token for that use; an upload token is consumed.</summary>
    public Grant? Redeem(string token, Use use)
    {
        if (token.Length is 0 or > 64)
            return null;
        var hash = Tokens.HashText(token);
        if (!grants.TryGetValue(hash, out var grant) || grant.Use != use)
            return null;
        if (grant.Expires <= time.GetUtcNow().UtcDateTime)
        {
            grants.TryRemove(hash, out _);
            return null;
        }
        if (use == Use.Upload && !grants.TryRemove(new KeyValuePair<string, Grant>(hash, grant)))
            return null;
        return grant;
    }

    /// <summary>Withdraws the upload addresses of a file, so an aborted upload's address cannot fill a later one.</summary>
    public void RevokeUploads(string entityId, string fileName)
    {
        foreach (var (hash, grant) in grants)
        {
            if (grant.Use == Use.Upload && grant.EntityId == entityId && grant.FileName == fileName)
                grants.TryRemove(hash, out _);
        }
    }
}
