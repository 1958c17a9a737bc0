using Runtime.Storage;
using Vendors.GameServices;
using Veltrane.Platform;
using Veltrane.PlayFab;

namespace Veltrane.GameServices.Android;

/// <summary>
/// The platform's game services over their plug-in (on the desktop, the stand-in of <c>Vendors.GameServices</c>):
/// a silent sign-in at start unless configured manual, an interactive one on request, the player's id and name, the
/// one-time server codes of the backend login, and leaderboard scores and achievement progress by the game's names.
/// </summary>
public class AndroidGameServicesService : CoreService, IAndroidGameServicesService
{
    public const string NoDisplayName = "no_name";
    public const string NoID = "no_id";

    private readonly List<GameServicesDataContainer> leaderboards = new();
    private readonly List<GameServicesDataContainer> achievements = new();
    private GameServicesPlatform? platform;
    private HttpClient? http;

    public event Action? LogInSuccessful;

    public event Action? LogInFailed;

    public event Action? GetAchievementsSuccessful;

    public event Action? GetAchievementsFailed;

    /// <summary>The active plug-in, or null before it was activated.</summary>
    public GameServicesPlatform? Platform => platform is { IsActive: true } active ? active : null;

    public bool IsLoggedIn => Platform is { IsSignedIn: true };

    public string DisplayName => Platform?.DisplayName ?? NoDisplayName;

    public string PlayerID => Platform?.PlayerId ?? NoID;

    protected override void Initialize()
    {
        var node = Core.Config?.GetDeserializedPropertyTree<GameServicesConfigNode>(GameServicesConfigNode.ConfigKey) ?? new GameServicesConfigNode();
        leaderboards.Clear();
        leaderboards.AddRange((node.androidLeaderboards ?? []).Where(e => e is not null));
        achievements.Clear();
        achievements.AddRange((node.androidAchievements ?? []).Where(e => e is not null));
        platform = CreatePlatform();
        if (node.manualAuthentication)
            return;
        try
        {
            platform.DebugLogging = true;
            platform.Activate();
            platform.SignInSilently(OnSignIn);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The plug-in refused the request; the service still starts, signed out.
            Log.Error($"[GameServices] The silent sign-in could not be started: {e.Message}");
        }
    }

    protected override void Deinitialize()
    {
        http?.Dispose();
        http = null;
    }

    public void LogIn()
    {
        if (platform is null)
            return;
        try
        {
            platform.Activate();
            platform.SignInInteractively(OnSignIn);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[GameServices] The sign-in could not be started: {e.Message}");
        }
    }

    public void RequestServerSideAccess(bool forceRefreshToken, Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsLoggedIn)
        {
            callback("");
            return;
        }
        Platform!.RequestServerAuthCode(forceRefreshToken, callback);
    }

    public bool IsAchievementReached(string achievementId)
    {
        if (!IsLoggedIn)
            return false;
        var completed = false;
        // The stand-in answers the load at once from its file, so the mark is set before the request returns.
        Platform!.LoadAchievements(loaded =>
        {
            foreach (var achievement in loaded ?? [])
                if (achievement.Id == achievementId)
                    completed = achievement.Completed;
        });
        return completed;
    }

    public void ReportAchievement(string achievementId, double percent)
    {
        if (Lookup(achievements, achievementId) is { } id)
            Platform?.ReportProgress(id, percent, _ => { });
    }

    public void ResetAchievements()
    {
    }

    public void ShowAchievements()
    {
        if (!IsLoggedIn)
            return;
        Platform!.ShowAchievementsUI();
        Raise(GetAchievementsSuccessful);
    }

    public void GetAchievements() => Raise(GetAchievementsFailed);

    public void ReportScore(long score, string leaderboardId)
    {
        if (Lookup(leaderboards, leaderboardId) is { } id)
            Platform?.ReportScore(score, id, _ => { });
    }

    public void GetWorldRank(string leaderboard)
    {
    }

    /// <summary>Opens the screen of all leaderboards; the time scope is not used.</summary>
    public void ShowLeaderboards(TimeScope timeScope) => Platform?.ShowLeaderboardsUI();

    /// <summary>Opens the screen of the leaderboard with that platform id (no name lookup).</summary>
    public void ShowLeaderboard(string leaderboardId) => Platform?.ShowLeaderboardUI(leaderboardId);

    /// <summary>The plug-in with its settings: the "GameServicesPlatform" node, the backend's address for the codes.</summary>
    protected virtual GameServicesPlatform CreatePlatform()
    {
        var settings = Core.Config?.GetDeserializedPropertyTree<GameServicesPlatformConfigNode>(GameServicesPlatformConfigNode.ConfigKey) ?? new GameServicesPlatformConfigNode();
        var backend = Core.Config?.GetDeserializedPropertyTree<PlayFabSettingsConfigNode>(PlayFabSettingsConfigNode.ConfigKey)?.serverAddress;
        var engine = EngineBinding.Engine;
        var options = new GameServicesOptions
        {
            PlayerFile = PlayerFilePath(engine.Storage, settings.playerFile),
            SignInOutcome = ParseOutcome(settings.signInOutcome),
            ServerAddress = Uri.TryCreate(backend, UriKind.Absolute, out var address) ? address : null,
            Log = message => Log.Info(message),
        };
        http = new HttpClient(CreateHttpHandler(), disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        var mainThread = engine.MainThread;
        return new GameServicesPlatform(options, http, engine.Clock, action => mainThread.Post(_ => action(), null));
    }

    /// <summary>The handler the plug-in's code requests go through.</summary>
    protected virtual HttpMessageHandler CreateHttpHandler() => new SocketsHttpHandler { PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30) };

    /// <summary>"success", "cancel" or "error" (or the outcome's own name); anything else is reported and reads as success.</summary>
    public static SignInStatus ParseOutcome(string? outcome)
    {
        switch (outcome?.Trim().ToLowerInvariant())
        {
            case null or "" or "success":
                return SignInStatus.Success;
            case "cancel" or "canceled" or "cancelled":
                return SignInStatus.Canceled;
            case "error" or "internalerror":
                return SignInStatus.InternalError;
            default:
                Log.Error($"[GameServices] \"{GameServicesPlatformConfigNode.ConfigKey}/signInOutcome\" is '{outcome}'; use success, cancel or error. Signing in succeeds.");
                return SignInStatus.Success;
        }
    }

    /// <summary>The player file inside the persistent-data root; a name that leaves it is reported and the default used.</summary>
    private static string PlayerFilePath(FileStorage storage, string? configured)
    {
        if (storage.TryPath(StorageRoot.PersistentData, configured, out var path, out var error))
            return path.FullPath;
        Log.Error($"[GameServices] \"{GameServicesPlatformConfigNode.ConfigKey}/playerFile\" is '{configured}': {error} Using '{GameServicesPlatformConfigNode.DefaultPlayerFile}'.");
        return storage.Path(StorageRoot.PersistentData, GameServicesPlatformConfigNode.DefaultPlayerFile).FullPath;
    }

    /// <summary>The platform id of the game's name; the last entry of that name wins; null when none has it.</summary>
    internal static string? Lookup(IReadOnlyList<GameServicesDataContainer> entries, string name)
    {
        string? id = null;
        foreach (var entry in entries)
            if (string.Equals(entry.Name, name, StringComparison.Ordinal))
                id = entry.Id;
        return id;
    }

    private void OnSignIn(SignInStatus status)
    {
        if (status != SignInStatus.Success && platform?.LastError is { } error)
            Log.Warning($"[GameServices] Sign-in failed: {error}", Veltrane.FilteredLogger.Logger.DefaultPriority);
        Raise(status == SignInStatus.Success ? LogInSuccessful : LogInFailed);
    }

    private static void Raise(Action? handlers)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"[GameServices] A listener of the sign-in threw: {e}");
            }
        }
    }
}
