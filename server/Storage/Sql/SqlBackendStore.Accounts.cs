/*
 * Finds, creates, links and merges accounts in SQL, with lookups run as lambdas through Read and
 * changes through Write. The main flows feed each other: Link records a conflict when it refuses
 * an identity another account holds, Merge demands such a recent conflict before it moves data,
 * and Login follows merged_into so that an identity left on the source still reaches the target.
 * Refusals are returned as outcomes and not thrown, so what a lambda wrote before refusing is
 * committed. A store may run a Write lambda again after a conflict, as PostgresBackendStore does,
 * so its lasting effects belong in the transaction it is given.
 */
using System.Data.Common;

namespace Server.Storage;

// Accounts, identities, tags, link conflicts and merges.
public abstract partial class SqlBackendStore
{
    /// <summary>
    /// MapAccount reads these by position, so the order here and its offsets 0 to 6 must change
    /// together. AccountColumnsOf splits on the comma and space: alias "a" gives "a.playfab_id,
    /// a.entity_id" and so on.
    /// </summary>
    private const string AccountColumns = "playfab_id, entity_id, created, display_name, data_version, merged_into, last_login";

    /// <summary>The account columns of a table named <paramref name="alias"/> in a join.</summary>
    private static string AccountColumnsOf(string alias) => string.Join(", ", AccountColumns.Split(", ").Select(column => $"{alias}.{column}"));

    /// <summary>
    /// For queries that select the account columns alone; a join that puts other columns first
    /// passes their count as the offset instead.
    /// </summary>
    private static Account MapAccount(DbDataReader r) => MapAccount(r, 0);

    /// <summary>An account read from the columns starting at <paramref name="first"/>.</summary>
    private static Account MapAccount(DbDataReader r, int first) => new(
        r.GetString(first), r.GetString(first + 1), FromMs(r.GetInt64(first + 2)), NullableString(r, first + 3), (uint)r.GetInt64(first + 4), NullableString(r, first + 5),
        r.IsDBNull(first + 6) ? null : FromMs(r.GetInt64(first + 6)));

    /// <summary>
    /// Expects kind, value, playfab_id, display_name in that order. Kinds are stored by their enum
    /// names, so renaming a member of IdentityKind makes Enum.Parse throw on rows already stored.
    /// </summary>
    private static Identity MapIdentity(DbDataReader r) => new(Enum.Parse<IdentityKind>(r.GetString(0)), r.GetString(1), r.GetString(2), NullableString(r, 3));

    /// <summary>
    /// Inside a Write, pass its transaction so the row is read as that write sees it; plain reads
    /// pass null.
    /// </summary>
    private static Account? AccountById(DbConnection c, DbTransaction? t, string playFabId)
        => Query(c, t, $"SELECT {AccountColumns} FROM accounts WHERE playfab_id = @id", MapAccount, ("@id", playFabId)).FirstOrDefault();

    private static Identity? IdentityOf(DbConnection c, DbTransaction? t, IdentityKind kind, string value)
        => Query(c, t, "SELECT kind, value, playfab_id, display_name FROM identities WHERE kind = @k AND value = @v", MapIdentity, ("@k", kind.ToString()), ("@v", value)).FirstOrDefault();

    public Account? GetAccount(string playFabId) => Read(c => AccountById(c, null, playFabId));

    public Account? GetAccountByEntity(string entityId)
        => Read(c => Query(c, null, $"SELECT {AccountColumns} FROM accounts WHERE entity_id = @e", MapAccount, ("@e", entityId)).FirstOrDefault());

    /// <summary>
    /// Gives the account id stored on the identity, without following merges as Login does.
    /// </summary>
    public Identity? FindIdentity(IdentityKind kind, string value) => Read(c => IdentityOf(c, null, kind, value));

    public IReadOnlyList<Identity> GetIdentities(string playFabId)
        => Read(c => Query(c, null, "SELECT kind, value, playfab_id, display_name FROM identities WHERE playfab_id = @id", MapIdentity, ("@id", playFabId)));

    /// <summary>
    /// Gives null only when the identity is unknown and create is false. Without a grant it only
    /// stamps the login time; with one it also counts the login against the minute's allowance and
    /// stores two sessions, all in one transaction.
    /// </summary>
    public LoginOutcome? Login(IdentityKind kind, string value, string? displayName, bool create, Func<(string PlayFabId, string EntityId)> newIds, DateTime now, LoginGrant? grant)
        => Write<LoginOutcome?>((c, t) =>
        {
            var identity = IdentityOf(c, t, kind, value);
            bool created = false;
            string playFabId;
            if (identity != null)
            {
                // The identity may still name an account that was merged away; the login then goes
                // to the account holding the data.
                playFabId = FollowMerges(c, t, identity.PlayFabId);
            }
            else
            {
                if (!create)
                    return null;
                // Called inside the lambda, so a retried write asks for fresh ids.
                var ids = newIds();
                playFabId = ids.PlayFabId;
                // The account goes in first because identities.playfab_id references it.
                Run(c, t, "INSERT INTO accounts(playfab_id, entity_id, created, display_name) VALUES (@id, @e, @now, @name)",
                    ("@id", playFabId), ("@e", ids.EntityId), ("@now", Ms(now)), ("@name", displayName));
                Run(c, t, "INSERT INTO identities(kind, value, playfab_id, display_name) VALUES (@k, @v, @id, @name)",
                    ("@k", kind.ToString()), ("@v", value), ("@id", playFabId), ("@name", displayName));
                created = true;
            }
            // Read before last_login is updated, so the outcome carries the time of the login
            // before this one, or null for a new account.
            var previous = AccountById(c, t, playFabId)!;
            if (grant == null)
            {
                Run(c, t, "UPDATE accounts SET last_login = @now WHERE playfab_id = @id", ("@now", Ms(now)), ("@id", playFabId));
                return new LoginOutcome(previous, created, null);
            }
            // The minute's allowance of logins, counted on the account's own row so every instance counts alike.
            var (window, count) = Query(c, t, "SELECT login_window, login_count FROM accounts WHERE playfab_id = @id", r => (r.GetInt64(0), r.GetInt64(1)), ("@id", playFabId))[0];
            // A fixed window of 60,000 ms from its first login. With a start of 100,000, a limit
            // of 5 and 5 logins counted, a login at 130,000 is refused with a wait of 30 seconds;
            // one at 160,000 opens a new window with count 1. A refused login writes nothing, so
            // it does not lengthen the wait.
            var windowEnds = window + 60_000;
            if (Ms(now) < windowEnds && count >= grant.MaxLoginsPerMinute)
                return new LoginOutcome(previous, false, TimeSpan.FromMilliseconds(windowEnds - Ms(now)));
            var (newWindow, newCount) = Ms(now) < windowEnds ? (window, count + 1) : (Ms(now), 1L);
            Run(c, t, "UPDATE accounts SET last_login = @now, login_window = @w, login_count = @n WHERE playfab_id = @id",
                ("@now", Ms(now)), ("@w", newWindow), ("@n", newCount), ("@id", playFabId));
            // Ticket and entity token are stored and trimmed separately, so each kind has the full
            // allowance. An allowance of 0 counts as 1, as the delete would otherwise end the
            // session just inserted.
            foreach (var (hash, tokenKind) in new[] { (grant.TicketHash, Sessions.SessionService.TicketKind), (grant.EntityTokenHash, Sessions.SessionService.EntityKind) })
            {
                Run(c, t, "INSERT INTO sessions(token_hash, kind, playfab_id, login_kind, login_value, last_used, expires, created) VALUES (@h, @k, @id, @lk, @lv, @now, @exp, @now)",
                    ("@h", hash), ("@k", tokenKind), ("@id", playFabId), ("@lk", kind.ToString()), ("@lv", value), ("@now", Ms(now)), ("@exp", Ms(grant.Expires)));
                // The oldest sessions past the allowance end: a sixth login ends the first.
                Run(c, t, "DELETE FROM sessions WHERE playfab_id = @id AND kind = @k AND token_hash NOT IN (SELECT token_hash FROM sessions WHERE playfab_id = @id AND kind = @k ORDER BY created DESC, last_used DESC LIMIT @most)",
                    ("@id", playFabId), ("@k", tokenKind), ("@most", (long)Math.Max(1, grant.MaxSessions)));
            }
            return new LoginOutcome(previous, created, null);
        });

    /// <summary>The account a merged account's data went to, following the chain; the account itself when not merged.</summary>
    private static string FollowMerges(DbConnection c, DbTransaction t, string playFabId)
    {
        // Guards against a circle: with A merged into B and B into A, a start at A moves to B,
        // finds A already seen and stops at B.
        var seen = new HashSet<string>(StringComparer.Ordinal) { playFabId };
        while (AccountById(c, t, playFabId)?.MergedInto is { } target && seen.Add(target))
            playFabId = target;
        return playFabId;
    }

    /// <summary>
    /// The owner id returned is the account that held the identity before the call, also after a
    /// forced move; it is null when nobody held it or the caller already does.
    /// </summary>
    public (LinkOutcome Outcome, string? OwnerId) Link(string playFabId, IdentityKind kind, string value, string? displayName, bool force, DateTime now)
        => Write((c, t) =>
        {
            var existing = IdentityOf(c, t, kind, value);
            if (existing != null && existing.PlayFabId == playFabId)
                return (LinkOutcome.AlreadyLinkedToCaller, (string?)null);
            // An account holds at most one identity of a kind. This is checked before force is
            // looked at, so force takes an identity from another account but does not replace the
            // caller's own.
            var own = Query(c, t, "SELECT value FROM identities WHERE playfab_id = @id AND kind = @k", r => r.GetString(0), ("@id", playFabId), ("@k", kind.ToString()));
            if (own.Count > 0)
            {
                // The client treats this refusal as a conflict too, and the caller did prove the other account's identity.
                if (existing != null)
                    RecordConflict(c, t, playFabId, existing.PlayFabId, now);
                return (LinkOutcome.CallerHasAnother, existing?.PlayFabId);
            }
            if (existing != null)
            {
                if (!force)
                {
                    // Kept although the link is refused, since the lambda returns normally and
                    // commits; Merge later looks for this row.
                    RecordConflict(c, t, playFabId, existing.PlayFabId, now);
                    return (LinkOutcome.ClaimedByAnother, existing.PlayFabId);
                }
                // The pair of kind and value is the table's primary key, so the old owner's row
                // must go before the insert.
                Run(c, t, "DELETE FROM identities WHERE kind = @k AND value = @v", ("@k", kind.ToString()), ("@v", value));
            }
            Run(c, t, "INSERT INTO identities(kind, value, playfab_id, display_name) VALUES (@k, @v, @id, @name)",
                ("@k", kind.ToString()), ("@v", value), ("@id", playFabId), ("@name", displayName));
            return (LinkOutcome.Linked, existing?.PlayFabId);
        });

    /// <summary>
    /// One row per caller and owner: a repeated conflict only renews its time, which restarts the
    /// period in which Merge accepts it.
    /// </summary>
    private static void RecordConflict(DbConnection c, DbTransaction t, string callerId, string ownerId, DateTime now)
        => Run(c, t, "INSERT INTO link_conflicts(caller_id, owner_id, recorded) VALUES (@c, @o, @now) ON CONFLICT(caller_id, owner_id) DO UPDATE SET recorded = excluded.recorded",
            ("@c", callerId), ("@o", ownerId), ("@now", Ms(now)));

    /// <summary>
    /// A null value removes whatever identity of that kind the account has; otherwise the value
    /// must match too. False means no row matched.
    /// </summary>
    public bool Unlink(string playFabId, IdentityKind kind, string? value) => Write((c, t) => value == null
        ? Run(c, t, "DELETE FROM identities WHERE playfab_id = @id AND kind = @k", ("@id", playFabId), ("@k", kind.ToString())) > 0
        : Run(c, t, "DELETE FROM identities WHERE playfab_id = @id AND kind = @k AND value = @v", ("@id", playFabId), ("@k", kind.ToString()), ("@v", value)) > 0);

    public IReadOnlyList<string> GetTags(string playFabId)
        => Read(c => Query(c, null, "SELECT tag FROM tags WHERE playfab_id = @id ORDER BY tag", r => r.GetString(0), ("@id", playFabId)));

    /// <summary>
    /// Replaces the whole set, so an empty list clears it. GetTags returns tags sorted, not in the
    /// order given here.
    /// </summary>
    public void SetTags(string playFabId, IReadOnlyList<string> tags) => Write((c, t) =>
    {
        Run(c, t, "DELETE FROM tags WHERE playfab_id = @id", ("@id", playFabId));
        // A repeated tag would break the primary key of account and tag and undo the whole change.
        foreach (var tag in tags.Distinct(StringComparer.Ordinal))
            Run(c, t, "INSERT INTO tags(playfab_id, tag) VALUES (@id, @tag)", ("@id", playFabId), ("@tag", tag));
    });

    public bool HasPlayerData(string playFabId) => Read(c => HasData(c, null, playFabId));

    /// <summary>
    /// Counts user data, feature state and stored files, the last by entity id. Tags, sessions and
    /// public projections do not count, and an unknown account holds nothing.
    /// </summary>
    private static bool HasData(DbConnection c, DbTransaction? t, string playFabId)
    {
        var account = AccountById(c, t, playFabId);
        if (account == null)
            return false;
        var count = (long)Scalar(c, t,
            "SELECT (SELECT COUNT(*) FROM user_data WHERE playfab_id = @id) + (SELECT COUNT(*) FROM feature_state WHERE playfab_id = @id) + (SELECT COUNT(*) FROM files WHERE entity_id = @e)",
            ("@id", playFabId), ("@e", account.EntityId))!;
        return count > 0;
    }

    /// <summary>
    /// Every check comes before the first write, so a refused merge changes nothing. Merging an
    /// account into itself is answered as UnknownAccount, and repeating a finished merge as
    /// AlreadyMerged.
    /// </summary>
    public MergeOutcome Merge(string fromId, string toId, DateTime conflictSince, DateTime now) => Write((c, t) =>
    {
        var from = AccountById(c, t, fromId);
        var to = AccountById(c, t, toId);
        if (from == null || to == null || fromId == toId)
            return MergeOutcome.UnknownAccount;
        if (from.MergedInto == toId)
            return MergeOutcome.AlreadyMerged;
        if (from.MergedInto != null)
            return MergeOutcome.AlreadyMergedElsewhere;
        // The direction matters: the source must be the account that tried to link, and the target
        // the one that owned the identity. A missing row gives null and fails the type test below;
        // a conflict exactly at conflictSince still counts.
        var recorded = Scalar(c, t, "SELECT recorded FROM link_conflicts WHERE caller_id = @c AND owner_id = @o", ("@c", fromId), ("@o", toId));
        if (recorded is not long at || at < Ms(conflictSince))
            return MergeOutcome.NoRecentConflict;
        // An empty target is also what lets the updates below move rows without meeting an equal
        // key already there.
        if (HasData(c, t, toId))
            return MergeOutcome.TargetHoldsData;

        Run(c, t, "UPDATE user_data SET playfab_id = @to WHERE playfab_id = @from", ("@to", toId), ("@from", fromId));
        Run(c, t, "UPDATE feature_state SET playfab_id = @to WHERE playfab_id = @from", ("@to", toId), ("@from", fromId));
        // HasData ignores projections, so the target may have some; they are removed first, or a
        // shared name would break the primary key in the next update.
        Run(c, t, "DELETE FROM public_projections WHERE playfab_id = @to", ("@to", toId));
        Run(c, t, "UPDATE public_projections SET playfab_id = @to WHERE playfab_id = @from", ("@to", toId), ("@from", fromId));
        // Uploads still under way for the source are dropped, not moved.
        Run(c, t, "DELETE FROM file_uploads WHERE entity_id = @e", ("@e", from.EntityId));
        Run(c, t, "UPDATE files SET entity_id = @to WHERE entity_id = @from", ("@to", to.EntityId), ("@from", from.EntityId));
        // Read before the source's figure is set to 0 below. It replaces the target's figure
        // instead of adding to it, because the target held no user data.
        var bytes = (long)Scalar(c, t, "SELECT user_data_bytes FROM accounts WHERE playfab_id = @from", ("@from", fromId))!;
        // One above the higher of the two versions, so it is new to a client that knew either
        // account: 7 and 3 give 8.
        Run(c, t, "UPDATE accounts SET data_version = @v, user_data_bytes = @b WHERE playfab_id = @to",
            ("@v", (long)Math.Max(from.DataVersion, to.DataVersion) + 1), ("@b", bytes), ("@to", toId));
        Run(c, t, "UPDATE accounts SET merged_into = @to, data_version = data_version + 1, user_data_bytes = 0 WHERE playfab_id = @from", ("@to", toId), ("@from", fromId));
        // The conflict is used up, so it cannot support another merge.
        Run(c, t, "DELETE FROM link_conflicts WHERE caller_id = @c AND owner_id = @o", ("@c", fromId), ("@o", toId));
        // The identities whose kind the target lacks (the device, in practice) go with the data; the others lead to
        // the target through merged_into. The source's sessions end, so no write lands in the emptied account.
        Run(c, t, "UPDATE identities SET playfab_id = @to WHERE playfab_id = @from AND kind NOT IN (SELECT kind FROM identities WHERE playfab_id = @to)",
            ("@to", toId), ("@from", fromId));
        Run(c, t, "DELETE FROM sessions WHERE playfab_id = @from", ("@from", fromId));
        return MergeOutcome.Merged;
    });
}
