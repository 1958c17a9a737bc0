using System.Text.Json;

namespace Vendors.Store;

/// <summary>
/// The store's own record of paid, unfinished transactions, as a platform store keeps them for the next start. Every
/// change is written whole to a temporary file, then moved over the old one. A file that cannot be read is moved
/// aside (".unreadable") and reported, never silently dropped.
/// </summary>
internal sealed class StoreTransactionsFile
{
    private readonly string path;
    private readonly List<StoreTransaction> unfinished = [];
    private readonly object gate = new();

    public StoreTransactionsFile(string path)
    {
        this.path = path;
        if (!File.Exists(path))
            return;
        try
        {
            var read = JsonSerializer.Deserialize<List<StoreTransaction>>(File.ReadAllBytes(path)) ?? [];
            unfinished.AddRange(read.Where(t => t is { TransactionId.Length: > 0, ProductId.Length: > 0 }));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = path + ".unreadable";
            try
            {
                File.Move(path, aside, overwrite: true);
                Problem = $"{path} could not be read ({e.Message}); it was moved to {aside}.";
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                Problem = $"{path} could not be read ({e.Message}), nor moved aside ({move.Message}).";
            }
        }
    }

    public string? Problem { get; }

    public IReadOnlyList<StoreTransaction> Unfinished
    {
        get
        {
            lock (gate)
                return unfinished.ToList();
        }
    }

    public void Add(StoreTransaction transaction)
    {
        lock (gate)
        {
            unfinished.Add(transaction);
            Save();
        }
    }

    public void Remove(string transactionId)
    {
        lock (gate)
        {
            if (unfinished.RemoveAll(t => t.TransactionId == transactionId) > 0)
                Save();
        }
    }

    /// <summary>The last write that failed, or null; the transactions stay held for this run either way.</summary>
    public string? SaveProblem { get; private set; }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, JsonSerializer.SerializeToUtf8Bytes(unfinished));
            File.Move(temporary, path, overwrite: true);
            SaveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SaveProblem = $"{path} could not be written: {e.Message}";
        }
    }
}
