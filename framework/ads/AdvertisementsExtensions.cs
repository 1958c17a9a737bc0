using System.Globalization;
using System.Reflection;
using Veltrane.Advertisements.Configuration;
using Veltrane.Platform;

namespace Veltrane.Advertisements;

/// <summary>The preparation helpers with their time limit, the node, and the names log lines use.</summary>
public static class AdvertisementsExtensions
{
    private static (Config? Source, AdvertisementsConfigNode Node)? configNode;

    /// <summary>The "AdvertisementsConfigNode" node, read once per configuration and kept.</summary>
    public static AdvertisementsConfigNode ConfigNode
    {
        get
        {
            var config = Core.Config;
            if (configNode is { } cached && ReferenceEquals(cached.Source, config))
                return cached.Node;
            var node = config?.GetConfigNode<AdvertisementsConfigNode>(AdvertisementsConfigNode.ConfigKey) ?? new AdvertisementsConfigNode();
            configNode = (config, node);
            return node;
        }
    }

    /// <summary>"(Realtime=12.34s)": the real time since the application started, for log lines.</summary>
    public static string TimeSinceStartup =>
        string.Format(CultureInfo.InvariantCulture, "(Realtime={0:F2}s)", Runtime.Engine.CurrentOrNull?.Time.RealtimeSinceStartup ?? 0f);

    /// <summary>The unit's <see cref="AdUnitNameAttribute"/> name, else the type's name.</summary>
    public static string GetAdUnitName(Type resultType) => resultType.GetCustomAttribute<AdUnitNameAttribute>(inherit: false)?.adUnitName ?? resultType.Name;

    /// <summary>True when the provider is ready at once or becomes ready within <paramref name="timeoutMs"/>; false on anything else, never an exception.</summary>
    public static async Task<bool> PrepareOrTimeout<T>(IAdUnitProvider<T>? provider, string placement, long timeoutMs, CancellationToken cancellationToken) where T : IAdResult
    {
        if (provider is null)
            return false;
        if (provider.IsReady)
            return true;
        var completion = new TaskCompletionSource<bool>();
        Action<AdState>? handler = null;
        handler = state =>
        {
            if (state is AdState.Preparing or AdState.Default)
                return;
            try
            {
                provider.StateChanged -= handler;
                if (cancellationToken.IsCancellationRequested)
                    completion.TrySetCanceled(cancellationToken);
                else
                    completion.TrySetResult(provider.IsReady);
            }
            catch (OperationCanceledException)
            {
                completion.TrySetCanceled();
            }
            catch (Exception e)
            {
                Log.Error("[AdvertisementsExtensions:OnProviderStateChanged] Exception: " + e.Message + ". StackTrace: " + e.StackTrace);
                completion.TrySetException(e);
            }
        };
        try
        {
            provider.StateChanged += handler;
            provider.Prepare(placement);
            var delay = Task.Delay(TimeSpan.FromMilliseconds(unchecked((int)timeoutMs)), EngineBinding.Clock, cancellationToken);
            await Task.WhenAny(completion.Task, delay);
        }
        catch (OperationCanceledException)
        {
            completion.TrySetCanceled();
        }
        catch (Exception e)
        {
            Log.Error("[Advertisements:PrepareOrTimeout] Exception: " + e.Message + ". StackTrace: " + e.StackTrace);
            completion.TrySetException(e);
        }
        // Observed here, so a failed wait never surfaces as an unobserved task.
        _ = completion.Task.Exception;
        return provider.IsReady;
    }

    /// <summary>As the timed form with the node's <c>timeoutPrepareAfterMs</c>.</summary>
    public static Task<bool> PrepareOrTimeout<T>(IAdUnitProvider<T>? provider, string placement, CancellationToken cancellationToken) where T : IAdResult
    {
        if (provider is null)
            return Task.FromResult(false);
        if (provider.IsReady)
            return Task.FromResult(true);
        return PrepareOrTimeout(provider, placement, ConfigNode.timeoutPrepareAfterMs, cancellationToken);
    }

    /// <summary>The provider once it is or becomes ready within the node's time limit, else null.</summary>
    public static async Task<IAdUnitProvider<T>?> PrepareAsync<T>(IAdUnitProvider<T>? provider, string placement, CancellationToken cancellationToken) where T : IAdResult
    {
        if (provider is null)
            return null;
        if (provider.IsReady)
            return provider;
        return await PrepareOrTimeout(provider, placement, ConfigNode.timeoutPrepareAfterMs, cancellationToken) ? provider : null;
    }

    public static Task<IAdUnitProvider<T>?> PrepareAsync<T>(IAdUnitProvider<T>? provider, string placement) where T : IAdResult =>
        PrepareAsync(provider, placement, CancellationToken.None);
}
