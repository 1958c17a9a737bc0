/*
 * Takes one catalog entry from cache check to mounted pack. Start queues Run on the thread pool;
 * Run calls Download only when the cached archive does not match, opens the archive, and posts
 * End, which mounts the pack and raises Ended. Cancel may arrive at any point, so the cancelled
 * flag is checked before the transfer starts, before the archive is opened and again in End.
 * Progress is read through Received while the worker is still running.
 */
using System.Security.Cryptography;
using Runtime.Net;

namespace Runtime.Content.Packs;

/// <summary>
/// Brings one pack of the catalog here and mounts it, shared by every operation that needs it: the cached archive
/// when it matches the catalog, else one download; the archive's SHA-256 is checked before it replaces anything,
/// the pack's files when it is opened. Runs on a worker; ends on the main thread.
/// </summary>
internal sealed class PackFetch
{
    private readonly ContentDelivery delivery;
    private readonly Uri address;
    /// <summary>
    /// Null until Download creates it, so Received reports 0 up to then.
    /// </summary>
    private HttpFileTransfer? transfer;
    private volatile bool cancelled;

    public PackFetch(ContentDelivery delivery, CatalogPack entry, Uri address)
    {
        this.delivery = delivery;
        Entry = entry;
        this.address = address;
    }

    public CatalogPack Entry { get; }

    /// <summary>The operations waiting on it; when the last is released the download stops.</summary>
    public List<DeliveryOperation> Users { get; } = new();

    public bool IsDone { get; private set; }

    public string? Error { get; private set; }

    /// <summary>Bytes of the archive that are here.</summary>
    public long Received => IsDone || cached ? Entry.Size : transfer?.BytesReceived ?? 0;

    /// <summary>
    /// Set by the worker on a cache hit, so Received gives the full size before End has run.
    /// </summary>
    private volatile bool cached;

    public event Action<PackFetch>? Ended;

    public void Start() => _ = Task.Run(Run);

    /// <summary>
    /// Sets the flag before touching the transfer: if none exists yet, Download sees the flag and
    /// returns without starting one.
    /// </summary>
    public void Cancel()
    {
        cancelled = true;
        transfer?.Cancel();
    }

    private async Task Run()
    {
        string? error = null;
        ContentPack? pack = null;
        var archive = Path.Combine(delivery.CacheFolder, Entry.CacheName);
        try
        {
            Directory.CreateDirectory(delivery.CacheFolder);
            if (ContentDelivery.Matches(archive, Entry))
                cached = true;
            else
                error = await Download(archive).ConfigureAwait(false);
            if (error is null && !cancelled)
            {
                try
                {
                    pack = PackReader.Open(archive);
                    // A matching hash only proves these are the catalog's bytes; the manifest
                    // inside must also agree, because mounting goes by the manifest's id.
                    if (pack.Name != Entry.Id || pack.Version != Entry.Version)
                        throw new InvalidDataException($"{Entry} ({archive}): its manifest says pack '{pack.Name}' {pack.Version}.");
                }
                catch (InvalidDataException e)
                {
                    // Removed so the next fetch cannot take it from the cache again. An
                    // IOException goes to the outer catch instead and leaves the archive in place.
                    ContentDelivery.TryDelete(archive);
                    error = $"{e.Message} The archive was deleted.";
                    pack = null;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{Entry}: {e.Message}";
        }
        delivery.Post(() => End(pack, error));
    }

    private async Task<string?> Download(string archive)
    {
        var download = archive + ".download";
        // Continuations run asynchronously so that hashing and moving the file do not run inside
        // the transfer's Completed handler.
        var done = new TaskCompletionSource<TransferCompletion>(TaskCreationOptions.RunContinuationsAsynchronously);
        transfer = new HttpFileTransfer(delivery.FileSystem) { Timeout = delivery.Timeout };
        transfer.Completed += completion => done.TrySetResult(completion);
        if (cancelled)
            return "cancelled";
        transfer.Start(address, download, overwrite: true, delivery.Clock);
        var completion = await done.Task.ConfigureAwait(false);
        if (!completion.Succeeded)
            return $"{Entry} could not be downloaded from {address}: {completion.Message}";
        var length = new FileInfo(download).Length;
        var hash = ContentDelivery.Sha256Of(download);
        if (length != Entry.Size || hash != Entry.Sha256)
        {
            ContentDelivery.TryDelete(download);
            return $"{Entry} ({Entry.File}): the downloaded archive has {length} bytes and SHA-256 {hash}, the catalog says {Entry.Size} bytes and {Entry.Sha256}; the download was deleted and nothing was replaced.";
        }
        // Until this move the bytes sit under the ".download" name, so a failed transfer leaves an
        // existing archive as it was.
        File.Move(download, archive, overwrite: true);
        // Only a verified newer archive replaces the older ones.
        foreach (var older in Directory.EnumerateFiles(delivery.CacheFolder, Entry.Id + "-*.zip"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(older)[(Entry.Id.Length + 1)..], out var version) && version < Entry.Version)
                ContentDelivery.TryDelete(older);
        // For id "map" at version 3, "map-2.zip" yields 2 and is deleted, while "map-extra-1.zip"
        // yields "extra-1", which is no number, and stays.
        return null;
    }

    private void End(ContentPack? pack, string? error)
    {
        // A cancelled fetch mounts nothing, stays not done and never raises Ended, so its
        // "cancelled" error is not logged either.
        if (cancelled)
            return;
        if (error is null && pack is not null)
            error = delivery.Packs.Mount(pack);
        // The outcome is stored before Ended fires, so handlers can read IsDone and Error.
        IsDone = true;
        Error = error;
        if (error is not null)
            delivery.Engine.Log.Error(error);
        Ended?.Invoke(this);
    }

    /// <summary>
    /// Lower-case hex, the form PackJson.Sha256 demands, since hashes are compared as
    /// case-sensitive strings.
    /// </summary>
    public static string HashOf(Stream stream) => Convert.ToHexStringLower(SHA256.HashData(stream));
}
