/*
 * Stores an entity's files with the uploads that lead to them, and the players and one-time codes
 * of the game services. An upload takes three writes in order: InitiateUploads opens a
 * file_uploads row under a token hash, StoreUpload finds the row by that hash and fills it, and
 * FinalizeUploads moves the bytes into files and deletes the row. AbortUploads drops the row at
 * either stage. An upload counts as pending while it started at or after the caller's
 * pendingSince, so the steps need cutoffs worked out the same way. Apart from files, SaveAuthCode
 * stores a code's hash, which RedeemAuthCode trades once for its player.
 */
using System.Data.Common;
using System.Security.Cryptography;

namespace Server.Storage;

// Entity files with their pending uploads, and the game-services codes.
public abstract partial class SqlBackendStore
{
    public IReadOnlyList<StoredFile> ListFiles(string entityId) => Read(c => Query(c, null,
        "SELECT file_name, size, checksum, last_modified, revision FROM files WHERE entity_id = @e ORDER BY file_name",
        r => new StoredFile(r.GetString(0), (int)r.GetInt64(1), r.GetString(2), FromMs(r.GetInt64(3)), r.GetInt64(4)), ("@e", entityId)));

    /// <summary>
    /// The revision is part of the match, so a reader holding the revision of a file since replaced
    /// gets null and not the new bytes.
    /// </summary>
    public byte[]? ReadFile(string entityId, string fileName, long revision)
        => Read(c => (byte[]?)Scalar(c, null, "SELECT data FROM files WHERE entity_id = @e AND file_name = @f AND revision = @r", ("@e", entityId), ("@f", fileName), ("@r", revision)));

    public abstract Stream? OpenFile(string entityId, string fileName, long revision);

    /// <summary>
    /// Opens all the uploads or none: both checks run over the whole list before the first row is
    /// written.
    /// </summary>
    public UploadOutcome InitiateUploads(string entityId, IReadOnlyList<(string FileName, byte[] TokenHash)> uploads, DateTime now, DateTime pendingSince, int maxFiles) => Write((c, t) =>
    {
        foreach (var (name, _) in uploads)
        {
            // A pending upload of the same name blocks, whether or not its bytes have arrived.
            // With a cutoff of 12:00, one started at 12:00 still blocks and one started at 11:59
            // is taken over below.
            if (Scalar(c, t, "SELECT started FROM file_uploads WHERE entity_id = @e AND file_name = @f", ("@e", entityId), ("@f", name)) is long started && started >= Ms(pendingSince))
                return UploadOutcome.OperationPending;
        }
        // Pending uploads hold storage too, so they count against the number of files.
        var names = new HashSet<string>(StringComparer.Ordinal);
        // A set of names counts a file and its replacement once. With files a and b, c pending,
        // and uploads for b and d, the set is a, b, c, d: a limit of 4 passes and 3 is refused.
        names.UnionWith(Query(c, t, "SELECT file_name FROM files WHERE entity_id = @e", r => r.GetString(0), ("@e", entityId)));
        names.UnionWith(Query(c, t, "SELECT file_name FROM file_uploads WHERE entity_id = @e AND started >= @since", r => r.GetString(0), ("@e", entityId), ("@since", Ms(pendingSince))));
        names.UnionWith(uploads.Select(u => u.FileName));
        if (names.Count > maxFiles)
            return UploadOutcome.TooManyFiles;
        foreach (var (name, tokenHash) in uploads)
        {
            // A conflict here means a stale upload of that name. Its bytes are dropped and its
            // token hash replaced, so the earlier token no longer finds a row.
            Run(c, t, "INSERT INTO file_uploads(entity_id, file_name, started, data, size, token_hash) VALUES (@e, @f, @now, NULL, 0, @h) ON CONFLICT(entity_id, file_name) DO UPDATE SET started = excluded.started, data = NULL, size = 0, token_hash = excluded.token_hash",
                ("@e", entityId), ("@f", name), ("@now", Ms(now)), ("@h", tokenHash));
        }
        return UploadOutcome.Started;
    });

    /// <summary>
    /// Removes uploads whether or not they are filled or stale, and passes over names that have
    /// none. Finished files are not touched.
    /// </summary>
    public void AbortUploads(string entityId, IReadOnlyList<string> fileNames) => Write((c, t) =>
    {
        foreach (var name in fileNames)
            Run(c, t, "DELETE FROM file_uploads WHERE entity_id = @e AND file_name = @f", ("@e", entityId), ("@f", name));
    });

    /// <summary>
    /// Turns false once the bytes are stored, not only when the upload grows old, because
    /// StoreUpload clears the token hash.
    /// </summary>
    public bool IsUploadOpen(byte[] tokenHash, DateTime pendingSince)
        => Read(c => Scalar(c, null, "SELECT 1 FROM file_uploads WHERE token_hash = @h AND started >= @since", ("@h", tokenHash), ("@since", Ms(pendingSince))) != null);

    public StoreUploadOutcome StoreUpload(byte[] tokenHash, byte[] bytes, DateTime pendingSince, long maxTotalBytes) => Write((c, t) =>
    {
        var target = Query(c, t, "SELECT entity_id, file_name FROM file_uploads WHERE token_hash = @h AND started >= @since", r => (r.GetString(0), r.GetString(1)),
            ("@h", tokenHash), ("@since", Ms(pendingSince))).FirstOrDefault();
        // FirstOrDefault on tuples gives a pair of nulls when no row matched, which is what
        // default compares equal to.
        if (target == default)
            return StoreUploadOutcome.NotOpen;
        var (entityId, fileName) = target;
        var sizes = SizesAfterFinalize(c, t, entityId, pendingSince);
        // Replaces the size of a file of the same name instead of adding to it. With a stored at
        // 40 and a filled upload b of 30, a new a of 50 makes 80, not 120.
        sizes[fileName] = bytes.Length;
        // Nothing has been written yet, so the token stays open after a refusal and a smaller
        // upload can still use it.
        if (sizes.Values.Sum() > maxTotalBytes)
            return StoreUploadOutcome.TooLarge;
        // Clearing the hash makes the token good for one successful store; a second try with it
        // finds no row and gets NotOpen.
        Run(c, t, "UPDATE file_uploads SET data = @d, size = @s, token_hash = NULL WHERE token_hash = @h", ("@d", bytes), ("@s", (long)bytes.Length), ("@h", tokenHash));
        return StoreUploadOutcome.Stored;
    });

    /// <summary>Each file's size once every filled pending upload is finalized: what the player's files would then hold.</summary>
    private static Dictionary<string, long> SizesAfterFinalize(DbConnection c, DbTransaction t, string entityId, DateTime pendingSince)
    {
        var sizes = Query(c, t, "SELECT file_name, size FROM files WHERE entity_id = @e", r => (r.GetString(0), r.GetInt64(1)), ("@e", entityId))
            .ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal);
        // A filled upload takes the place of the file it would replace. One still waiting for its
        // bytes has no size to count and is left out.
        foreach (var (name, size) in Query(c, t, "SELECT file_name, size FROM file_uploads WHERE entity_id = @e AND started >= @since AND data IS NOT NULL",
            r => (r.GetString(0), r.GetInt64(1)), ("@e", entityId), ("@since", Ms(pendingSince))))
            sizes[name] = size;
        return sizes;
    }

    /// <summary>
    /// Moves the named uploads into files together. Each must be filled and still pending, and one
    /// that isn't refuses the whole list before anything is written.
    /// </summary>
    public FinalizeOutcome FinalizeUploads(string entityId, IReadOnlyList<string> fileNames, DateTime now, DateTime pendingSince, int maxFiles, long maxTotalBytes) => Write((c, t) =>
    {
        var uploads = new List<(string Name, byte[] Data)>();
        foreach (var name in fileNames)
        {
            var data = Query(c, t, "SELECT data FROM file_uploads WHERE entity_id = @e AND file_name = @f AND started >= @since AND data IS NOT NULL",
                r => (byte[])r.GetValue(0), ("@e", entityId), ("@f", name), ("@since", Ms(pendingSince))).FirstOrDefault();
            if (data == null)
                return FinalizeOutcome.NotUploaded;
            uploads.Add((name, data));
        }
        // The limits are tested again here, since files may have changed since the bytes came in.
        // Only stored files and the uploads named count, not other pending ones.
        var sizes = Query(c, t, "SELECT file_name, size FROM files WHERE entity_id = @e", r => (r.GetString(0), r.GetInt64(1)), ("@e", entityId))
            .ToDictionary(r => r.Item1, r => r.Item2, StringComparer.Ordinal);
        foreach (var (name, data) in uploads)
            sizes[name] = data.Length;
        // Too many files and too many bytes give the same outcome. The uploads keep their rows, so
        // they can be finalized later, while still pending, once room is made.
        if (sizes.Count > maxFiles || sizes.Values.Sum() > maxTotalBytes)
            return FinalizeOutcome.TooLarge;
        foreach (var (name, data) in uploads)
        {
            var checksum = Convert.ToHexStringLower(MD5.HashData(data));
            // Replacing a file also gives it a new revision, which is what stops ReadFile from
            // answering the new bytes to a holder of the old one.
            Run(c, t, "INSERT INTO files(entity_id, file_name, data, size, checksum, last_modified, revision) VALUES (@e, @f, @d, @s, @sum, @now, @r) ON CONFLICT(entity_id, file_name) DO UPDATE SET data = excluded.data, size = excluded.size, checksum = excluded.checksum, last_modified = excluded.last_modified, revision = excluded.revision",
                ("@e", entityId), ("@f", name), ("@d", data), ("@s", (long)data.Length), ("@sum", checksum), ("@now", Ms(now)), ("@r", NewRevision()));
            Run(c, t, "DELETE FROM file_uploads WHERE entity_id = @e AND file_name = @f", ("@e", entityId), ("@f", name));
        }
        // The version moves once per call, however many files were moved, and the account is found
        // by its entity id, not its player id.
        Run(c, t, "UPDATE accounts SET data_version = data_version + 1 WHERE entity_id = @e", ("@e", entityId));
        return FinalizeOutcome.Finalized;
    });

    /// <summary>A random revision, so a file deleted and made again never takes a revision an old address names.</summary>
    private static long NewRevision() => BitConverter.ToInt64(RandomNumberGenerator.GetBytes(8)) & long.MaxValue;

    public void DeleteFiles(string entityId, IReadOnlyList<string> fileNames, DateTime now) => Write((c, t) =>
    {
        // Counts the rows really deleted, so that naming only files that don't exist leaves the
        // data version as it was.
        int removed = 0;
        foreach (var name in fileNames)
            removed += Run(c, t, "DELETE FROM files WHERE entity_id = @e AND file_name = @f", ("@e", entityId), ("@f", name));
        if (removed > 0)
            Run(c, t, "UPDATE accounts SET data_version = data_version + 1 WHERE entity_id = @e", ("@e", entityId));
    });

    public GameServicesPlayer? GetGameServicesPlayer(string playerId) => Read(c => Query(c, null,
        "SELECT player_id, secret_hash, display_name, google_account_id FROM gs_players WHERE player_id = @id",
        r => new GameServicesPlayer(r.GetString(0), (byte[])r.GetValue(1), r.GetString(2), r.GetString(3)), ("@id", playerId)).FirstOrDefault());

    /// <summary>
    /// A player already there makes the insert do nothing and count 0 rows, so the answer is false
    /// and the stored row keeps its secret hash and name.
    /// </summary>
    public bool AddGameServicesPlayer(GameServicesPlayer player) => Write((c, t) =>
        Run(c, t, "INSERT INTO gs_players(player_id, secret_hash, display_name, google_account_id) VALUES (@id, @h, @n, @g) ON CONFLICT DO NOTHING",
            ("@id", player.PlayerId), ("@h", player.SecretHash), ("@n", player.DisplayName), ("@g", player.GoogleAccountId)) == 1);

    public void RenameGameServicesPlayer(string playerId, string displayName) => Write((c, t) =>
        Run(c, t, "UPDATE gs_players SET display_name = @n WHERE player_id = @id", ("@n", displayName), ("@id", playerId)));

    public void SaveAuthCode(byte[] codeHash, string playerId, DateTime expires) => Write((c, t) =>
        Run(c, t, "INSERT INTO gs_codes(code_hash, player_id, expires) VALUES (@h, @id, @exp)", ("@h", codeHash), ("@id", playerId), ("@exp", Ms(expires))));

    /// <summary>
    /// Answers null for a code that is unknown, expired or already used. Reading and deleting it
    /// share one write, so a code isn't left behind after it has been redeemed.
    /// </summary>
    public GameServicesPlayer? RedeemAuthCode(byte[] codeHash, DateTime now) => Write((c, t) =>
    {
        // Must come before the lookup, which doesn't test the expiry itself. A code that expires
        // exactly at now survives this and can still be redeemed.
        Run(c, t, "DELETE FROM gs_codes WHERE expires < @now", ("@now", Ms(now)));
        var playerId = (string?)Scalar(c, t, "SELECT player_id FROM gs_codes WHERE code_hash = @h", ("@h", codeHash));
        if (playerId == null)
            return null;
        Run(c, t, "DELETE FROM gs_codes WHERE code_hash = @h", ("@h", codeHash));
        // The code is used up even when its player no longer has a row, in which case the answer
        // is null.
        return Query(c, t, "SELECT player_id, secret_hash, display_name, google_account_id FROM gs_players WHERE player_id = @id",
            r => new GameServicesPlayer(r.GetString(0), (byte[])r.GetValue(1), r.GetString(2), r.GetString(3)), ("@id", playerId)).FirstOrDefault();
    });
}
