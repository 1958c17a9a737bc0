/*
 * Stores entity files through a staged upload, and lets a one-time code be exchanged for a
 * game-services player. InitiateUploads opens a slot per file name, StoreUpload puts bytes in it,
 * and FinalizeUploads moves them into the files table; AbortUploads drops the slots instead. The
 * caller passes pendingSince as the oldest start time that still counts as live, so older slots
 * lapse without a cleanup job. For codes, SaveAuthCode stores a hash with an expiry and
 * RedeemAuthCode consumes it.
 */
using System.Security.Cryptography;

namespace Server.Storage;

// Entity files with their pending uploads, and the game-services codes.
public sealed partial class SqliteBackendStore
{
    /// <summary>
    /// Leaves the data column out, so listing does not load file contents; ReadFile fetches those
    /// by name.
    /// </summary>
    public IReadOnlyList<StoredFile> ListFiles(string entityId) => Read(c => Query(c, null,
        "SELECT file_name, size, checksum, last_modified FROM files WHERE entity_id = $e ORDER BY file_name",
        r => new StoredFile(r.GetString(0), (int)r.GetInt64(1), r.GetString(2), FromMs(r.GetInt64(3))), ("$e", entityId)));

    public byte[]? ReadFile(string entityId, string fileName)
        => Read(c => (byte[]?)Scalar(c, null, "SELECT data FROM files WHERE entity_id = $e AND file_name = $f", ("$e", entityId), ("$f", fileName)));

    /// <summary>
    /// Starts all the names or none. A slot blocks while its start is at or after pendingSince:
    /// with a cutoff of 10:00, one started at 10:00 answers OperationPending and one started at
    /// 09:59 is taken over.
    /// </summary>
    public UploadOutcome InitiateUploads(string entityId, IReadOnlyList<string> fileNames, DateTime now, DateTime pendingSince) => Write((c, t) =>
    {
        // All names are checked before any is written, because Write commits on every normal
        // return: in a single pass, the names ahead of a blocked one would stay started.
        foreach (var name in fileNames)
        {
            if (Scalar(c, t, "SELECT started FROM file_uploads WHERE entity_id = $e AND file_name = $f", ("$e", entityId), ("$f", name)) is long started && started >= Ms(pendingSince))
                return UploadOutcome.OperationPending;
        }
        foreach (var name in fileNames)
        {
            // Taking over a lapsed slot also clears its data, so FinalizeUploads cannot publish
            // bytes left by the earlier attempt.
            Run(c, t, "INSERT INTO file_uploads(entity_id, file_name, started, data) VALUES ($e, $f, $now, NULL) ON CONFLICT(entity_id, file_name) DO UPDATE SET started = excluded.started, data = NULL",
                ("$e", entityId), ("$f", name), ("$now", Ms(now)));
        }
        return UploadOutcome.Started;
    });

    public void AbortUploads(string entityId, IReadOnlyList<string> fileNames) => Write((c, t) =>
    {
        foreach (var name in fileNames)
            Run(c, t, "DELETE FROM file_uploads WHERE entity_id = $e AND file_name = $f", ("$e", entityId), ("$f", name));
    });

    /// <summary>
    /// True when a live slot took the bytes. Storing again replaces them, and the start time is
    /// left alone, so sending data does not prolong the slot.
    /// </summary>
    public bool StoreUpload(string entityId, string fileName, byte[] bytes, DateTime pendingSince) => Write((c, t) =>
        Run(c, t, "UPDATE file_uploads SET data = $d WHERE entity_id = $e AND file_name = $f AND started >= $since",
            ("$d", bytes), ("$e", entityId), ("$f", fileName), ("$since", Ms(pendingSince))) > 0);

    /// <summary>
    /// Publishes the whole list or nothing. The first loop collects the bytes and may still leave
    /// early; files are touched only once each name has proved ready.
    /// </summary>
    public FinalizeOutcome FinalizeUploads(string entityId, IReadOnlyList<string> fileNames, DateTime now, DateTime pendingSince) => Write((c, t) =>
    {
        var uploads = new List<(string Name, byte[] Data)>();
        foreach (var name in fileNames)
        {
            var data = Query(c, t, "SELECT data FROM file_uploads WHERE entity_id = $e AND file_name = $f AND started >= $since AND data IS NOT NULL",
                r => (byte[])r.GetValue(0), ("$e", entityId), ("$f", name), ("$since", Ms(pendingSince))).FirstOrDefault();
            // Covers a slot that was never started, one that has lapsed and one still waiting for
            // its bytes.
            if (data == null)
                return FinalizeOutcome.NotUploaded;
            uploads.Add((name, data));
        }
        foreach (var (name, data) in uploads)
        {
            var checksum = Convert.ToHexStringLower(MD5.HashData(data));
            Run(c, t, "INSERT INTO files(entity_id, file_name, data, size, checksum, last_modified) VALUES ($e, $f, $d, $s, $sum, $now) ON CONFLICT(entity_id, file_name) DO UPDATE SET data = excluded.data, size = excluded.size, checksum = excluded.checksum, last_modified = excluded.last_modified",
                ("$e", entityId), ("$f", name), ("$d", data), ("$s", data.Length), ("$sum", checksum), ("$now", Ms(now)));
            Run(c, t, "DELETE FROM file_uploads WHERE entity_id = $e AND file_name = $f", ("$e", entityId), ("$f", name));
        }
        // Raised once per call, not per file. Files are keyed by entity id, so the account is
        // found by that and not through BumpDataVersion, which takes a player id.
        Run(c, t, "UPDATE accounts SET data_version = data_version + 1 WHERE entity_id = $e", ("$e", entityId));
        return FinalizeOutcome.Finalized;
    });

    public void DeleteFiles(string entityId, IReadOnlyList<string> fileNames, DateTime now) => Write((c, t) =>
    {
        int removed = 0;
        foreach (var name in fileNames)
            removed += Run(c, t, "DELETE FROM files WHERE entity_id = $e AND file_name = $f", ("$e", entityId), ("$f", name));
        // Names without a file delete no rows, so a call that removes nothing leaves the version
        // unchanged.
        if (removed > 0)
            Run(c, t, "UPDATE accounts SET data_version = data_version + 1 WHERE entity_id = $e", ("$e", entityId));
    });

    public GameServicesPlayer? GetGameServicesPlayer(string playerId) => Read(c => Query(c, null,
        "SELECT player_id, secret_hash, display_name, google_account_id FROM gs_players WHERE player_id = $id",
        r => new GameServicesPlayer(r.GetString(0), (byte[])r.GetValue(1), r.GetString(2), r.GetString(3)), ("$id", playerId)).FirstOrDefault());

    /// <summary>
    /// The conflict clause names no column, so it covers both the player id and the unique Google
    /// account id. False means that one of them is already taken and nothing was stored.
    /// </summary>
    public bool AddGameServicesPlayer(GameServicesPlayer player) => Write((c, t) =>
        Run(c, t, "INSERT INTO gs_players(player_id, secret_hash, display_name, google_account_id) VALUES ($id, $h, $n, $g) ON CONFLICT DO NOTHING",
            ("$id", player.PlayerId), ("$h", player.SecretHash), ("$n", player.DisplayName), ("$g", player.GoogleAccountId)) == 1);

    public void RenameGameServicesPlayer(string playerId, string displayName) => Write((c, t) =>
        Run(c, t, "UPDATE gs_players SET display_name = $n WHERE player_id = $id", ("$n", displayName), ("$id", playerId)));

    public void SaveAuthCode(byte[] codeHash, string playerId, DateTime expires) => Write((c, t) =>
        Run(c, t, "INSERT INTO gs_codes(code_hash, player_id, expires) VALUES ($h, $id, $exp)", ("$h", codeHash), ("$id", playerId), ("$exp", Ms(expires))));

    /// <summary>
    /// Runs as a write because it consumes the code: with writers taking turns, two simultaneous
    /// calls with one code cannot both succeed.
    /// </summary>
    public GameServicesPlayer? RedeemAuthCode(byte[] codeHash, DateTime now) => Write((c, t) =>
    {
        // This clean-up is also the expiry check, since the lookup below does not test the time. A
        // code expiring at 1000 ms is still accepted at 1000 and gone at 1001.
        Run(c, t, "DELETE FROM gs_codes WHERE expires < $now", ("$now", Ms(now)));
        var playerId = (string?)Scalar(c, t, "SELECT player_id FROM gs_codes WHERE code_hash = $h", ("$h", codeHash));
        if (playerId == null)
            return null;
        // The code is spent before the player is looked up, so it stays spent even if that player
        // has no row and the result is null.
        Run(c, t, "DELETE FROM gs_codes WHERE code_hash = $h", ("$h", codeHash));
        return Query(c, t, "SELECT player_id, secret_hash, display_name, google_account_id FROM gs_players WHERE player_id = $id",
            r => new GameServicesPlayer(r.GetString(0), (byte[])r.GetValue(1), r.GetString(2), r.GetString(3)), ("$id", playerId)).FirstOrDefault();
    });
}
