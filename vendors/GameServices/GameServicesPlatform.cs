using System.Net.Http.Json;
using System.Text.Json;

namespace Vendors.GameServices;

/// <summary>The platform's game-services sign-in on the desktop: it signs in a local player kept in its own file
/// and gets one-time server codes for it from the backend, which redeems them at login and link.</summary>
public sealed partial class GameServicesPlatform
{
    public const string NoDisplayName = "no_name";
    public const string NoId = "no_id";

    private readonly GameServicesOptions options;
    private readonly HttpClient http;
    private readonly TimeProvider time;
    private readonly Action<Action> dispatch;
    private static readonly JsonSerializerOptions WireNames = new();
    private LocalPlayer? player;

    public GameServicesPlatform(GameServicesOptions options, HttpClient http, TimeProvider time, Action<Action>? dispatch = null)
    {
        this.options = options;
        this.http = http;
        this.time = time;
        this.dispatch = dispatch ?? (action => action());
    }

    /// <summary>Whether this is the active game-services implementation.</summary>
    public bool IsActive { get; private set; }

    public bool DebugLogging { get; set; }

    /// <summary>Why the last sign-in or code request failed, for the log.</summary>
    public string? LastError { get; private set; }

    public bool IsSignedIn => player != null;

    public string DisplayName => player?.DisplayName ?? NoDisplayName;

    public string PlayerId => player?.PlayerId ?? NoId;

    public void Activate() => IsActive = true;

    public void SignInSilently(Action<SignInStatus> callback) => SignIn(callback);

    public void SignInInteractively(Action<SignInStatus> callback) => SignIn(callback);

    public void SignOut() => player = null;

    /// <summary>Asks the backend for a one-time code for the signed-in player; the empty text when signed out or on
    /// failure. Every code is new, so <paramref name="forceRefresh"/> changes nothing here.</summary>
    public void RequestServerAuthCode(bool forceRefresh, Action<string> callback)
    {
        _ = RequestServerAuthCodeAsync().ContinueWith(t =>
        {
            var code = t.IsCompletedSuccessfully ? t.Result : "";
            dispatch(() => callback(code));
        }, TaskScheduler.Default);
    }

    public async Task<string> RequestServerAuthCodeAsync(CancellationToken cancellation = default)
    {
        var signedIn = player;
        if (signedIn == null)
            return "";
        if (options.ServerAddress == null)
        {
            LastError = "No backend address is set for the game-services codes: fill GameServicesOptions.ServerAddress.";
            return "";
        }
        using var timeout = new CancellationTokenSource(options.RequestTimeout, time);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, cancellation);
        try
        {
            var body = new
            {
                signedIn.PlayerId,
                PlayerSecret = signedIn.Secret,
                signedIn.DisplayName,
                signedIn.GoogleAccountId,
            };
            using var response = await http.PostAsJsonAsync(new Uri(options.ServerAddress, "GameServices/RequestServerAuthCode"), body, WireNames, linked.Token).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(linked.Token).ConfigureAwait(false);
            using var reply = JsonDocument.Parse(text);
            var root = reply.RootElement;
            bool isObject = root.ValueKind == JsonValueKind.Object;
            if (response.IsSuccessStatusCode && isObject && root.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object
                && data.TryGetProperty("ServerAuthCode", out var code) && code.ValueKind == JsonValueKind.String)
            {
                LastError = null;
                return code.GetString()!;
            }
            // A reply of any other shape is a failure to report, never an exception for the caller.
            LastError = isObject && root.TryGetProperty("errorMessage", out var message) && message.ValueKind == JsonValueKind.String
                ? message.GetString()
                : $"HTTP {(int)response.StatusCode}: the backend gave no game-services code.";
            return "";
        }
        catch (OperationCanceledException)
        {
            LastError = "The backend gave no game-services code in time.";
            return "";
        }
        catch (Exception e) when (e is HttpRequestException or JsonException)
        {
            LastError = $"The game-services code request failed: {e.Message}";
            return "";
        }
    }

    private void SignIn(Action<SignInStatus> callback)
    {
        var status = options.SignInOutcome;
        if (status == SignInStatus.Success)
        {
            var (loaded, error) = LocalPlayer.LoadOrCreate(options.PlayerFile, options.NewPlayerName);
            player = loaded;
            LastError = error;
            if (loaded == null)
                status = SignInStatus.InternalError;
        }
        dispatch(() => callback(status));
    }
}
