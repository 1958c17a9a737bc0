using Runtime.Content;
using Veltrane;

namespace Project.Analytics;

/// <summary>The analytics vendor's user properties.</summary>
[RegisteredType]
[RequiredServices]
public class DevToDevAnalyticsService : ICoreService
{
    private readonly Dictionary<string, object> userProperties = new(StringComparer.Ordinal);

    public bool IsInitialized { get; private set; }

    public IReadOnlyDictionary<string, object> UserProperties => userProperties;

    public void Initialize() => IsInitialized = true;

    public void Deinitialize() => IsInitialized = false;

    public void UpdateUserProperty(string name, object value) => userProperties[name] = value;
}
