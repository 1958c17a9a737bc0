/*
 * Keeps player and title records as rows keyed by player, key or name, and hands them back as
 * records, strings or dictionaries. Reads go through Read on a connection of their own, and
 * changes go through Write, so the statements of one call commit or fail together. Player data
 * carries a version number in the accounts row, which UpdateUserData and ApplyPlayerWrites raise
 * in the same transaction as the data they change. In key filters null means everything and an
 * empty collection means nothing, while a null value in a write means delete.
 */
namespace Server.Storage;

// Sessions, user data, feature state, public projections and title data.
public sealed partial class SqliteBackendStore
{
    /// <summary>
    /// A plain insert: the primary key is (token_hash, kind), so saving the same pair twice throws
    /// instead of overwriting. The login kind is stored by its enum name, which FindSession parses
    /// back, so renaming an IdentityKind member makes rows already stored unreadable.
    /// </summary>
    public void SaveSession(byte[] tokenHash, string tokenKind, string playFabId, IdentityKind? loginKind, string? loginValue, DateTime now, DateTime expires) => Write((c, t) =>
        Run(c, t, "INSERT INTO sessions(token_hash, kind, playfab_id, login_kind, login_value, last_used, expires) VALUES ($h, $k, $id, $lk, $lv, $now, $exp)",
            ("$h", tokenHash), ("$k", tokenKind), ("$id", playFabId), ("$lk", loginKind?.ToString()), ("$lv", loginValue), ("$now", Ms(now)), ("$exp", Ms(expires))));

    /// <summary>
    /// Expiry is not part of the filter: a session past its time is still found until
    /// DeleteExpiredSessions removes it, and the returned record carries the expiry for the caller
    /// to compare. Null means that no row has this hash and kind.
    /// </summary>
    public SessionRecord? FindSession(byte[] tokenHash, string tokenKind) => Read(c => Query(c, null,
        "SELECT playfab_id, login_kind, login_value, last_used, expires FROM sessions WHERE token_hash = $h AND kind = $k",
        r => new SessionRecord(r.GetString(0), r.IsDBNull(1) ? null : Enum.Parse<IdentityKind>(r.GetString(1)), NullableString(r, 2), FromMs(r.GetInt64(3)), FromMs(r.GetInt64(4))),
        ("$h", tokenHash), ("$k", tokenKind)).FirstOrDefault());

    /// <summary>
    /// Matches on the hash alone, so rows of different kinds that share a hash are all extended. An
    /// unknown hash changes nothing and raises no error.
    /// </summary>
    public void TouchSession(byte[] tokenHash, DateTime now, DateTime expires) => Write((c, t) =>
        Run(c, t, "UPDATE sessions SET last_used = $now, expires = $exp WHERE token_hash = $h", ("$now", Ms(now)), ("$exp", Ms(expires)), ("$h", tokenHash)));

    /// <summary>
    /// The comparison is strict: a session whose expiry equals now to the millisecond stays.
    /// Returns the number of rows deleted.
    /// </summary>
    public int DeleteExpiredSessions(DateTime now) => Write((c, t) => Run(c, t, "DELETE FROM sessions WHERE expires < $now", ("$now", Ms(now))));

    /// <summary>
    /// Rows come back ordered by key, and a requested key that has no row is left out of the
    /// result.
    /// </summary>
    public IReadOnlyList<StoredUserData> GetUserData(string playFabId, IReadOnlyCollection<string>? keys) => Read(c =>
    {
        static StoredUserData Map(Microsoft.Data.Sqlite.SqliteDataReader r) => new(r.GetString(0), r.GetString(1), r.GetString(2), FromMs(r.GetInt64(3)));
        if (keys == null)
            return Query(c, null, "SELECT key, value, permission, last_updated FROM user_data WHERE playfab_id = $id ORDER BY key", Map, ("$id", playFabId));
        if (keys.Count == 0)
            return new List<StoredUserData>();
        // The list's parameters are named $k0, $k1 and so on, so they cannot clash with $id, which
        // is appended to them. A key given twice still yields one row.
        var (placeholders, parameters) = InList(keys, "k");
        return Query(c, null, $"SELECT key, value, permission, last_updated FROM user_data WHERE playfab_id = $id AND key IN ({placeholders}) ORDER BY key", Map,
            parameters.Append(("$id", playFabId)).ToArray());
    });

    /// <summary>
    /// Returns the account's version after the change, read inside the transaction so that no other
    /// write can slip in between. The given permission is applied to each key in set, including
    /// keys that already exist.
    /// </summary>
    public uint UpdateUserData(string playFabId, IReadOnlyDictionary<string, string> set, IReadOnlyCollection<string> remove, string permission, DateTime now) => Write((c, t) =>
    {
        // Removals run before inserts, so a key present in both collections ends up set.
        foreach (var key in remove)
            Run(c, t, "DELETE FROM user_data WHERE playfab_id = $id AND key = $k", ("$id", playFabId), ("$k", key));
        foreach (var (key, value) in set)
        {
            Run(c, t, "INSERT INTO user_data(playfab_id, key, value, permission, last_updated) VALUES ($id, $k, $v, $p, $now) ON CONFLICT(playfab_id, key) DO UPDATE SET value = excluded.value, permission = excluded.permission, last_updated = excluded.last_updated",
                ("$id", playFabId), ("$k", key), ("$v", value), ("$p", permission), ("$now", Ms(now)));
        }
        // The version rises by one per call, however many keys changed and even when both
        // collections are empty.
        BumpDataVersion(c, t, playFabId);
        // The column arrives as a boxed long and must be unboxed as one before it is narrowed.
        // With no such account the result is null, the unboxing throws, and the rows written above
        // are rolled back.
        return (uint)(long)Scalar(c, t, "SELECT data_version FROM accounts WHERE playfab_id = $id", ("$id", playFabId))!;
    });

    /// <summary>
    /// The value column is NOT NULL, so null here means that the key has no row.
    /// </summary>
    public string? GetFeatureState(string playFabId, string key)
        => Read(c => (string?)Scalar(c, null, "SELECT value FROM feature_state WHERE playfab_id = $id AND key = $k", ("$id", playFabId), ("$k", key)));

    public string? GetProjection(string name, string playFabId)
        => Read(c => (string?)Scalar(c, null, "SELECT value FROM public_projections WHERE name = $n AND playfab_id = $id", ("$n", name), ("$id", playFabId)));

    /// <summary>
    /// Sorting by player id makes the cut stable: the limit keeps the lowest ids. SQLite treats a
    /// negative limit as no limit.
    /// </summary>
    public IReadOnlyList<(string PlayFabId, string Value)> ListProjection(string name, int limit)
        => Read(c => Query(c, null, "SELECT playfab_id, value FROM public_projections WHERE name = $n ORDER BY playfab_id LIMIT $l",
            r => (r.GetString(0), r.GetString(1)), ("$n", name), ("$l", limit)));

    /// <summary>
    /// Applies the three groups of changes in one transaction, so a projection cannot be stored
    /// without the state it was written with.
    /// </summary>
    public void ApplyPlayerWrites(string playFabId, PlayerWrites writes, DateTime now)
    {
        // Leaves before Write, so an empty set of changes neither waits for the write gate nor
        // opens a transaction.
        if (writes.IsEmpty)
            return;
        Write((c, t) =>
        {
            foreach (var (key, value) in writes.FeatureState)
            {
                if (value == null)
                    Run(c, t, "DELETE FROM feature_state WHERE playfab_id = $id AND key = $k", ("$id", playFabId), ("$k", key));
                else
                    Run(c, t, "INSERT INTO feature_state(playfab_id, key, value, updated) VALUES ($id, $k, $v, $now) ON CONFLICT(playfab_id, key) DO UPDATE SET value = excluded.value, updated = excluded.updated",
                        ("$id", playFabId), ("$k", key), ("$v", value), ("$now", Ms(now)));
            }
            // A new key starts as 'Private'. For an existing key the update leaves permission out,
            // so a value made readable through UpdateUserData stays that way.
            foreach (var (key, value) in writes.UserData)
            {
                if (value == null)
                    Run(c, t, "DELETE FROM user_data WHERE playfab_id = $id AND key = $k", ("$id", playFabId), ("$k", key));
                else
                    Run(c, t, "INSERT INTO user_data(playfab_id, key, value, permission, last_updated) VALUES ($id, $k, $v, 'Private', $now) ON CONFLICT(playfab_id, key) DO UPDATE SET value = excluded.value, last_updated = excluded.last_updated",
                        ("$id", playFabId), ("$k", key), ("$v", value), ("$now", Ms(now)));
            }
            foreach (var (name, value) in writes.PublicProjections)
            {
                if (value == null)
                    Run(c, t, "DELETE FROM public_projections WHERE name = $n AND playfab_id = $id", ("$n", name), ("$id", playFabId));
                else
                    Run(c, t, "INSERT INTO public_projections(name, playfab_id, value, updated) VALUES ($n, $id, $v, $now) ON CONFLICT(name, playfab_id) DO UPDATE SET value = excluded.value, updated = excluded.updated",
                        ("$n", name), ("$id", playFabId), ("$v", value), ("$now", Ms(now)));
            }
            // Projections alone leave the version as it was. The test counts requested changes,
            // not affected rows, so deleting a key that does not exist still raises it.
            if (writes.FeatureState.Count > 0 || writes.UserData.Count > 0)
                BumpDataVersion(c, t, playFabId);
        });
    }

    /// <summary>
    /// Clearing and refilling share a transaction, so a concurrent reader sees either the old set
    /// or the new one, never a half-filled table. An empty dictionary clears the table.
    /// </summary>
    public void ReplaceTitleData(IReadOnlyDictionary<string, string> data) => Write((c, t) =>
    {
        Run(c, t, "DELETE FROM title_data");
        foreach (var (key, value) in data)
            Run(c, t, "INSERT INTO title_data(key, value) VALUES ($k, $v)", ("$k", key), ("$v", value));
    });

    public void SetTitleData(string key, string? value) => Write((c, t) =>
    {
        if (value == null)
            Run(c, t, "DELETE FROM title_data WHERE key = $k", ("$k", key));
        else
            Run(c, t, "INSERT INTO title_data(key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value", ("$k", key), ("$v", value));
    });

    public IReadOnlyDictionary<string, string> GetTitleData(IReadOnlyCollection<string>? keys) => Read(c =>
    {
        List<(string, string)> rows;
        if (keys == null)
        {
            rows = Query(c, null, "SELECT key, value FROM title_data ORDER BY key", r => (r.GetString(0), r.GetString(1)));
        }
        else if (keys.Count == 0)
        {
            rows = new();
        }
        else
        {
            var (placeholders, parameters) = InList(keys, "k");
            rows = Query(c, null, $"SELECT key, value FROM title_data WHERE key IN ({placeholders}) ORDER BY key", r => (r.GetString(0), r.GetString(1)), parameters);
        }
        // Ordinal comparison matches SQLite's default comparison of text keys, so keys differing
        // only in case stay separate and cannot collide here.
        return (IReadOnlyDictionary<string, string>)rows.ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal);
    });
}
