/*
 * Keeps the player's rows (sessions, user data, feature state, public projections) and the title
 * data in SQL that subclasses run on their own database. Reads go through Read, and changes
 * through Write or WriteOwnRows, whose callback hands over the connection and transaction its
 * statements must share. UpdateUserData and ApplyPlayerWrites both end in the static
 * ApplyUserData, which checks the caps, writes the keys and then stores the new total in
 * accounts.user_data_bytes. Later cap checks start from that stored total, so a statement that
 * changes user_data without moving it makes them wrong. Times are stored as the integers Ms gives
 * and come back through FromMs.
 */
using System.Data.Common;

namespace Server.Storage;

// Sessions, user data, feature state, public projections and title data.
public abstract partial class SqlBackendStore
{
    /// <summary>
    /// The login kind is stored by its enum name, which MapSession parses back, so renaming an
    /// IdentityKind member makes Enum.Parse throw on sessions already stored. Both last_used and
    /// created start at now.
    /// </summary>
    public void SaveSession(byte[] tokenHash, string tokenKind, string playFabId, IdentityKind? loginKind, string? loginValue, DateTime now, DateTime expires) => Write((c, t) =>
        Run(c, t, "INSERT INTO sessions(token_hash, kind, playfab_id, login_kind, login_value, last_used, expires, created) VALUES (@h, @k, @id, @lk, @lv, @now, @exp, @now)",
            ("@h", tokenHash), ("@k", tokenKind), ("@id", playFabId), ("@lk", loginKind?.ToString()), ("@lv", loginValue), ("@now", Ms(now)), ("@exp", Ms(expires))));

    /// <summary>A session with its account, by the token's hash (@h) and kind (@k).</summary>
    protected static readonly string FindSessionSql =
        $"SELECT s.playfab_id, s.login_kind, s.login_value, s.last_used, s.expires, {AccountColumnsOf("a")} FROM sessions s LEFT JOIN accounts a ON a.playfab_id = s.playfab_id WHERE s.token_hash = @h AND s.kind = @k";

    /// <summary>
    /// Reads by position in the order FindSessionSql selects: 0 to 4 are the session's and the
    /// account's start at 5, so the query and this mapper change together. The LEFT JOIN leaves
    /// column 5 null when no account matches, and the session then comes back with a null account
    /// instead of vanishing.
    /// </summary>
    protected static SessionWithAccount MapSession(DbDataReader r) => new(
        new SessionRecord(r.GetString(0), r.IsDBNull(1) ? null : Enum.Parse<IdentityKind>(r.GetString(1)), NullableString(r, 2), FromMs(r.GetInt64(3)), FromMs(r.GetInt64(4))),
        r.IsDBNull(5) ? null : MapAccount(r, 5));

    /// <summary>
    /// Expiry is returned in the record and isn't part of the filter: a session past it is still
    /// found until DeleteExpiredSessions removes the row.
    /// </summary>
    public SessionWithAccount? FindSession(byte[] tokenHash, string tokenKind)
        => Read(c => Query(c, null, FindSessionSql, MapSession, ("@h", tokenHash), ("@k", tokenKind)).FirstOrDefault());

    /// <summary>
    /// The new expiry comes from the caller, which is how a session in use can be made to last
    /// longer. A hash with no row updates nothing and creates no session.
    /// </summary>
    public void TouchSession(byte[] tokenHash, DateTime now, DateTime expires) => Write((c, t) =>
        Run(c, t, "UPDATE sessions SET last_used = @now, expires = @exp WHERE token_hash = @h", ("@now", Ms(now)), ("@exp", Ms(expires)), ("@h", tokenHash)));

    /// <summary>
    /// Answers how many rows went. The comparison is strict, so a session that expires exactly at
    /// now stays until a later call.
    /// </summary>
    public int DeleteExpiredSessions(DateTime now) => Write((c, t) => Run(c, t, "DELETE FROM sessions WHERE expires < @now", ("@now", Ms(now))));

    /// <summary>
    /// Null keys asks for all the player's data and an empty collection for none, a difference that
    /// StreamUserData and UserDataBytes keep too. A key with no row is left out of the result
    /// rather than returned empty.
    /// </summary>
    public IReadOnlyList<StoredUserData> GetUserData(string playFabId, IReadOnlyCollection<string>? keys) => Read(c =>
    {
        static StoredUserData Map(DbDataReader r) => new(r.GetString(0), r.GetString(1), r.GetString(2), FromMs(r.GetInt64(3)));
        if (keys == null)
            return Query(c, null, "SELECT key, value, permission, last_updated FROM user_data WHERE playfab_id = @id ORDER BY key", Map, ("@id", playFabId));
        // Answered before any SQL is built, because an empty list would leave IN () in the query,
        // which standard SQL doesn't allow.
        if (keys.Count == 0)
            return new List<StoredUserData>();
        var (placeholders, parameters) = InList(keys, "k");
        return Query(c, null, $"SELECT key, value, permission, last_updated FROM user_data WHERE playfab_id = @id AND key IN ({placeholders}) ORDER BY key", Map,
            parameters.Append(("@id", playFabId)).ToArray());
    });

    /// <summary>
    /// Gives the same rows in the same order as GetUserData, but one at a time, so large data
    /// needn't be held in memory together. Being an async iterator, it runs nothing until the
    /// caller starts to enumerate.
    /// </summary>
    public async IAsyncEnumerable<StoredUserData> StreamUserData(string playFabId, IReadOnlyCollection<string>? keys, [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken cancellation)
    {
        if (keys is { Count: 0 })
            yield break;
        // The connection has to outlive each yield, so the iterator owns it instead of borrowing
        // one inside a Read callback. It is released when the enumeration ends or the caller
        // disposes the enumerator early.
        await using var connection = OpenReader();
        var (placeholders, parameters) = keys == null ? ("", Array.Empty<(string, object?)>()) : InList(keys, "k");
        var sql = keys == null
            ? "SELECT key, value, permission, last_updated FROM user_data WHERE playfab_id = @id ORDER BY key"
            : $"SELECT key, value, permission, last_updated FROM user_data WHERE playfab_id = @id AND key IN ({placeholders}) ORDER BY key";
        await using var command = Command(connection, null, sql, parameters.Append(("@id", playFabId)));
        // SequentialAccess lets the provider stream a row instead of buffering it, and in return
        // columns must be read in ascending order. The constructor arguments below are evaluated
        // left to right, 0 to 3; keep that order if columns are added.
        await using var reader = await command.ExecuteReaderAsync(System.Data.CommandBehavior.SequentialAccess, cancellation);
        while (await reader.ReadAsync(cancellation))
            yield return new StoredUserData(reader.GetString(0), reader.GetString(1), reader.GetString(2), FromMs(reader.GetInt64(3)));
    }

    /// <summary>
    /// For null keys it answers the total kept on the account, without summing rows, and 0 when
    /// there is no such account. For named keys it sums their size column, which counts the key's
    /// bytes as well as the value's.
    /// </summary>
    public long UserDataBytes(string playFabId, IReadOnlyCollection<string>? keys) => Read(c =>
    {
        if (keys == null)
            return (long?)Scalar(c, null, "SELECT user_data_bytes FROM accounts WHERE playfab_id = @id", ("@id", playFabId)) ?? 0;
        if (keys.Count == 0)
            return 0;
        var (placeholders, parameters) = InList(keys, "k");
        // Unboxing to long needs exactly a 64-bit integer, while SUM can give another type
        // (numeric for a bigint column in PostgreSQL), hence the cast. COALESCE turns the null sum
        // of no matching rows into 0.
        return (long)Scalar(c, null, $"SELECT CAST(COALESCE(SUM(size), 0) AS BIGINT) FROM user_data WHERE playfab_id = @id AND key IN ({placeholders})",
            parameters.Append(("@id", playFabId)).ToArray())!;
    });

    /// <summary>
    /// The version is null when the caps refuse the change. The permission given applies to each
    /// key in set, including those already stored with another one.
    /// </summary>
    public (uint? Version, PlayerWriteOutcome Outcome) UpdateUserData(string playFabId, IReadOnlyDictionary<string, string> set, IReadOnlyCollection<string> remove, string permission, DateTime now, UserDataCaps caps) => WriteOwnRows<(uint?, PlayerWriteOutcome)>(playFabId, (c, t) =>
    {
        // Removals come first and the last change to a key wins, so a key in both lists ends up
        // set: removing "a" and setting "a" to "1" stores "1".
        var changes = remove.Select(key => (key, (string?)null)).Concat(set.Select(p => (p.Key, (string?)p.Value)));
        // The byte total and the data version move in one statement, which answers the new version.
        var outcome = ApplyUserData(c, t, playFabId, changes, permission, now, caps, bumpVersion: true, ChangesInOneStatement, out var version);
        return outcome == PlayerWriteOutcome.Applied ? ((uint)version, outcome) : (null, outcome);
    });

    /// <summary>Applies sets (a value) and removals (null) in order, keeping the account's byte total; refused, with
    /// nothing written, when the bytes or the keys would pass their caps. A change that shrinks either is allowed.</summary>
    private PlayerWriteOutcome ApplyUserData(DbConnection c, DbTransaction t, string playFabId, IEnumerable<(string Key, string? Value)> changes, string permission, DateTime now, UserDataCaps caps)
        => ApplyUserData(c, t, playFabId, changes, permission, now, caps, bumpVersion: false, ChangesInOneStatement, out _);

    /// <summary>Whether the database runs a row's changes and the account's total as one statement (data-modifying
    /// WITH parts): one round trip where the database is across a network.</summary>
    protected virtual bool ChangesInOneStatement => false;

    /// <summary>
    /// Works in three steps: fold the changes to one per key, work out the totals they would lead
    /// to and test the caps, then write. A refusal comes before its first write, so a caller that
    /// has written nothing else can simply return it. The row changes and the new total must stay
    /// in the caller's one transaction, or the total drifts from the rows. The version is
    /// meaningful only with bumpVersion.
    /// </summary>
    private static PlayerWriteOutcome ApplyUserData(DbConnection c, DbTransaction t, string playFabId, IEnumerable<(string Key, string? Value)> changes, string permission, DateTime now, UserDataCaps caps,
        bool bumpVersion, bool oneStatement, out long version)
    {
        version = 0;
        // One entry per key, the last change winning. Ordinal comparison keeps keys that differ
        // only in case apart, and the one-statement form relies on no key coming twice.
        var final = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (key, value) in changes)
            final[key] = value;
        if (final.Count == 0)
            return PlayerWriteOutcome.Applied;
        var (placeholders, parameters) = InList(final.Keys, "k");
        // The account's byte total comes with the sizes of the keys changed, in one read: a row of the account's
        // (key null) and one a key that is there.
        var rows = Query(c, t, $"SELECT NULL, user_data_bytes FROM accounts WHERE playfab_id = @id UNION ALL SELECT key, size FROM user_data WHERE playfab_id = @id AND key IN ({placeholders})",
            r => (Key: r.IsDBNull(0) ? null : r.GetString(0), Size: r.GetInt64(1)), parameters.Append(("@id", playFabId)));
        // Only keys that exist have an entry here, so its keys tell an overwrite from an addition,
        // and a removal that does something from one that doesn't.
        var old = rows.Where(r => r.Key != null).ToDictionary(r => r.Key!, r => r.Size, StringComparer.Ordinal);
        long total = rows.FirstOrDefault(r => r.Key == null).Size;
        // Each change adds the key's new size and takes off its old one, 0 for a key not stored.
        // With a total of 100, setting a key from size 10 to size 7 gives 97, removing it gives
        // 90, and removing an absent key leaves 100.
        long after = total;
        foreach (var (key, value) in final)
            after += (value == null ? 0 : Bytes(key) + Bytes(value)) - old.GetValueOrDefault(key);
        // Being over the cap refuses only a change that grows the total. With MaxBytes 100 and 120
        // already stored, going down to 110 is allowed and going up to 130 is refused.
        if (after > caps.MaxBytes && after > total)
            return PlayerWriteOutcome.TooLarge;
        // Overwriting a stored key adds none. The row count below costs another query, so it is
        // skipped when no key is new or when MaxKeys is int.MaxValue, which stands for no limit.
        var added = final.Count(p => p.Value != null && !old.ContainsKey(p.Key));
        if (added > 0 && caps.MaxKeys < int.MaxValue)
        {
            var removed = final.Count(p => p.Value == null && old.ContainsKey(p.Key));
            var keys = (long)Scalar(c, t, "SELECT COUNT(*) FROM user_data WHERE playfab_id = @id", ("@id", playFabId))!;
            // With 10 keys and a cap of 10, adding one while removing one passes, as the count
            // stays 10. With 12 keys, adding one and removing two gives 11, still over the cap,
            // but passes because the count shrinks; adding two and removing one gives 13 and is
            // refused.
            if (keys - removed + added > caps.MaxKeys && added > removed)
                return PlayerWriteOutcome.TooManyKeys;
        }
        if (oneStatement)
        {
            version = ApplyInOneStatement(c, t, playFabId, final, permission, now, after, bumpVersion);
            return PlayerWriteOutcome.Applied;
        }
        // Setting a stored key replaces its permission along with its value, which is why
        // ApplyPlayerWrites looks up the present permissions first. Deleting a key that isn't
        // there changes nothing, and the total above already counted it as 0.
        foreach (var (key, value) in final)
        {
            if (value == null)
                Run(c, t, "DELETE FROM user_data WHERE playfab_id = @id AND key = @k", ("@id", playFabId), ("@k", key));
            else
                Run(c, t, "INSERT INTO user_data(playfab_id, key, value, permission, last_updated, size) VALUES (@id, @k, @v, @p, @now, @s) ON CONFLICT(playfab_id, key) DO UPDATE SET value = excluded.value, permission = excluded.permission, last_updated = excluded.last_updated, size = excluded.size",
                    ("@id", playFabId), ("@k", key), ("@v", value), ("@p", permission), ("@now", Ms(now)), ("@s", Bytes(key) + Bytes(value)));
        }
        // The account row must exist when the version is wanted: without it RETURNING yields no
        // value and the unboxing throws. The total is written as an absolute number, so it is
        // right only if nothing else changed the player's data since it was read in this
        // transaction.
        if (bumpVersion)
            version = (long)Scalar(c, t, "UPDATE accounts SET user_data_bytes = @b, data_version = data_version + 1 WHERE playfab_id = @id RETURNING data_version", ("@b", after), ("@id", playFabId))!;
        else
            Run(c, t, "UPDATE accounts SET user_data_bytes = @b WHERE playfab_id = @id", ("@b", after), ("@id", playFabId));
        return PlayerWriteOutcome.Applied;
    }

    /// <summary>The removals, the sets and the account's new total (and data version) as one statement; answers the
    /// new data version when it moved. Each key comes once, so no part changes a row another part changes.</summary>
    private static long ApplyInOneStatement(DbConnection c, DbTransaction t, string playFabId, Dictionary<string, string?> final, string permission, DateTime now, long after, bool bumpVersion)
    {
        var parameters = new List<(string, object?)> { ("@id", playFabId), ("@b", after), ("@p", permission), ("@now", Ms(now)) };
        var parts = new List<string>();
        var removed = final.Where(p => p.Value == null).Select(p => p.Key).ToList();
        if (removed.Count > 0)
        {
            var (placeholders, keys) = InList(removed, "r");
            parameters.AddRange(keys);
            parts.Add($"removed AS (DELETE FROM user_data WHERE playfab_id = @id AND key IN ({placeholders}))");
        }
        var rows = new List<string>();
        foreach (var (key, value) in final.Where(p => p.Value != null))
        {
            var n = rows.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            rows.Add($"(@id, @k{n}, @v{n}, @p, @now, @s{n})");
            parameters.AddRange([("@k" + n, key), ("@v" + n, value), ("@s" + n, Bytes(key) + Bytes(value!))]);
        }
        if (rows.Count > 0)
            parts.Add($"written AS (INSERT INTO user_data(playfab_id, key, value, permission, last_updated, size) VALUES {string.Join(", ", rows)} ON CONFLICT(playfab_id, key) DO UPDATE SET value = excluded.value, permission = excluded.permission, last_updated = excluded.last_updated, size = excluded.size)");
        // Both forms return data_version, so the Scalar below has a long to unbox either way;
        // without the bump it is the unmoved version, which the caller discards.
        var update = bumpVersion
            ? "UPDATE accounts SET user_data_bytes = @b, data_version = data_version + 1 WHERE playfab_id = @id RETURNING data_version"
            : "UPDATE accounts SET user_data_bytes = @b WHERE playfab_id = @id RETURNING data_version";
        // The update is the main statement and doesn't refer to the WITH parts; a database that
        // allows data-modifying parts, such as PostgreSQL, runs them to completion all the same. A
        // part is left out when it has no rows, and with neither the update stands alone.
        return (long)Scalar(c, t, (parts.Count > 0 ? "WITH " + string.Join(", ", parts) + " " : "") + update, [.. parameters])!;
    }

    public string? GetFeatureState(string playFabId, string key)
        => Read(c => (string?)Scalar(c, null, "SELECT value FROM feature_state WHERE playfab_id = @id AND key = @k", ("@id", playFabId), ("@k", key)));

    public IReadOnlyDictionary<string, string> GetFeatureStates(string playFabId)
        => Read(c => Query(c, null, "SELECT key, value FROM feature_state WHERE playfab_id = @id", r => (r.GetString(0), r.GetString(1)), ("@id", playFabId))
            .ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal));

    public string? GetProjection(string name, string playFabId)
        => Read(c => (string?)Scalar(c, null, "SELECT value FROM public_projections WHERE name = @n AND playfab_id = @id", ("@n", name), ("@id", playFabId)));

    /// <summary>
    /// The limit cuts a list ordered by player id, so it gives the lowest ids and not the latest
    /// values.
    /// </summary>
    public IReadOnlyList<(string PlayFabId, string Value)> ListProjection(string name, int limit)
        => Read(c => Query(c, null, "SELECT playfab_id, value FROM public_projections WHERE name = @n ORDER BY playfab_id LIMIT @l",
            r => (r.GetString(0), r.GetString(1)), ("@n", name), ("@l", limit)));

    /// <summary>
    /// Applies what a function wants to change, and the record of its call, in one transaction:
    /// either all of it is kept or, when user data passes a cap, none of it. In each of the maps a
    /// null value removes the entry.
    /// </summary>
    public PlayerWriteOutcome ApplyPlayerWrites(string playFabId, PlayerWrites writes, DateTime now, UserDataCaps caps, FunctionCallRecord? call = null)
    {
        // A call without writes still goes on, since its record has to be stored.
        if (writes.IsEmpty && call == null)
            return PlayerWriteOutcome.Applied;
        try
        {
            // Modules' tables may hold rows several players share (groups, guilds), which only a write that watches
            // every row it reads keeps consistent.
            Func<Func<DbConnection, DbTransaction, PlayerWriteOutcome>, PlayerWriteOutcome> write = writes.ModuleCommands.Count == 0 ? w => WriteOwnRows(playFabId, w) : Write;
            return write((c, t) =>
            {
            foreach (var (key, value) in writes.FeatureState)
            {
                if (value == null)
                    Run(c, t, "DELETE FROM feature_state WHERE playfab_id = @id AND key = @k", ("@id", playFabId), ("@k", key));
                else
                    Run(c, t, "INSERT INTO feature_state(playfab_id, key, value, updated) VALUES (@id, @k, @v, @now) ON CONFLICT(playfab_id, key) DO UPDATE SET value = excluded.value, updated = excluded.updated",
                        ("@id", playFabId), ("@k", key), ("@v", value), ("@now", Ms(now)));
            }
            // A function's user-data keys keep the permission they have; new ones are private.
            var permissions = writes.UserData.Count == 0 ? new Dictionary<string, string>() : ExistingPermissions(c, t, playFabId, writes.UserData.Keys);
            // ApplyUserData writes one permission per call, so the keys are split by the one they
            // keep: a key stored as "Public" and a new key make two calls, the second with
            // "Private". Each call reads the total again inside the transaction and so counts what
            // the group before it wrote.
            foreach (var group in writes.UserData.GroupBy(p => permissions.GetValueOrDefault(p.Key, "Private")))
            {
                // Feature state, and perhaps an earlier group, is already written by now.
                // Returning the outcome would keep those rows, so the exception carries it out of
                // the write, which undoes them.
                if (ApplyUserData(c, t, playFabId, group.Select(p => (p.Key, p.Value)), group.Key, now, caps) is var refused and not PlayerWriteOutcome.Applied)
                    throw new UserDataCapException(refused);
            }
            foreach (var (name, value) in writes.PublicProjections)
            {
                if (value == null)
                    Run(c, t, "DELETE FROM public_projections WHERE name = @n AND playfab_id = @id", ("@n", name), ("@id", playFabId));
                else
                    Run(c, t, "INSERT INTO public_projections(name, playfab_id, value, updated) VALUES (@n, @id, @v, @now) ON CONFLICT(name, playfab_id) DO UPDATE SET value = excluded.value, updated = excluded.updated",
                        ("@n", name), ("@id", playFabId), ("@v", value), ("@now", Ms(now)));
            }
            // Runs after the feature state, user data and projections, so a module's SQL sees
            // their new rows. The order among the commands is the list's.
            foreach (var command in writes.ModuleCommands)
                Run(c, t, command.Sql, command.Parameters);
            if (writes.DisplayName != null)
                Run(c, t, "UPDATE accounts SET display_name = @name WHERE playfab_id = @id", ("@name", writes.DisplayName), ("@id", playFabId));
            // ApplyUserData was called without its own bump, so the version moves once however
            // many groups there were. Projections and module commands alone don't move it.
            if (writes.FeatureState.Count > 0 || writes.UserData.Count > 0 || writes.DisplayName != null)
                BumpDataVersion(c, t, playFabId);
            // Stored in the same transaction, so the record exists exactly when the writes it
            // belongs to were kept.
            if (call != null)
                InsertCalls(c, t, [call]);
            return PlayerWriteOutcome.Applied;
            });
        }
        catch (UserDataCapException e)
        {
            return e.Outcome;
        }
    }

    /// <summary>
    /// Keys not stored yet are missing from the result, which lets the caller's default stand for
    /// them. The keys must not be empty, as they go straight into an IN list; the caller tests the
    /// count first.
    /// </summary>
    private static Dictionary<string, string> ExistingPermissions(DbConnection c, DbTransaction t, string playFabId, IReadOnlyCollection<string> keys)
    {
        var (placeholders, parameters) = InList(keys, "k");
        return Query(c, t, $"SELECT key, permission FROM user_data WHERE playfab_id = @id AND key IN ({placeholders})", r => (r.GetString(0), r.GetString(1)),
            parameters.Append(("@id", playFabId))).ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal);
    }

    /// <summary>Thrown inside a write to undo it: the function's user data would pass the cap.</summary>
    private sealed class UserDataCapException(PlayerWriteOutcome outcome) : Exception
    {
        public PlayerWriteOutcome Outcome { get; } = outcome;
    }

    /// <summary>
    /// Clearing and refilling are one write, so an insert that fails doesn't leave the table empty.
    /// Keys missing from data are gone afterwards, and an empty dictionary clears everything.
    /// </summary>
    public void ReplaceTitleData(IReadOnlyDictionary<string, string> data) => Write((c, t) =>
    {
        Run(c, t, "DELETE FROM title_data");
        foreach (var (key, value) in data)
            Run(c, t, "INSERT INTO title_data(key, value) VALUES (@k, @v)", ("@k", key), ("@v", value));
    });

    /// <summary>
    /// Touches one key and leaves the rest: null removes it, and any other value, an empty string
    /// included, is stored.
    /// </summary>
    public void SetTitleData(string key, string? value) => Write((c, t) =>
    {
        if (value == null)
            Run(c, t, "DELETE FROM title_data WHERE key = @k", ("@k", key));
        else
            Run(c, t, "INSERT INTO title_data(key, value) VALUES (@k, @v) ON CONFLICT(key) DO UPDATE SET value = excluded.value", ("@k", key), ("@v", value));
    });

    /// <summary>
    /// Null keys gives the whole title data, an empty collection gives an empty result without a
    /// query, and unknown keys are left out.
    /// </summary>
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
        return (IReadOnlyDictionary<string, string>)rows.ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal);
    });
}
