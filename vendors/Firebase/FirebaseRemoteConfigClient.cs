using System.Text;
using System.Text.Json;

namespace Vendors.Firebase;

/// <summary>
/// Firebase Remote Config as the game sees it, served by the local server instead of Google's. Like the SDK it
/// starts asynchronously, keeps the activated values and their template version on disk, fetches on request and
/// listens for templates published while the game runs. Every report arrives on a worker thread:
/// <list type="bullet">
/// <item>a fetch ends in exactly one callback, at the latest when <see cref="FirebaseRemoteConfigOptions.FetchTimeout"/>
/// has passed on the given clock: success with the activated values (not "fetched" when the held template is
/// current), or failure leaving them as they were;</item>
/// <item>the listener long-polls the server and reports each published template that changes something, until
/// <see cref="Dispose"/>.</item>
/// </list>
/// </summary>
public sealed class FirebaseRemoteConfigClient : IDisposable
{
    public const string FetchPath = "Firebase/RemoteConfig/Fetch";
    public const string ListenPath = "Firebase/RemoteConfig/Listen";
    public const string StorageFile = "remote-config.json";

    private readonly FirebaseRemoteConfigOptions options;
    private readonly HttpClient http;
    private readonly object gate = new();
    private readonly CancellationTokenSource closing = new();
    private IReadOnlyDictionary<string, string> activated;
    private string? templateVersion;
    private Task? listener;

    public FirebaseRemoteConfigClient(FirebaseRemoteConfigOptions options)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        if (string.IsNullOrEmpty(options.StorageFolder))
            throw new ArgumentException("FirebaseRemoteConfigOptions.StorageFolder must name the folder for the activated values.", nameof(options));
        http = new HttpClient(options.Handler ?? new SocketsHttpHandler(), disposeHandler: options.Handler is null) { Timeout = Timeout.InfiniteTimeSpan };
        (activated, templateVersion, StorageProblem) = LoadActivated(StoragePath);
    }

    /// <summary>The file of the activated values.</summary>
    public string StoragePath => Path.Combine(options.StorageFolder, StorageFile);

    /// <summary>Why the kept values could not be read at construction (they count as none), or null.</summary>
    public string? StorageProblem { get; }

    /// <summary>The values of the last successful fetch or update, of this run or an earlier one.</summary>
    public IReadOnlyDictionary<string, string> ActivatedValues
    {
        get
        {
            lock (gate)
                return activated;
        }
    }

    /// <summary>The server's version of the activated values; null when none was ever fetched.</summary>
    public string? TemplateVersion
    {
        get
        {
            lock (gate)
                return templateVersion;
        }
    }

    /// <summary>The listener's loop while it runs (tests wait for its end after <see cref="Dispose"/>).</summary>
    public Task? Listener => Volatile.Read(ref listener);

    /// <summary>The last error of the listener's polls, or null; it keeps asking after a pause.</summary>
    public string? ListenProblem { get; private set; }

    /// <summary>Starts the client; <paramref name="initialized"/> is called once, on a worker thread, unless the client is disposed first.</summary>
    public void Initialize(Action initialized)
    {
        ArgumentNullException.ThrowIfNull(initialized);
        ThreadPool.QueueUserWorkItem(_ =>
        {
            if (!closing.IsCancellationRequested)
                initialized();
        });
    }

    /// <summary>Starts a fetch; <paramref name="completed"/> is called exactly once.</summary>
    public void Fetch(Action<RemoteConfigFetchResult> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        _ = FetchAsync(completed);
    }

    /// <summary>Starts the listener (once; later calls do nothing): <paramref name="updated"/> gets every published template that changes the values.</summary>
    public void Listen(Action<RemoteConfigUpdate> updated)
    {
        ArgumentNullException.ThrowIfNull(updated);
        if (options.ServerAddress is null || closing.IsCancellationRequested)
            return;
        lock (gate)
            listener ??= Task.Run(() => ListenAsync(updated));
    }

    /// <summary>Stops the listener and aborts a fetch in flight (which then reports its failure).</summary>
    public void Dispose()
    {
        if (closing.IsCancellationRequested)
            return;
        closing.Cancel();
        http.Dispose();
    }

    private async Task FetchAsync(Action<RemoteConfigFetchResult> completed)
    {
        RemoteConfigFetchResult result;
        try
        {
            result = await RunFetchAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            result = RemoteConfigFetchResult.Failure(ActivatedValues, e.Message);
        }
        completed(result);
    }

    private async Task<RemoteConfigFetchResult> RunFetchAsync()
    {
        if (options.ServerAddress is not { } server)
            return RemoteConfigFetchResult.Failure(ActivatedValues, "No remote-configuration server is set.");
        using var timeout = new CancellationTokenSource(options.FetchTimeout, options.Clock);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, closing.Token);
        string body;
        try
        {
            using var request = Post(server, FetchPath, TemplateVersion);
            using var response = await http.SendAsync(request, either.Token).ConfigureAwait(false);
            body = await response.Content.ReadAsStringAsync(either.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return RemoteConfigFetchResult.Failure(ActivatedValues, $"The server answered {(int)response.StatusCode}.");
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return RemoteConfigFetchResult.Failure(ActivatedValues, $"No answer within {options.FetchTimeout.TotalSeconds:0.##} s.");
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException && closing.IsCancellationRequested)
        {
            return RemoteConfigFetchResult.Failure(ActivatedValues, "The client was shut down.");
        }
        catch (HttpRequestException e)
        {
            return RemoteConfigFetchResult.Failure(ActivatedValues, e.Message);
        }
        if (ReadTemplate(body) is not { } template)
            return RemoteConfigFetchResult.Failure(ActivatedValues, "The server's answer holds no \"entries\" object of texts.");
        if (!template.Fetched)
        {
            lock (gate)
                templateVersion = template.Version;
            return RemoteConfigFetchResult.Success(ActivatedValues, fetched: false);
        }
        Activate(template.Entries!, template.Version);
        return RemoteConfigFetchResult.Success(template.Entries!);
    }

    private async Task ListenAsync(Action<RemoteConfigUpdate> updated)
    {
        while (!closing.IsCancellationRequested)
        {
            try
            {
                var asked = options.Clock.GetTimestamp();
                var template = await PollAsync().ConfigureAwait(false);
                ListenProblem = null;
                // The server holds an empty answer for its whole wait; one that comes back sooner is paused after.
                if (template is null && options.Clock.GetElapsedTime(asked) >= options.ListenRetryDelay)
                    continue;
                if (template is not null && Activate(template.Entries!, template.Version) is { } update)
                {
                    updated(update);
                    continue;
                }
                // An answer that changes nothing (a fetch activated it first, or a server that answers at once):
                // pause as after a failure, so such a server is never asked in a tight loop.
            }
            catch (Exception) when (closing.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                ListenProblem = e.Message;
            }
            try
            {
                await Task.Delay(options.ListenRetryDelay, options.Clock, closing.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>One long poll: the new template, or null when the server's wait ended without one.</summary>
    private async Task<Template?> PollAsync()
    {
        using var timeout = new CancellationTokenSource(options.ListenTimeout, options.Clock);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, closing.Token);
        using var request = Post(options.ServerAddress!, ListenPath, TemplateVersion ?? "0");
        using var response = await http.SendAsync(request, either.Token).ConfigureAwait(false);
        var body = await response.Content.ReadAsStringAsync(either.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"The server answered {(int)response.StatusCode} to a listen.");
        if (body.Length == 0)
            return null;
        if (ReadTemplate(body) is not { Fetched: true } template)
            throw new InvalidDataException("The server's answer to a listen is not a template.");
        return template;
    }

    private static HttpRequestMessage Post(Uri server, string path, string? version) => new(HttpMethod.Post, new Uri(server, path))
    {
        Content = new StringContent(version is null ? "{}" : JsonSerializer.Serialize(new Dictionary<string, string> { ["version"] = version }), Encoding.UTF8, "application/json"),
    };

    /// <summary>Makes <paramref name="values"/> the activated ones and keeps them; the change against the previous ones, or null when nothing changed.</summary>
    private RemoteConfigUpdate? Activate(Dictionary<string, string> values, string? version)
    {
        IReadOnlyDictionary<string, string> previous;
        lock (gate)
        {
            previous = activated;
            activated = values;
            templateVersion = version;
        }
        Store(values, version);
        var changed = values.Where(e => !previous.TryGetValue(e.Key, out var old) || old != e.Value).ToList();
        var removed = previous.Keys.Where(k => !values.ContainsKey(k)).ToList();
        return changed.Count == 0 && removed.Count == 0 ? null : new RemoteConfigUpdate(changed, removed, version ?? "");
    }

    private sealed record Template(bool Fetched, Dictionary<string, string>? Entries, string? Version);

    private static Template? ReadTemplate(string body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return null;
            string? version = null;
            if (root.TryGetProperty("templateVersion", out var versionElement))
            {
                if (versionElement.ValueKind != JsonValueKind.String)
                    return null;
                version = versionElement.GetString();
            }
            var fetched = !root.TryGetProperty("fetched", out var flag) || flag.ValueKind != JsonValueKind.False;
            if (!fetched)
                return new Template(false, null, version);
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            if (!root.TryGetProperty("entries", out var entries))
                return new Template(true, values, version);
            if (entries.ValueKind != JsonValueKind.Object)
                return null;
            foreach (var entry in entries.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                    return null;
                values[entry.Name] = entry.Value.GetString()!;
            }
            return new Template(true, values, version);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Keeps the values for the next run: a temporary file, then a rename, so a crash leaves the old copy whole.</summary>
    private void Store(Dictionary<string, string> values, string? version)
    {
        try
        {
            Directory.CreateDirectory(options.StorageFolder);
            var temporary = StoragePath + "." + Guid.NewGuid().ToString("N") + ".tmp";
            var text = JsonSerializer.Serialize(new StoredTemplate { TemplateVersion = version, Entries = values });
            File.WriteAllText(temporary, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            File.Move(temporary, StoragePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The values are activated for this run; the next one starts from the older copy.
        }
    }

    private sealed class StoredTemplate
    {
        [System.Text.Json.Serialization.JsonPropertyName("templateVersion")]
        public string? TemplateVersion { get; set; }

        [System.Text.Json.Serialization.JsonPropertyName("entries")]
        public Dictionary<string, string>? Entries { get; set; }
    }

    /// <summary>The kept values and their version; a file of an older client holds the bare map, without a version.</summary>
    private static (IReadOnlyDictionary<string, string>, string?, string?) LoadActivated(string path)
    {
        var empty = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
            return (empty, null, null);
        try
        {
            var text = File.ReadAllText(path, Encoding.UTF8);
            using (var document = JsonDocument.Parse(text))
            {
                if (document.RootElement.ValueKind == JsonValueKind.Object
                    && document.RootElement.TryGetProperty("entries", out var entries) && entries.ValueKind == JsonValueKind.Object)
                {
                    var stored = JsonSerializer.Deserialize<StoredTemplate>(text)!;
                    return (new Dictionary<string, string>(stored.Entries!, StringComparer.Ordinal), stored.TemplateVersion, null);
                }
            }
            var values = JsonSerializer.Deserialize<Dictionary<string, string>>(text);
            return values is null ? (empty, null, $"'{path}' holds no values.") : (new Dictionary<string, string>(values, StringComparer.Ordinal), null, null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return (empty, null, $"'{path}' cannot be read ({e.Message}); the kept values are ignored.");
        }
    }
}
