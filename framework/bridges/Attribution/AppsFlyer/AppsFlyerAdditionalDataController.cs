using Veltrane.Platform;
using Veltrane.Utility;

namespace Veltrane.Attribution.AppsFlyer;

/// <summary>
/// Gathers the additional data of every enabled <see cref="IAttributionAdditionalDataSource"/> of the program into one
/// map (first source first; a key already present keeps its value). A source of the time-out kind is waited for at
/// most <see cref="Timeout"/> seconds of the runtime's clock, one timer shared by all of them, and then gives what it
/// has at once; a source that fails is logged and gives nothing (a time-out source its immediate pairs). A plain
/// source is waited for at most <see cref="PlainSourceTimeout"/> seconds, then logged and left out, so that a source
/// that never answers cannot hold the start for ever. The callback runs once, on the main thread; every step of the
/// gathering runs there too.
/// </summary>
public sealed class AppsFlyerAdditionalDataController(float timeout)
{
    private List<IAttributionAdditionalDataSource>? attributionDataSources;

    /// <summary>The longest wait for a source without a time-out of its own, in seconds of the runtime's clock.</summary>
    public const float PlainSourceTimeout = 10f;

    public float Timeout { get; } = timeout;

    /// <summary>Makes the sources now, so they exist while the start waits for the consents.</summary>
    public void CreateSourcesEarly() => attributionDataSources ??= CreateDataSources();

    /// <summary>Every admitted implementing type, made without arguments, kept when enabled; in the lookup's order.</summary>
    public List<IAttributionAdditionalDataSource> CreateDataSources()
    {
        var sources = new List<IAttributionAdditionalDataSource>();
        foreach (var type in ReflectionUtility.GetInheritingTypes(typeof(IAttributionAdditionalDataSource)))
        {
            try
            {
                if (ReflectionUtility.CreateInstance(type) is IAttributionAdditionalDataSource { Enabled: true } source)
                    sources.Add(source);
            }
            catch (Exception e)
            {
                Log.ErrorFormat("Exception when creating attribution data source '{0}':'{1}'", type.FullName, e);
            }
        }
        return sources;
    }

    public void GetAdditionalData(Action<Dictionary<string, string>> callback) =>
        GetAdditionalData(attributionDataSources ??= CreateDataSources(), callback);

    public void GetAdditionalData(IReadOnlyList<IAttributionAdditionalDataSource> sources, Action<Dictionary<string, string>> callback) =>
        new Gathering(sources, Timeout, callback).Start();

    private sealed class Gathering(IReadOnlyList<IAttributionAdditionalDataSource> sources, float timeout, Action<Dictionary<string, string>> callback)
    {
        private readonly IReadOnlyList<KeyValuePair<string, string>>?[] results = new IReadOnlyList<KeyValuePair<string, string>>?[sources.Count];
        private Action<Dictionary<string, string>>? pending = callback;
        private ITimer? timer;
        private ITimer? plainTimer;
        private int answered;

        public void Start()
        {
            for (var i = 0; i < sources.Count; i++)
            {
                var index = i;
                var source = sources[i];
                Task<IReadOnlyList<KeyValuePair<string, string>>> task;
                try
                {
                    source.Initialize();
                    task = source.GetAdditionalDataAsync() ?? Task.FromResult<IReadOnlyList<KeyValuePair<string, string>>>([]);
                }
                catch (Exception e)
                {
                    task = Task.FromException<IReadOnlyList<KeyValuePair<string, string>>>(e);
                }
                if (source is IAttributionAdditionalDataSourceWithTimeout)
                    timer ??= EngineBinding.Clock.CreateTimer(_ => OnMainThread(TimedOut), null, TimeSpan.FromSeconds(timeout), System.Threading.Timeout.InfiniteTimeSpan);
                else if (!task.IsCompleted)
                    plainTimer ??= EngineBinding.Clock.CreateTimer(_ => OnMainThread(PlainTimedOut), null, TimeSpan.FromSeconds(PlainSourceTimeout), System.Threading.Timeout.InfiniteTimeSpan);
                if (task.IsCompleted)
                    Answer(index, task);
                else
                    task.ContinueWith(t => OnMainThread(() => Answer(index, t)), TaskScheduler.Default);
            }
            Finish();
        }

        private void Answer(int index, Task<IReadOnlyList<KeyValuePair<string, string>>> task)
        {
            if (results[index] is not null)
                return;
            if (task.IsCompletedSuccessfully)
            {
                results[index] = task.Result ?? [];
            }
            else
            {
                Log.ErrorFormat("Exception when getting additional data from data source '{0}':'{1}'", sources[index].GetType().FullName,
                    task.Exception?.InnerException ?? (object)"canceled");
                results[index] = Fallback(index);
            }
            answered++;
            Finish();
        }

        private void TimedOut()
        {
            for (var i = 0; i < sources.Count; i++)
            {
                if (results[i] is not null || sources[i] is not IAttributionAdditionalDataSourceWithTimeout)
                    continue;
                results[i] = Fallback(i);
                answered++;
            }
            Finish();
        }

        private void PlainTimedOut()
        {
            for (var i = 0; i < sources.Count; i++)
            {
                if (results[i] is not null || sources[i] is IAttributionAdditionalDataSourceWithTimeout)
                    continue;
                Log.ErrorFormat("Attribution data source '{0}' did not answer within {1} s; the start goes on without it.", sources[i].GetType().FullName, PlainSourceTimeout);
                results[i] = [];
                answered++;
            }
            Finish();
        }

        private IReadOnlyList<KeyValuePair<string, string>> Fallback(int index)
        {
            if (sources[index] is not IAttributionAdditionalDataSourceWithTimeout timed)
                return [];
            try
            {
                return timed.GetAdditionalDataAfterTimeout() ?? [];
            }
            catch (Exception e)
            {
                Log.ErrorFormat("Exception when getting additional data from data source '{0}':'{1}'", timed.GetType().FullName, e);
                return [];
            }
        }

        private void Finish()
        {
            if (answered < sources.Count || pending is not { } done)
                return;
            pending = null;
            timer?.Dispose();
            plainTimer?.Dispose();
            var merged = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var pairs in results)
                foreach (var (key, value) in pairs ?? [])
                    if (key is not null)
                        merged.TryAdd(key, value ?? "");
            try
            {
                done(merged);
            }
            catch (Exception e)
            {
                Log.ErrorFormat("{0} exception while executing callback of {1}: {2}", nameof(AppsFlyerAdditionalDataController), nameof(GetAdditionalData), e);
                throw;
            }
        }

        private static void OnMainThread(Action action)
        {
            var engine = EngineBinding.Engine;
            if (engine.MainThread.IsMainThread)
                action();
            else
                engine.MainThread.Post(_ => action(), null);
        }
    }
}
