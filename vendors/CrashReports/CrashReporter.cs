using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vendors.CrashReports;

/// <summary>
/// The crash-report SDK as the game sees it, sending nothing off the machine. It keeps the custom keys (typed), the
/// last <see cref="LogLimit"/> log lines and the user id in memory; while collection is on it appends them and every
/// non-fatal report to "crashlytics.jsonl" in its folder, and an exception nobody handles leaves a crash file
/// "crash-&lt;yyyyMMdd-HHmmss&gt;.txt" there before the process ends. Collection is off until the game switches it on.
/// A write that fails is reported once through <see cref="WriteFailed"/>; crash reporting never stops the game.
/// </summary>
public sealed class CrashReporter
{
    public const string ReportsFileName = "crashlytics.jsonl";
    public const int LogLimit = 64;

    private readonly object gate = new();
    private readonly TimeProvider clock;
    private readonly Dictionary<string, object> keys = new(StringComparer.Ordinal);
    private readonly Queue<string> logs = new();
    private UnhandledExceptionEventHandler? handler;
    private AppDomain? domain;
    private bool failureReported;

    public CrashReporter(string folder, TimeProvider clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.GetFullPath(folder);
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    public string Folder { get; }

    public string ReportsPath => Path.Combine(Folder, ReportsFileName);

    public bool CollectionEnabled { get; private set; }

    public string? UserId { get; private set; }

    public event Action<Exception>? WriteFailed;

    public void SetCollectionEnabled(bool enabled)
    {
        lock (gate)
        {
            if (CollectionEnabled == enabled)
                return;
            // Switching off is the last line written until it is on again.
            if (!enabled)
                Append("collection", ("enabled", false));
            CollectionEnabled = enabled;
        }
        if (enabled)
            Append("collection", ("enabled", true));
    }

    /// <summary>A key of one of the SDK's kinds: text, 32-bit integer, 32-bit float or Boolean.</summary>
    public void SetCustomKey(string key, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (value is not (string or int or float or bool))
            throw new ArgumentException($"A custom key holds text, an integer, a float or a Boolean; '{key}' holds {value?.GetType().Name ?? "null"}.", nameof(value));
        lock (gate)
            keys[key] = value;
        Append("key", ("key", key), ("value", value));
    }

    public void Log(string message)
    {
        lock (gate)
        {
            logs.Enqueue(message ?? "");
            while (logs.Count > LogLimit)
                logs.Dequeue();
        }
        Append("log", ("message", message ?? ""));
    }

    public void SetUserId(string identifier)
    {
        lock (gate)
            UserId = identifier ?? "";
        Append("user", ("id", identifier ?? ""));
    }

    /// <summary>A report of a failure the game survived.</summary>
    public void RecordNonFatal(string message) => Append("nonFatal", ("message", message ?? ""));

    /// <summary>Writes the crash file of <paramref name="exception"/> when collection is on; its path, or null.</summary>
    public string? WriteCrash(object? exception)
    {
        string text;
        lock (gate)
        {
            if (!CollectionEnabled)
                return null;
            var builder = new StringBuilder();
            builder.Append("Crash at ").Append(clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture)).Append('\n');
            builder.Append("User: ").Append(UserId ?? "").Append('\n');
            builder.Append("Keys:\n");
            foreach (var (key, value) in keys)
                builder.Append("  ").Append(key).Append(" = ").Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append(" (").Append(value.GetType().Name).Append(")\n");
            builder.Append("Log:\n");
            foreach (var line in logs)
                builder.Append("  ").Append(line).Append('\n');
            builder.Append("Exception:\n").Append(exception?.ToString() ?? "(none)").Append('\n');
            text = builder.ToString();
        }
        var path = Path.Combine(Folder, "crash-" + clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt");
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(path, text, Encoding.UTF8);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(e);
            return null;
        }
    }

    /// <summary>Writes a crash file for every exception nobody handles in <paramref name="appDomain"/> (one handler at a time).</summary>
    public void CatchUnhandledExceptions(AppDomain appDomain)
    {
        StopCatching();
        domain = appDomain;
        handler = (_, e) => WriteCrash(e.ExceptionObject);
        appDomain.UnhandledException += handler;
    }

    public void StopCatching()
    {
        if (domain is not null && handler is not null)
            domain.UnhandledException -= handler;
        domain = null;
        handler = null;
    }

    private void Append(string kind, params (string Name, object Value)[] values)
    {
        lock (gate)
        {
            if (!CollectionEnabled)
                return;
            try
            {
                Directory.CreateDirectory(Folder);
                using var buffer = new MemoryStream();
                using (var writer = new Utf8JsonWriter(buffer))
                {
                    writer.WriteStartObject();
                    writer.WriteString("at", clock.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
                    writer.WriteString("kind", kind);
                    foreach (var (name, value) in values)
                    {
                        switch (value)
                        {
                            case bool b:
                                writer.WriteBoolean(name, b);
                                break;
                            case int i:
                                writer.WriteNumber(name, i);
                                break;
                            case float f when float.IsFinite(f):
                                writer.WriteNumber(name, f);
                                break;
                            default:
                                writer.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture));
                                break;
                        }
                    }
                    writer.WriteEndObject();
                }
                buffer.WriteByte((byte)'\n');
                using var file = new FileStream(ReportsPath, FileMode.Append, FileAccess.Write, FileShare.Read);
                file.Write(buffer.ToArray());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report(e);
            }
        }
    }

    private void Report(Exception e)
    {
        if (failureReported)
            return;
        failureReported = true;
        WriteFailed?.Invoke(e);
    }
}
