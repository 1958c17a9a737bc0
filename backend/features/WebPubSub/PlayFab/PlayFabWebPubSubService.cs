/*
 * Keeps one live pub-sub socket open for the logged-in session and turns its frames into events. A
 * login or Connect leads to Open, which asks the backend for an address and connects; Opened then
 * wires up the socket, and the server's welcome frame in OnFrame marks it connected and joins the
 * remembered groups. A failed attempt or a lost socket goes through Retry, which waits and calls
 * Open again or gives up through Drop. Socket callbacks and timers pass through Post before
 * touching state, and late ones are recognised by the generation number or by comparing their
 * socket with the current client.
 */
using System.Text.Json;
using Runtime.Content;
using Tarvik.Backend.PlayFab;
using Vendors.WebPubSub;
using Veltrane;
using Veltrane.GameBackend;
using Veltrane.Platform;
using Veltrane.Serialization.Json;
using Veltrane.Utility;

namespace Tarvik.Backend.WebPubSub.PlayFab;

/// <summary>The node "PlayFabWebPubSubConfig".</summary>
[Serializable]
[RegisteredType]
public class PlayFabWebPubSubConfigNode : ConfigNode
{
    public const string ConfigKey = "PlayFabWebPubSubConfig";

    public WebPubSubConfig webPubSubConfig = new();

    public override string Key => ConfigKey;
}

/// <summary>
/// The live socket to the backend's pub-sub. It connects by itself once logged in, with a fresh single-use address
/// from "WebPubSubGetClientAccessUrl" each time, joins its groups on every connection, and after a drop tries again
/// 1, 2, 4 s apart. Everything it raises is raised on the main thread, in the order the server sent it.
/// </summary>
[RegisteredType]
[InitializeAfterServices(typeof(IBackendService))]
public class PlayFabWebPubSubService : IWebPubSubService
{
    public const string AccessUrlFunctionName = "WebPubSubGetClientAccessUrl";
    private const string Tag = "WebPubSub";

    // The groups asked for, in the order asked; joined on every connection.
    private readonly List<string> groups = new();
    private readonly HashSet<string> warnedTypes = new(StringComparer.Ordinal);
    private WebPubSubConfig config = new();
    private IBackendService? backendService;
    private BackendHooks? hooks;
    private SynchronizationContext? mainThread;
    private TimeProvider? clock;
    /// <summary>
    /// Set once a socket has opened, which is before the welcome, so a non-null client does not yet
    /// mean IsConnected. It also serves as identity: callbacks from any other socket are ignored.
    /// </summary>
    private WebPubSubClient? client;
    // Bumped by every new start and by Disconnect, so the answers of an older attempt are ignored.
    private int generation;
    /// <summary>
    /// Retries scheduled since the last welcome or Connect; it sets both the next delay and the
    /// moment to give up.
    /// </summary>
    private int failedTries;
    /// <summary>
    /// True from Connect until Drop. Retry reads it to tell a lost connection from one that was
    /// ended on purpose.
    /// </summary>
    private bool wanted;
    /// <summary>
    /// Covers the whole attempt: the address request, the opening, the wait for the welcome and the
    /// pause before a retry. Connect does nothing during that time.
    /// </summary>
    private bool connecting;

    public bool IsInitialized { get; private set; }

    /// <summary>True while a socket is open and has been welcomed by the server.</summary>
    public bool IsConnected { get; private set; }

    public event Action? OnConnected;
    public event Action? OnDisconnected;
    public event Action<string>? OnMessageReceived;
    public event Action<IWebPubSubEvent>? OnEventReceived;
    public event Action<string>? OnGroupJoined;
    public event Action<string>? OnGroupLeft;

    private bool Enabled => config.EnableFeature;

    public void Initialize()
    {
        config = Core.Config?.GetDeserializedPropertyTree<PlayFabWebPubSubConfigNode>(PlayFabWebPubSubConfigNode.ConfigKey)?.webPubSubConfig ?? new WebPubSubConfig();
        IsInitialized = true;
        // When switched off, the service still counts as initialized but hooks nothing, and the
        // connection and group methods return at once.
        if (!Enabled)
            return;
        mainThread = EngineBinding.Engine.MainThread;
        clock = EngineBinding.Clock;
        backendService = Core.GetService<IBackendService>();
        if (backendService is null)
            return;
        hooks = BackendHooks.Attach(backendService, login: OnLoginSucceeded);
        // If the backend is ready by now, the connection starts here instead of waiting for the
        // next login callback.
        if (backendService.IsReady)
            Connect();
    }

    public void Deinitialize()
    {
        IsInitialized = false;
        // The login hook goes before the socket is dropped, so a login cannot start a new
        // connection during the teardown. The group list is kept, and a later connection joins it
        // again.
        hooks?.Detach();
        hooks = null;
        if (Enabled)
            Drop(raise: false);
        backendService = null;
    }

    // A new login has a new session: the old socket belongs to the old one.
    private void OnLoginSucceeded(ILoginResult _)
    {
        // Drop must come first: it clears connecting and IsConnected, and with either still set
        // Connect would return without opening anything. Listeners get no OnDisconnected for this
        // change of session.
        Drop(raise: false);
        Connect();
    }

    public void Connect()
    {
        if (!Enabled || !IsInitialized || backendService is null || connecting || IsConnected)
            return;
        wanted = true;
        failedTries = 0;
        Open(++generation);
    }

    public void Disconnect()
    {
        if (!Enabled)
            return;
        // A second call in a row raises nothing, because the first one cleared both flags.
        Drop(raise: wanted || IsConnected);
    }

    private void Drop(bool raise)
    {
        wanted = false;
        connecting = false;
        // Makes pending address replies, openings and retry timers stale, as they compare their
        // own number with this one.
        generation++;
        // The field is emptied before the close begins, so the Closed callback of this socket no
        // longer matches in OnClosed and starts no retry. Disposal waits in the background until
        // the close has ended.
        var old = client;
        client = null;
        IsConnected = false;
        if (old is not null)
            _ = old.CloseAsync().ContinueWith(_ => old.Dispose(), TaskScheduler.Default);
        if (raise)
            Raise(OnDisconnected, nameof(OnDisconnected));
    }

    private void Open(int attempt)
    {
        connecting = true;
        backendService!.ExecuteFunction<WebPubSubGetClientAccessUrlResponse>(AccessUrlFunctionName, null, reply =>
        {
            if (attempt != generation)
                return;
            // A missing reply or a null address also fails to parse here and counts as a failed
            // try.
            if (!Uri.TryCreate(reply?.url, UriKind.Absolute, out var url))
            {
                Failed(attempt, "the server gave no address");
                return;
            }
            _ = WebPubSubClient.ConnectAsync(url, clock!).ContinueWith(task => Post(() =>
            {
                // Result is read only after success, since it would throw otherwise. A cancelled
                // task has no exception, hence the fallback text.
                if (task.IsCompletedSuccessfully)
                    Opened(attempt, task.Result);
                else
                    Failed(attempt, task.Exception?.GetBaseException().Message ?? "cancelled");
            }), TaskScheduler.Default);
        }, error =>
        {
            if (attempt == generation)
                Failed(attempt, error);
        });
    }

    private void Opened(int attempt, WebPubSubClient opened)
    {
        // The attempt was abandoned while the socket was opening. Nothing else holds this socket,
        // so it has to be disposed here.
        if (attempt != generation)
        {
            opened.Dispose();
            return;
        }
        client = opened;
        // Both handlers are attached before Start, so nothing that arrives once the socket runs is
        // missed. They carry the socket along for the identity check.
        opened.FrameReceived += frame => Post(() => OnFrame(opened, frame));
        opened.Closed += reason => Post(() => OnClosed(opened, reason));
        opened.Start();
    }

    private void OnFrame(WebPubSubClient from, WebPubSubFrame frame)
    {
        if (from != client)
            return;
        // Only this welcome completes the connection and resets the retry count; a socket that
        // opens but closes before it still uses up a try.
        if (frame.Type == "system" && frame.Data == "connected")
        {
            connecting = false;
            IsConnected = true;
            failedTries = 0;
            foreach (var group in groups)
                Join(from, group);
            Raise(OnConnected, nameof(OnConnected));
            return;
        }
        if (frame.Type != "message" || frame.Data is null)
            return;
        // A group left a moment ago may still have frames on the way.
        if (frame.From == "group" && (frame.Group is null || !groups.Contains(frame.Group)))
            return;
        Deliver(frame.Data);
    }

    private void Deliver(string data)
    {
        // The raw text goes out first and for every delivered message; the typed event follows
        // only if Decode finds one.
        Raise(OnMessageReceived, data, nameof(OnMessageReceived));
        if (Decode(data) is { } evt)
            Raise(OnEventReceived, evt, nameof(OnEventReceived));
    }

    /// <summary>The event record named by the message's "$type", or null (warned once per type) when it names none.</summary>
    private IWebPubSubEvent? Decode(string data)
    {
        string? typeName = null;
        try
        {
            using var document = JsonDocument.Parse(data);
            // The kind is tested first because TryGetProperty throws InvalidOperationException on
            // anything but an object, and the catch below takes only JsonException. Text that is
            // not JSON leaves the type name null.
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty(TypeTags.ServerTypeKey, out var name) && name.ValueKind == JsonValueKind.String)
                typeName = name.GetString();
        }
        catch (JsonException)
        {
        }
        if (string.IsNullOrEmpty(typeName) || !ReflectionUtility.Registry.TryResolve(typeName, typeof(IWebPubSubEvent), out var type, out _) || type is null)
        {
            // A missing and an empty type name share the key "", so together they warn once in the
            // life of this service.
            if (warnedTypes.Add(typeName ?? ""))
                Warn($"[{Tag}] A message of type '{typeName ?? "(none)"}' is no event of this game; it is passed on as text only.");
            return null;
        }
        try
        {
            return Json.DeserializeFromString(type, TypeTags.RenameMembers(data)) as IWebPubSubEvent;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[{Tag}] A message of type '{typeName}' could not be read: {e.Message}");
            return null;
        }
    }

    private void OnClosed(WebPubSubClient from, string reason)
    {
        // After Drop the client is null or a newer socket, so only an unexpected loss gets past
        // this check.
        if (from != client)
            return;
        client = null;
        IsConnected = false;
        from.Dispose();
        Warn($"[{Tag}] The live connection closed: {reason}");
        // OnDisconnected is not raised here. Listeners hear of the loss only if Retry gives up and
        // calls Drop.
        Retry(generation, reason);
    }

    private void Failed(int attempt, string reason)
    {
        Warn($"[{Tag}] The live connection could not be opened: {reason}");
        Retry(attempt, reason);
    }

    private void Retry(int attempt, string reason)
    {
        if (attempt != generation || !wanted)
            return;
        if (!config.AutoReconnect || failedTries >= config.MaxConnectionRetries)
        {
            Warn($"[{Tag}] Giving up the live connection after {failedTries} tries ({reason}); it opens again at the next login.");
            Drop(raise: true);
            return;
        }
        // With the default of 3 retries the shifts give 1, 2 and 4 seconds; the next failure finds
        // failedTries at 3 and gives up.
        var delay = TimeSpan.FromSeconds(1 << failedTries);
        failedTries++;
        connecting = true;
        // A new number shuts out late answers of the failed attempt. Disconnect or a new login
        // during the pause changes it again, and the timer then opens nothing.
        var next = ++generation;
        _ = Task.Delay(delay, clock!).ContinueWith(_ => Post(() =>
        {
            if (next == generation && wanted)
                Open(next);
        }), TaskScheduler.Default);
    }

    public void JoinGroup(string group)
    {
        if (!Enabled || string.IsNullOrEmpty(group) || groups.Contains(group))
            return;
        // Remembered even while offline; the welcome handler joins it later. A group already in
        // the list is not requested again.
        groups.Add(group);
        if (IsConnected && client is { } open)
            Join(open, group);
    }

    /// <summary>
    /// Continuing on the thread that completes the request avoids another pool hop, in which later
    /// frames could overtake the outcome.
    /// </summary>
    private void Join(WebPubSubClient on, string group) => _ = on.JoinGroupAsync(group).ContinueWith(task => Post(() =>
    {
        if (on != client || !groups.Contains(group))
            return;
        // A join that failed with "Closed" stays silent, because the group is still listed and is
        // joined again on the next connection.
        if (task.Result.Success)
            Raise(OnGroupJoined, group, nameof(OnGroupJoined));
        else if (task.Result.Error != "Closed")
            Warn($"[{Tag}] The group '{group}' was not joined: {task.Result.Error}");
    }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    public void LeaveGroup(string group)
    {
        // Removing the group first makes OnFrame discard its messages at once, before the server
        // has answered.
        if (!Enabled || !groups.Remove(group))
            return;
        if (IsConnected && client is { } open)
        {
            _ = open.LeaveGroupAsync(group).ContinueWith(task => Post(() =>
            {
                if (task.Result.Success)
                    Raise(OnGroupLeft, group, nameof(OnGroupLeft));
            }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return;
        }
        // Without a connection there is no server answer to wait for, so the leave is reported
        // immediately.
        Raise(OnGroupLeft, group, nameof(OnGroupLeft));
    }

    /// <summary>
    /// Messages are not queued: one sent before the welcome or during a retry pause is dropped
    /// without a callback.
    /// </summary>
    public void SendToGroup(string group, string data)
    {
        if (!Enabled || client is not { } open || !IsConnected)
            return;
        _ = open.SendToGroupAsync(group, data).ContinueWith(task =>
        {
            if (!task.Result.Success)
                Post(() => Warn($"[{Tag}] A message to '{group}' was refused: {task.Result.Error}"));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public void SendToUser(string recipientId, string message, Action<bool, object?>? callbackFunction) =>
        callbackFunction?.Invoke(false, "Direct messages are not offered");

    /// <summary>For tests: drops the socket as a lost network would, leaving the reconnection to run.</summary>
    internal void DropConnectionForTest() => client?.Abort();

    // A warning without a priority is dropped by the logger.
    private static void Warn(string message) => Log.Warning(message, Veltrane.FilteredLogger.Logger.DefaultPriority);

    /// <summary>
    /// Without a captured main-thread context the action runs at once on the calling thread.
    /// </summary>
    private void Post(Action action)
    {
        if (mainThread is null)
            action();
        else
            mainThread.Post(static state => ((Action)state!)(), action);
    }

    /// <summary>
    /// Listeners are called one by one, so an exception in one is logged and the rest still run.
    /// </summary>
    private static void Raise(Action? handlers, string name)
    {
        foreach (var handler in handlers?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Error($"[{Tag}] A listener of {name} threw: {e}");
            }
        }
    }

    private static void Raise<T>(Action<T>? handlers, T value, string name)
    {
        foreach (var handler in handlers?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action<T>)handler)(value);
            }
            catch (Exception e)
            {
                Log.Error($"[{Tag}] A listener of {name} threw: {e}");
            }
        }
    }
}
