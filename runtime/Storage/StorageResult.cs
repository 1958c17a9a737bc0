namespace Runtime.Storage;

/// <summary>The outcome of a storage operation that changes files: success, or what failed and why.</summary>
public readonly record struct StorageResult(bool Ok, string? Error, Exception? Exception = null)
{
    public static StorageResult Success { get; } = new(true, null);

    public static StorageResult Failure(string error, Exception? exception = null) => new(false, error, exception);

    public override string ToString() => Ok ? "ok" : Error ?? "failed";
}
