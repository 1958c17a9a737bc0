using Veltrane.Utility;
using Veltrane.Serialization.Json;
using System.Collections;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Runtime.Device;
using Veltrane.Platform;
using Runtime.Routines;

namespace Veltrane.CrossPromo;

/// <summary>
/// The house-ad client's HTTP transport: JSON POSTs with a retry window, a doubling delay and a cool-off, GETs that
/// keep the addresses that failed for want of a connection and send them again once a request gets through, and the
/// process-wide <see cref="Offline"/> flag. Every wait is on the engine's clock; continuations run on the main thread.
/// </summary>
public sealed partial class NetworkHandler
{
    public const float DefaultRetryTimeWindow = 30f;
    public const float ServerFailureRetryTimeWindow = 1800f;
    public const float CoolOffDelay = 30f;
    public const float FirstRetryDelay = 0.5f;

    /// <summary>How long one request may take (the client's own default), on the engine's clock.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(100);

    private static HttpClient? client;
    private static int inFlight;
    private static bool offline;
    private bool stopDownload;
    private readonly CachedRequests cachedRequests = new();

    /// <summary>One client for the process; redirects are answers, not followed.</summary>
    public static HttpClient Client => client ??= new HttpClient(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>True after a request failed for lack of connectivity, false after any response.</summary>
    public static bool Offline
    {
        get => offline;
        set
        {
            if (offline == value)
                return;
            offline = value;
            var handlers = OfflineChanged;
            if (handlers is null)
                return;
            if (!EngineBinding.IsBound || EngineBinding.Engine.MainThread.IsMainThread)
                handlers(value);
            else
                EngineBinding.Engine.MainThread.Post(_ => handlers(value), null);
        }
    }

    /// <summary>Raised on the main thread when <see cref="Offline"/> changes.</summary>
    public static event Action<bool>? OfflineChanged;

    /// <summary>The device reports no internet reachability at all.</summary>
    public static bool IsNetworkNotReachable => EngineBinding.Engine.Device.InternetReachability == InternetReachability.NotReachable;

    /// <summary>This handler's addresses to send again.</summary>
    public CachedRequests CachedRequestsSet => cachedRequests;

    /// <summary>Tests put a client of their own in (a scripted handler); null goes back to the real one.</summary>
    internal static void UseClient(HttpClient? testClient)
    {
        client = testClient;
        offline = false;
    }

    /// <summary>Sends of any handler not finished yet (tests wait for them to settle).</summary>
    internal static int InFlight => Volatile.Read(ref inFlight);

    public void CancelRequests() => stopDownload = true;

    public Task<string?> SendJsonPostAsync(string serverUrl, string apiRoute, object? payload, string logPrefix) =>
        SendJsonPostAsync(serverUrl, apiRoute, payload, logPrefix, false);

    public async Task<string?> SendJsonPostAsync(string serverUrl, string apiRoute, object? payload, string logPrefix, bool returnEarly)
    {
        Interlocked.Increment(ref inFlight);
        try
        {
            return await PostWithRetries(serverUrl, apiRoute, payload, logPrefix, returnEarly);
        }
        finally
        {
            Interlocked.Decrement(ref inFlight);
        }
    }

    private async Task<string?> PostWithRetries(string serverUrl, string apiRoute, object? payload, string logPrefix, bool returnEarly)
    {
        await new MainThreadSwitch();
        var address = BuildAddress(serverUrl, apiRoute);
        var body = Json.SerializeToString(payload);
        return await WithRetries<string?>(logPrefix, null, async retryDelay =>
        {
            HttpResponseMessage response;
            try
            {
                response = await Send(HttpMethod.Post, address, body);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
            {
                Offline = true;
                return returnEarly ? (Attempt.Done, null) : (Attempt.Retry, null);
            }
            catch (Exception)
            {
                Offline = true;
                return (Attempt.Done, null);
            }
            using (response)
            {
                Offline = false;
                var status = (int)response.StatusCode;
                if (status is >= 200 and <= 299)
                {
                    if (status == 204)
                        return (Attempt.Done, null);
                    try
                    {
                        return (Attempt.Done, await response.Content.ReadAsStringAsync());
                    }
                    catch (Exception e)
                    {
                        Log.ErrorFormat("{0} Exception occured while parsing response content: {1}.", logPrefix, e.Message);
                        return (Attempt.Done, null);
                    }
                }
                if (status < 400)
                    return (Attempt.Retry, null);
                var answer = await ReadQuietly(response);
                if (status < 500)
                {
                    Log.ErrorFormat("{0} Request failed with status code {1}. No retry attempts will be made. Request sent:{2}. Response received:{3}",
                        logPrefix, status, Redact(body), answer);
                    return (Attempt.Done, null);
                }
                Log.ErrorFormat("{0} Request failed with status code {1}. This failure is eligible for retry attempts. Request sent:{2}. Response received:{3}. Waiting {4} seconds to retry.",
                    logPrefix, status, Redact(body), answer, retryDelay);
                return (Attempt.ServerFailure, null);
            }
        });
    }

    private enum Attempt { Done, Retry, ServerFailure }

    /// <summary>
    /// Tries until an attempt is done: a retry waits a doubling delay within the window; past the window a cool-off
    /// opens a new one, unless a server failure was seen (its window is the long one), which gives up.
    /// </summary>
    private async Task<T> WithRetries<T>(string logPrefix, T failed, Func<float, Task<(Attempt Step, T Result)>> attempt)
    {
        await new MainThreadSwitch();
        var clock = EngineBinding.Clock;
        var retryTimeWindow = DefaultRetryTimeWindow;
        while (true)
        {
            if (stopDownload)
                return failed;
            var started = clock.GetTimestamp();
            var serverFailure = false;
            var retryDelay = FirstRetryDelay;
            var attempts = 0;
            while (true)
            {
                if (clock.GetElapsedTime(started).TotalSeconds >= retryTimeWindow)
                {
                    if (serverFailure)
                    {
                        Log.ErrorFormat("{0} Could not retrieve data from the server after {1} attempts. No further attempts will be made.", logPrefix, attempts);
                        return failed;
                    }
                    await Wait(CoolOffDelay);
                    break;
                }
                if (serverFailure)
                    retryTimeWindow = ServerFailureRetryTimeWindow;
                attempts++;
                var (step, result) = await attempt(retryDelay);
                if (step == Attempt.Done)
                    return result;
                if (step == Attempt.ServerFailure)
                    serverFailure = true;
                await Wait(retryDelay);
                retryDelay *= 2;
            }
        }
    }

    /// <summary>One POST: the body of a 2xx answer, else nothing.</summary>
    public async Task<string?> SendJsonPostAsyncNoRetries(string serverUrl, string apiRoute, object? payload, string logPrefix)
    {
        await new MainThreadSwitch();
        HttpResponseMessage response;
        try
        {
            response = await Send(HttpMethod.Post, BuildAddress(serverUrl, apiRoute), Json.SerializeToString(payload));
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            return null;
        }
        using (response)
        {
            var status = (int)response.StatusCode;
            if (status is >= 200 and <= 299)
                return await response.Content.ReadAsStringAsync();
            if (status >= 500)
                return null;
            var answer = await ReadQuietly(response);
            Log.ErrorFormat(status >= 400 ? "{0} Request failed due to request error {1} Status code {2}" : "{0} Request failed due to unknown error {1} Status code {2}",
                logPrefix, answer, status);
            return null;
        }
    }

    /// <summary>
    /// A GET with retries: true for an answer below 400, false for 4xx, and false once the window after a server
    /// failure (any status from 500) has passed. A connectivity failure keeps the address for the replay.
    /// </summary>
    public async Task<bool> SendGetAsync(string url, string logPrefix)
    {
        Interlocked.Increment(ref inFlight);
        try
        {
            return await GetWithRetries(url, logPrefix);
        }
        finally
        {
            Interlocked.Decrement(ref inFlight);
        }
    }

    private Task<bool> GetWithRetries(string url, string logPrefix) => WithRetries(logPrefix, false, async _ =>
    {
        int status;
        try
        {
            using var response = await Send(HttpMethod.Get, url, null);
            status = (int)response.StatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            Offline = true;
            cachedRequests.AddRequest(url);
            return (Attempt.Retry, false);
        }
        Offline = false;
        Core.Host?.StartRoutine(CachedRequestsConsumerRoutine());
        if (status < 400)
            return (Attempt.Done, true);
        if (status < 500)
            return (Attempt.Done, false);
        return (Attempt.ServerFailure, false);
    });

    /// <summary>Sends one kept address again, then rests half a second of real time.</summary>
    public IEnumerator CachedRequestsConsumerRoutine()
    {
        if (cachedRequests.ConsumeRequest() is not { } address)
            yield break;
        var replay = SendGetAsync(address, "[Cached]");
        while (!replay.IsCompleted)
            yield return null;
        yield return new WaitForSecondsRealtime(0.5f);
    }

    /// <summary>The route in place of the base address's path (scheme, host and port kept).</summary>
    public static string BuildAddress(string serverUrl, string apiRoute)
    {
        if (string.IsNullOrEmpty(serverUrl))
            return apiRoute ?? "";
        var builder = new UriBuilder(serverUrl) { Path = apiRoute ?? "", Query = "" };
        return builder.Uri.ToString();
    }

    /// <summary>The logged body without the advertising identifiers.</summary>
    public static string Redact(string body) => Identifiers().Replace(body ?? "", m => m.Groups[1].Value + "\"<redacted>\"");

    [GeneratedRegex("(\"(?:idfa|gaid)\"\\s*:\\s*)(\"(?:[^\"\\\\]|\\\\.)*\"|null)")]
    private static partial Regex Identifiers();

    private static async Task<HttpResponseMessage> Send(HttpMethod method, string address, string? jsonBody)
    {
        using var message = new HttpRequestMessage(method, address);
        if (jsonBody is not null)
            message.Content = new StringContent(jsonBody, Encoding.UTF8, "application/json");
        using var limit = new CancellationTokenSource(RequestTimeout, EngineBinding.Clock);
        var response = await Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, limit.Token);
        return response;
    }

    private static async Task<string> ReadQuietly(HttpResponseMessage response)
    {
        try
        {
            return await response.Content.ReadAsStringAsync();
        }
        catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException)
        {
            return "";
        }
    }

    private static Task Wait(float seconds) => Task.Delay(TimeSpan.FromSeconds(seconds), EngineBinding.Clock);
}
