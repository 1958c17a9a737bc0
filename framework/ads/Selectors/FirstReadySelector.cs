/*
 * Picks by readiness alone, in list order when something is already ready and in order of
 * completion otherwise. The house-ad selectors derive from it: they try a favoured provider
 * through Prepare, then fall back to this SelectProvider.
 */
namespace Veltrane.Advertisements.Selectors;

/// <summary>The first provider that is ready; else every provider prepared at once and the first to become ready.</summary>
public class FirstReadySelector<TResult> : ISelector<TResult> where TResult : IAdResult
{
    public virtual async Task<IAdUnitProvider<TResult>?> SelectProvider(List<IAdUnitProvider<TResult>> providers, string placement, bool immediate, CancellationToken cancellationToken)
    {
        foreach (var provider in providers)
            if (provider.IsReady)
                return provider;
        // ToList starts each preparation once; without it, every pass of the loop would enumerate
        // the query again and prepare anew.
        var running = providers.Select(p => (Provider: p, Task: AdvertisementsExtensions.PrepareOrTimeout(p, placement, cancellationToken))).ToList();
        while (running.Count > 0)
        {
            var done = await Task.WhenAny(running.Select(r => r.Task));
            var index = running.FindIndex(r => r.Task == done);
            var (provider, task) = running[index];
            // A provider that finishes with false is removed and the rest raced again; null comes
            // back once the list is empty.
            if (await task)
                return provider;
            running.RemoveAt(index);
        }
        return null;
    }

    public virtual void OnFinished(TResult result)
    {
    }

    /// <summary>Prepares one provider within the service's time limit.</summary>
    protected static Task<bool> Prepare(IAdUnitProvider<TResult>? provider, string placement, CancellationToken cancellationToken) =>
        AdvertisementsExtensions.PrepareOrTimeout(provider, placement, cancellationToken);
}
