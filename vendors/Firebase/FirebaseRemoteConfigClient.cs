using System.Text;
using System.Text.Json;

namespace Vendors.Firebase;

/// <summary>
/// Firebase Remote Config as the game sees it, served by the local server instead of Google's. A fetch asks the
/// server for every value and ends in exactly one callback, at the latest when <see cref="FirebaseRemoteConfigOptions.FetchTimeout"/>
/// has passed on the given clock: success with the values, which become the activated ones and are kept on disk;
/// or failure, leaving the activated values as they were (those of the last successful fetch, from this run or an
/// earlier one). Callbacks run on a worker thread.
/// </summary>
public sealed class FirebaseRemoteConfigClient : IDisposable
{
    public const string FetchPath = "Firebase/RemoteConfig/Fetch";
    public const string StorageFile = "remote-config.json";

    private readonly FirebaseRemoteConfigOptions options;
    private readonly HttpClient http;
    private readonly object gate = new();
    private IReadOnlyDictionary<string, string> activated;

    public FirebaseRemoteConfigClient(FirebaseRemoteConfigOptions options)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        if (string.IsNullOrEmpty(options.StorageFolder))
            throw new ArgumentException("FirebaseRemoteConfigOptions.StorageFolder must name the folder for the activated values.", nameof(options));
        http = new HttpClient(options.Handler ?? new SocketsHttpHandler(), disposeHandler: options.Handler is null) { Timeout = Timeout.InfiniteTimeSpan };
        (activated, StorageProblem) = LoadActivated(StoragePath);
    }

    /// <summary>The file of the activated values.</summary>
    public string StoragePath => Path.Combine(options.StorageFolder, StorageFile);

    /// <summary>Why the kept values could not be read at construction (they count as none), or null.</summary>
    public string? StorageProblem { get; }

    /// <summary>The values of the last successful fetch, of this run or an earlier one.</summary>
    public IReadOnlyDictionary<string, string> ActivatedValues
    {
        get
        {
            lock (gate)
                return activated;
        }
    }

    /// <summary>Starts a fetch; <paramref name="completed"/> is called exactly once.</summary>
    public void Fetch(Action<RemoteConfigFetchResult> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        _ = FetchAsync(completed);
    }

    public void Dispose() => http.Dispose();

    private async Task FetchAsync(Action<RemoteConfigFetchResult> completed)
    {
        RemoteConfigFetchResult result;
        try
        {
            result = await RunAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            result = RemoteConfigFetchResult.Failure(ActivatedValues, e.Message);
        }
        completed(result);
    }

    private async Task<RemoteConfigFetchResult> RunAsync()
    {
        if (options.ServerAddress is not { } server)
            return RemoteConfigFetchResult.Failure(ActivatedValues, "No remote-configuration server is set.");
        using var timeout = new CancellationTokenSource(options.FetchTimeout, options.Clock);
        string body;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, FetchPath))
            {
                Content = new StringContent("{}", Encoding.UTF8, "application/json"),
            };
            using var response = await http.SendAsync(request, timeout.Token).ConfigureAwait(false);
            body = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return RemoteConfigFetchResult.Failure(ActivatedValues, $"The server answered {(int)response.StatusCode}.");
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return RemoteConfigFetchResult.Failure(ActivatedValues, $"No answer within {options.FetchTimeout.TotalSeconds:0.##} s.");
        }
        catch (HttpRequestException e)
        {
            return RemoteConfigFetchResult.Failure(ActivatedValues, e.Message);
        }
        if (ReadEntries(body) is not { } values)
            return RemoteConfigFetchResult.Failure(ActivatedValues, "The server's answer holds no \"entries\" object of texts.");
        lock (gate)
            activated = values;
        Store(values);
        return RemoteConfigFetchResult.Success(values);
    }

    private static Dictionary<string, string>? ReadEntries(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            if (!document.RootElement.TryGetProperty("entries", out var entries))
                return values;
            if (entries.ValueKind != JsonValueKind.Object)
                return null;
            foreach (var entry in entries.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                    return null;
                values[entry.Name] = entry.Value.GetString()!;
            }
            return values;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Keeps the values for the next run: a temporary file, then a rename, so a crash leaves the old copy whole.</summary>
    private void Store(Dictionary<string, string> values)
    {
        try
        {
            Directory.CreateDirectory(options.StorageFolder);
            var temporary = StoragePath + "." + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(values), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            File.Move(temporary, StoragePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values are activated for this run; the next one starts from the older copy.
        }
    }

    private static (IReadOnlyDictionary<string, string>, string?) LoadActivated(string path)
    {
        var empty = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
            return (empty, null);
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path, Encoding.UTF8));
            return values is null ? (empty, $"'{path}' holds no values.") : (new Dictionary<string, string>(values, StringComparer.Ordinal), null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return (empty, $"'{path}' cannot be read ({e.Message}); the kept values are ignored.");
        }
    }
}
