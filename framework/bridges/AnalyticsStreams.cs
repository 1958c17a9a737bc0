using System.Globalization;
using Vendors.Analytics;
using Veltrane.Platform;

namespace Veltrane;

/// <summary>
/// The vendor stand-ins' delivery queues: each SDK writes its own stream of the analytics stand-in, a JSON-lines file
/// "analytics/&lt;stream&gt;.jsonl" under the persistent root. Tests swap the client's sink for a memory one.
/// </summary>
public static class AnalyticsStreams
{
    /// <summary>A started client on the stream, for this install's id of that SDK (kept in the preferences).</summary>
    public static AnalyticsClient Open(string stream, string tag)
    {
        var sink = new JsonLinesAnalyticsSink(Path.Combine(EngineBinding.Storage.PersistentDataPath, "analytics", stream + ".jsonl"));
        sink.WriteFailed += e => Log.ErrorFormat("[{0}] Records cannot be written to {1}: {2}", tag, sink.Path, e.Message);
        var client = new AnalyticsClient(sink, EngineBinding.Clock);
        var preferences = EngineBinding.Preferences;
        var key = stream + "_install_id";
        var install = preferences.GetString(key, "");
        if (install.Length == 0)
        {
            install = Guid.NewGuid().ToString("N");
            preferences.SetString(key, install);
            preferences.Save();
        }
        client.Start(stream, install);
        return client;
    }

    /// <summary>A parameter in the SDK's kinds: whole numbers as long, fractions as double, the rest as invariant text.</summary>
    public static object ToWireValue(object? value) => value switch
    {
        null => "",
        int or long or short or byte => Convert.ToInt64(value, CultureInfo.InvariantCulture),
        float or double or decimal => Convert.ToDouble(value, CultureInfo.InvariantCulture),
        bool b => b ? 1L : 0L,
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };
}
