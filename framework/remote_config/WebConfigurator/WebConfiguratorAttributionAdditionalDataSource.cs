/*
 * Supplies one extra value for attribution, read from the configuration node of the web
 * configurator service. GetAdditionalDataAsync answers at once or waits for the service's applied
 * event, while GetAdditionalDataAfterTimeout takes whatever the node holds at that moment. Both
 * build their answer in GetAdditionalData.
 */
using Veltrane.Attribution;
using Veltrane.Initialization;

namespace Veltrane.WebConfigurator;

/// <summary>Adds the short id of the diff in force ("di") to the attribution report, when a web-configurator handler runs.</summary>
public class WebConfiguratorAttributionAdditionalDataSource : IAttributionAdditionalDataSourceWithTimeout
{
    public const string DataKey = "di";

    public bool Enabled => IsEnabled();

    protected virtual bool IsEnabled()
    {
        // The configured name is matched by its ending, so a name with its namespace in front also
        // counts; a missing name gives false.
        var typeName = Core.CoreInitializer.ServicesFacadeConfigNode.remoteConfigHandlerTypeName ?? "";
        return typeName.EndsWith(nameof(WebConfiguratorAndFirebaseRemoteConfigHandler), StringComparison.Ordinal)
            || typeName.EndsWith(nameof(WebConfiguratorRemoteConfigHandler), StringComparison.Ordinal);
    }

    public void Initialize()
    {
    }

    /// <summary>The pairs at once when a diff was applied; otherwise at the next applied diff.</summary>
    public Task<IReadOnlyList<KeyValuePair<string, string>>> GetAdditionalDataAsync()
    {
        var service = Core.GetService<WebConfiguratorService>();
        if (service is null)
            return Task.FromResult<IReadOnlyList<KeyValuePair<string, string>>>([]);
        // Checked before subscribing, since a diff that is already applied would otherwise leave
        // the task waiting for another one.
        if (service.HasAppliedConfigDiff)
            return Task.FromResult(GetAdditionalData());
        // Continuations run asynchronously, so the awaiting code does not run inside the service's
        // event. The task has no time limit of its own.
        var answer = new TaskCompletionSource<IReadOnlyList<KeyValuePair<string, string>>>(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnApplied()
        {
            service.ConfigDiffApplied -= OnApplied;
            answer.TrySetResult(GetAdditionalData());
        }
        service.ConfigDiffApplied += OnApplied;
        return answer.Task;
    }

    public IReadOnlyList<KeyValuePair<string, string>> GetAdditionalDataAfterTimeout() => GetAdditionalData();

    private static IReadOnlyList<KeyValuePair<string, string>> GetAdditionalData()
    {
        var node = Core.GetService<WebConfiguratorService>()?.RemoteDiffConfigNode;
        if (node is null)
        {
            Log.ErrorFormat("{0} setting additional data before core initialized - this should never happen", nameof(WebConfiguratorAttributionAdditionalDataSource));
            return [];
        }
        // An empty id gives an empty list rather than a pair without a value; an id of "ab12"
        // gives the single pair "di", "ab12".
        return string.IsNullOrEmpty(node.experimentDiffShortId) ? [] : [new(DataKey, node.experimentDiffShortId)];
    }
}
