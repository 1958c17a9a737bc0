using System.Text.Json;
using Microsoft.Extensions.Logging;
using Server.Data;
using Server.Storage;

namespace Server.Operations;

/// <summary>What a sweep of a module's table needs: the server's now and its title data.</summary>
public sealed class SweepContext(DateTime now, SharedTitleData titleData)
{
    public DateTime Now { get; } = now;

    public long UnixSeconds => new DateTimeOffset(DateTime.SpecifyKind(Now, DateTimeKind.Utc)).ToUnixTimeSeconds();

    /// <summary>The title data's record of that key; null when absent or not such a record.</summary>
    public T? TitleRecord<T>(string key) where T : class
    {
        if (!titleData.Get([key]).TryGetValue(key, out var text))
            return null;
        try
        {
            return JsonSerializer.Deserialize<T>(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>A module's statement that removes rows whose time is over, with its parameters at the sweep's moment.
/// The SQL is the module's constant text.</summary>
public sealed record ModuleSweep(string Module, string Sql, Func<SweepContext, (string Name, object? Value)[]> Parameters);

/// <summary>
/// Removes what has outlived its time, on a timer, never in a call's path: the call log's entries past their
/// retention, expired sessions and live-socket tokens, and each module's own (expired matches, old reports). Every
/// instance sweeping one database is harmless: each statement deletes by age, and a row is gone once.
/// </summary>
public sealed class Sweeper : IDisposable
{
    private readonly IBackendStore store;
    private readonly SharedTitleData titleData;
    private readonly TimeProvider time;
    private readonly TimeSpan callLogRetention;
    private readonly IReadOnlyList<ModuleSweep> sweeps;
    private readonly ILogger logger;
    private readonly ITimer timer;
    private readonly object gate = new();
    private bool disposed;

    public Sweeper(IBackendStore store, SharedTitleData titleData, TimeProvider time, TimeSpan interval, TimeSpan callLogRetention, IReadOnlyList<ModuleSweep> sweeps, ILogger logger)
    {
        this.store = store;
        this.titleData = titleData;
        this.time = time;
        this.callLogRetention = callLogRetention;
        this.sweeps = sweeps;
        this.logger = logger;
        // Real time paces the sweeps whatever clock the server's "now" comes from.
        timer = TimeProvider.System.CreateTimer(_ => Sweep(), null, interval, interval);
    }

    /// <summary>Rows each sweep removed the last time, by what it sweeps.</summary>
    public IReadOnlyDictionary<string, int> LastRemoved { get; private set; } = new Dictionary<string, int>();

    /// <summary>Sweeps now (also what the timer runs); a failing statement is logged and the others still run.</summary>
    public void Sweep()
    {
        lock (gate)
        {
            if (disposed)
                return;
            var now = time.GetUtcNow().UtcDateTime;
            var removed = new Dictionary<string, int>(StringComparer.Ordinal);
            Run(removed, "sessions", () => store.DeleteExpiredSessions(now));
            Run(removed, "pubsub_tokens", () => store.ExecuteModuleTables("DELETE FROM pubsub_tokens WHERE expires <= @now",
                [("@now", new DateTimeOffset(DateTime.SpecifyKind(now, DateTimeKind.Utc)).ToUnixTimeMilliseconds())]));
            var oldest = new DateTimeOffset(DateTime.SpecifyKind(now - callLogRetention, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
            Run(removed, "function_calls", () => store.DeleteFunctionCallsBefore(oldest));
            var context = new SweepContext(now, titleData);
            foreach (var sweep in sweeps)
                Run(removed, sweep.Module + ": " + sweep.Sql, () => store.ExecuteModuleTables(sweep.Sql, sweep.Parameters(context)));
            LastRemoved = removed;
        }
    }

    private void Run(Dictionary<string, int> removed, string what, Func<int> sweep)
    {
        try
        {
            removed[what] = sweep();
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            logger.LogWarning("The sweep of {What} failed and is tried again at the next: {Error}", what, e.Message);
        }
    }

    public void Dispose()
    {
        timer.Dispose();
        lock (gate)
            disposed = true;
    }
}
