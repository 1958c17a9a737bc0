using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text.Json;
using Veltrane.Native;
using Veltrane.Platform;

namespace Veltrane.Firebase.Desktop;

/// <summary>
/// Push messages on the desktop. The platform's plug-in is a stand-in: it answers the token fetch next frame through
/// the object "FirebaseMessagingCallbacks" (a token "fcm-" and 32 hexadecimal digits, kept in the preference
/// "fcm_token_standin"; "firebaseMessagingStandIn" <c>tokenOutcome</c> "fail" fails it), and its launch extras are
/// that node's <c>launchExtras</c>. Only the entries beginning with "nembrik." are the game's data; a launch
/// notification is reported once per run.
/// </summary>
[InitializeAfterServices(typeof(IFirebaseService))]
public class DesktopFirebaseMessagingService : CoreService, IFirebaseMessagingService
{
    public const string IntentExtrasMessageID = "google.message_id";
    public const string GameObjectName = "FirebaseMessagingCallbacks";
    public const string DataPrefix = "nembrik.";
    public const string TokenKey = "fcm_token_standin";

    // Launch notifications already reported, for the run (an engine) rather than the service instance.
    private static readonly ConditionalWeakTable<object, HashSet<string>> ProcessedByRun = new();

    private Dictionary<string, string> lastMessageData = new(StringComparer.Ordinal);
    private bool stopped;

    public event Action? InitializationSucceeded;

    public event Action? InitializationFailed;

    public event Action<IReadOnlyDictionary<string, string>?>? MessageReceived;

    public event Action<string>? TokenReceived;

    public IReadOnlyDictionary<string, string> LastMessageData => lastMessageData;

    public string? PushToken { get; private set; }

    /// <summary>Notifications cleared and registrations asked for, for the debug tools.</summary>
    public int ClearedNotifications { get; private set; }

    public int ManualRegistrations { get; private set; }

    private HashSet<string> ProcessedNotifications => ProcessedByRun.GetValue(EngineBinding.Engine, _ => new HashSet<string>(StringComparer.Ordinal));

    private static FirebaseMessagingStandInConfig StandIn =>
        Core.Config?.GetDeserializedPropertyTree<FirebaseMessagingStandInConfig>(FirebaseMessagingStandInConfig.ConfigKey) ?? new FirebaseMessagingStandInConfig();

    protected override void Initialize()
    {
        stopped = false;
        NativeProxyUtility.GetOrAddNativeProxy<DesktopFirebaseMessagingComponent>(GameObjectName).Service = this;
        FetchToken();
        ProcessIntentExtras();
    }

    protected override void Deinitialize()
    {
        stopped = true;
        NativeProxyUtility.RemoveNativeProxy<DesktopFirebaseMessagingComponent>(GameObjectName);
    }

    public void ClearMessages() => ClearedNotifications++;

    public void FetchMessages() => ProcessIntentExtras();

    public void ManualRegisterNotification() => ManualRegistrations++;

    /// <summary>A message arriving while the game runs, as the plug-in delivers it (JSON with its "data"), by send-message on the main thread.</summary>
    public void ReceiveMessage(string messageJson) => NativeMessages.Send(GameObjectName, nameof(DesktopFirebaseMessagingComponent.OnMessageReceived), messageJson);

    internal void OnTokenFetchSucceeded(string token)
    {
        if (!IsInitialized)
            InitializationSucceeded?.Invoke();
        PushToken = token;
        TokenReceived?.Invoke(token);
    }

    internal void OnTokenFetchFailed() => InitializationFailed?.Invoke();

    internal void OnMessageReceived(string messageJson)
    {
        lastMessageData = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(messageJson ?? "");
            var data = document.RootElement.GetProperty("data");
            if (data.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("The message's \"data\" is not an object.");
            foreach (var entry in data.EnumerateObject())
                if (entry.Name.StartsWith(DataPrefix, StringComparison.Ordinal))
                    lastMessageData.Add(entry.Name, entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString() ?? "" : entry.Value.GetRawText());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException or InvalidDataException)
        {
            Log.ErrorFormat("{0} Error while loading json\n{1}\n{2}", nameof(DesktopFirebaseMessagingService), e.Message, e.StackTrace);
            lastMessageData = new Dictionary<string, string>(StringComparer.Ordinal);
            MessageReceived?.Invoke(null);
            return;
        }
        MessageReceived?.Invoke(lastMessageData);
    }

    private void FetchToken()
    {
        var fails = string.Equals(StandIn.tokenOutcome, "fail", StringComparison.OrdinalIgnoreCase);
        var preferences = EngineBinding.Preferences;
        var token = preferences.GetString(TokenKey, "");
        if (!fails && token.Length == 0)
        {
            token = "fcm-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            preferences.SetString(TokenKey, token);
            preferences.Save();
        }
        EngineBinding.Engine.MainThread.Post(_ =>
        {
            if (!stopped)
                NativeMessages.Send(GameObjectName, fails ? nameof(DesktopFirebaseMessagingComponent.OnTokenFetchFailed) : nameof(DesktopFirebaseMessagingComponent.OnTokenFetchSucceeded),
                    fails ? "The push service is not reachable." : token);
        }, null);
    }

    /// <summary>The launch notification's data, reported once per run by its message id.</summary>
    private void ProcessIntentExtras()
    {
        lastMessageData = new Dictionary<string, string>(StringComparer.Ordinal);
        var extras = StandIn.launchExtras;
        if (extras is null || extras.Count == 0)
            return;
        string? messageId = null;
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in extras)
        {
            if (key == IntentExtrasMessageID)
                messageId = value ?? "";
            if (key.StartsWith(DataPrefix, StringComparison.Ordinal))
                data[key] = value ?? "";
        }
        if (messageId is null)
            return;
        lastMessageData = data;
        if (!ProcessedNotifications.Add(messageId))
            return;
        MessageReceived?.Invoke(lastMessageData);
    }
}
