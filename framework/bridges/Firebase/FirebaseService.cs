using Vendors.Analytics;
using Veltrane.Platform;

namespace Veltrane.Firebase;

/// <summary>
/// Firebase Analytics on the desktop: events and user properties go to the analytics stand-in's "firebase" stream,
/// a JSON-lines file under the persistent root, as the SDK's delivery queue would hold them.
/// </summary>
public class FirebaseService : CoreService, IFirebaseService
{
    public const string RecordsPath = "analytics/firebase.jsonl";
    public const int UserPropertyValueMaxLength = 36;
    private const string InstanceIdKey = "firebase_app_instance_id";

    /// <summary>The stand-in SDK; tests swap its sink for a memory one.</summary>
    public AnalyticsClient? Client { get; private set; }

    public static string TruncateIfNecessary(string name, string? propertyString)
    {
        var value = propertyString ?? "";
        if (value.Length <= UserPropertyValueMaxLength)
            return value;
        Log.WarningFormat(FilteredLogger.Logger.DefaultPriority, "[FirebaseService] The user property '{0}' is longer than {1} characters and was cut.", name, UserPropertyValueMaxLength);
        return value[..UserPropertyValueMaxLength];
    }

    protected override void Initialize()
    {
        var sink = new JsonLinesAnalyticsSink(Path.Combine(EngineBinding.Storage.PersistentDataPath, RecordsPath));
        sink.WriteFailed += e => Log.ErrorFormat("[FirebaseService] Analytics records cannot be written to {0}: {1}", sink.Path, e.Message);
        Client = new AnalyticsClient(sink, EngineBinding.Clock);
        var preferences = EngineBinding.Preferences;
        var instance = preferences.GetString(InstanceIdKey, "");
        if (instance.Length == 0)
        {
            instance = Guid.NewGuid().ToString("N");
            preferences.SetString(InstanceIdKey, instance);
            preferences.Save();
        }
        Client.Start("firebase", instance);
    }

    protected override void Deinitialize()
    {
    }

    public virtual void LogEvent(string eventName) => LogEvent(eventName, null);

    public virtual void LogEvent(string eventName, IReadOnlyDictionary<string, object>? parameters)
    {
        if (string.IsNullOrEmpty(eventName))
            return;
        Client?.CustomEvent(eventName, parameters?.Select(p => new KeyValuePair<string, object>(p.Key, Convert(p.Value))).ToList());
    }

    public virtual void LogEventOnce(string eventName)
    {
        var key = "event_" + eventName + "_tracked";
        var preferences = EngineBinding.Preferences;
        if (preferences.HasKey(key))
            return;
        LogEvent(eventName);
        preferences.SetString(key, "1");
        preferences.Save();
    }

    public virtual void SetUserPropertyString(string name, string? propertyString)
    {
        if (!string.IsNullOrEmpty(name))
            Client?.SetUserProperty(name, TruncateIfNecessary(name, propertyString));
    }

    private static object Convert(object? value) => value switch
    {
        null => "",
        int or long or short or byte => System.Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture),
        float or double or decimal => System.Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture),
        bool b => b ? 1L : 0L,
        _ => System.Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };
}
