using Veltrane;

namespace Tarvik.Backend;

/// <summary>
/// Seen marks not sent to the server yet, sent in calls of at most <see cref="PerCall"/> ids; a mark whose call fails
/// waits for the next send. A refresh from the server keeps them (<see cref="Pending"/>), as the server has not seen them.
/// </summary>
public sealed class SeenMarksOutbox(string tag, string function, Func<List<string>, object> arguments)
{
    public const int PerCall = 64;

    private readonly List<string> pending = new();

    public IReadOnlyList<string> Pending => pending;

    public void Add(string id) => pending.Add(id);

    /// <summary>Drops the marks not sent (the seen list was reset).</summary>
    public void Clear() => pending.Clear();

    public void Send(IBackendService backend)
    {
        while (pending.Count > 0)
        {
            var batch = pending.Take(PerCall).ToList();
            pending.RemoveRange(0, batch.Count);
            backend.ExecuteFunction(function, arguments(batch), reply =>
            {
                if (FunctionReplies.TryRead<Reply>(reply, out _, out var userData) && userData is not null)
                    backend.UpdateLocalUserData(userData);
            }, error =>
            {
                Log.Warning($"[{tag}] The seen marks were not sent ({error}); they go with the next save.");
                foreach (var id in batch)
                    if (!pending.Contains(id))
                        pending.Add(id);
            });
        }
    }

    [Serializable]
    private sealed class Reply
    {
    }
}
