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
    public static AnalyticsClient Open(string stream, string tag) => Open(stream, tag, start: true);

    /// <summary>A client on the stream; started now, or (<paramref name="start"/> false) by <see cref="Start"/> when the SDK's own start ends.</summary>
    public static AnalyticsClient Open(string stream, string tag, bool start)
    {
        var sink = new JsonLinesAnalyticsSink(Path.Combine(EngineBinding.Storage.PersistentDataPath, "analytics", stream + ".jsonl"));
        sink.WriteFailed += e => Log.ErrorFormat("[{0}] Records cannot be written to {1}: {2}", tag, sink.Path, e.Message);
        var client = new AnalyticsClient(sink, EngineBinding.Clock);
        if (start)
            Start(client, stream);
        return client;
    }

    /// <summary>Starts a client for this install's id of the stream's SDK.</summary>
    public static void Start(AnalyticsClient client, string stream)
    {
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
