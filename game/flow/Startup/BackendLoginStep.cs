using Runtime.Device;
using Tarvik.Backend;
using Tarvik.EventBus;
using Tarvik.Systems.Loader;
using Veltrane;
using Veltrane.GameBackend;
using Veltrane.Platform;
using Vendors.PlayFab;

namespace Project.Startup;

/// <summary>One failed login of the start-up: why, when the next try is, and whether the backend did not answer at all.</summary>
public sealed record BackendLoginFailure(string Reason, TimeSpan NextTryIn, bool NoAnswer, int Attempt);

/// <summary>
/// Start-up step: logs in through the backend facade. On success the facade may link game services from then on;
/// on failure it tries again while the device reports a connection, after 5 s, doubling to 60 s. The start waits
/// at most <see cref="WaitLimit"/> (not counting the time a link conflict waits for the player) and then goes on
/// offline while the tries continue, driven by <see cref="Tick"/>.
/// </summary>
public sealed class BackendLoginStep : LoaderStep
{
    public const string DescriptionKey = "loading_backend_login";
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(60);

    private IBackendService? backend;
    private TimeSpan waited;
    private DateTimeOffset? waitingSince;
    private DateTimeOffset? nextTryAt;
    private TimeSpan nextDelay = FirstRetryDelay;
    private bool attemptInFlight;
    private bool restartPending;
    private bool waitingForConnection;
    private int failures;

    public BackendLoginStep(IEventBus eventBus) : base(eventBus)
    {
    }

    /// <summary>The login and its application start succeeded.</summary>
    public event Action<string?>? LoggedIn;

    public event Action<BackendLoginFailure>? LoginFailed;

    /// <summary>The backend said it is closed for maintenance.</summary>
    public event Action? Maintenance;

    /// <summary>A try fell due while the device reports no connection: it waits for one (raised once per try).</summary>
    public event Action? WaitingForConnection;

    public bool IsLoggedIn { get; private set; }

    /// <summary>How many logins this step started.</summary>
    public int Attempts { get; private set; }

    /// <summary>The framework that started this step is going away; nothing more is tried.</summary>
    public bool IsAbandoned { get; private set; }

    /// <summary>Whether a link conflict is waiting for the player (the wait does not count then).</summary>
    public bool IsPaused => waitingSince is null && !IsLoggedIn && !IsAbandoned && backend is not null;

    /// <summary>Time the start has waited so far.</summary>
    public TimeSpan Waited => waited + (waitingSince is { } since ? Now - since : TimeSpan.Zero);

    public override void PerformStep()
    {
        backend = Core.GetService<IBackendService>();
        if (backend is null)
        {
            IsAbandoned = true;
            return;
        }
        backend.AccountLinkConflict += OnConflict;
        backend.AccountLinkConflictResolution += OnResolution;
        backend.MaintenanceStatusReceived += OnMaintenance;
        waitingSince = Now;
        Attempt();
    }

    public override bool IsReady()
    {
        Tick();
        return IsLoggedIn || IsAbandoned || restartPending || Waited >= WaitLimit;
    }

    public override float GetProgress() => IsLoggedIn ? 1f : (float)Math.Clamp(Waited / WaitLimit, 0, 1);

    public override string GetDescription() => DescriptionKey;

    /// <summary>Once a frame, also after the step finished: starts the next try when it is due and the device is online.</summary>
    public void Tick()
    {
        if (IsAbandoned || backend is null)
            return;
        if (Core.IsDeinitializing || !backend.IsInitialized || !ReferenceEquals(Core.GetService<IBackendService>(), backend))
        {
            Abandon();
            return;
        }
        if (IsLoggedIn || attemptInFlight || restartPending || nextTryAt is not { } due || Now < due)
            return;
        if (EngineBinding.Engine.Device.InternetReachability == InternetReachability.NotReachable)
        {
            if (!waitingForConnection)
            {
                waitingForConnection = true;
                Raise(WaitingForConnection);
            }
            return;
        }
        Attempt();
    }

    public void Abandon()
    {
        if (IsAbandoned)
            return;
        IsAbandoned = true;
        if (backend is not null)
        {
            backend.AccountLinkConflict -= OnConflict;
            backend.AccountLinkConflictResolution -= OnResolution;
            backend.MaintenanceStatusReceived -= OnMaintenance;
        }
    }

    private static DateTimeOffset Now => EngineBinding.Clock.GetUtcNow();

    private async void Attempt()
    {
        var facade = backend!;
        Attempts++;
        attemptInFlight = true;
        waitingForConnection = false;
        nextTryAt = null;
        ILoginResult result;
        var started = Now;
        try
        {
            result = await facade.LogIn(null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            result = new Veltrane.PlayFab.LoginResult { ErrorMessage = $"The login threw: {e.Message}" };
        }
        attemptInFlight = false;
        if (IsAbandoned || restartPending)
            return;
        if (facade.IsReady)
        {
            IsLoggedIn = true;
            facade.CanTryLinkToGameServices = true;
            if (ProjectDIContainer.Instance?.GetReference<ProjectSessionData>() is { } session)
                session.PlayfabLoginTime = (float)(Now - started).TotalSeconds;
            // The analytics vendor starts for the player now, with what waited for the id.
            Core.GetService<Project.Analytics.DevToDevAnalyticsService>()?.TryInitializeSDK();
            Raise(LoggedIn, facade.PlayerId);
            return;
        }
        // A login that succeeded without making the facade ready stopped for a framework restart.
        if (result.IsSuccessful)
            return;
        failures++;
        var delay = nextDelay;
        nextDelay = delay * 2 > MaxRetryDelay ? MaxRetryDelay : delay * 2;
        nextTryAt = Now + delay;
        var noAnswer = result.GameBackendLoginError is PlayFabError { Error: PlayFabErrorCode.ConnectionError };
        Raise(LoginFailed, new BackendLoginFailure(result.ErrorMessage ?? "", delay, noAnswer, failures));
    }

    private void OnConflict(IAccountLinkConflict conflict)
    {
        if (waitingSince is { } since)
            waited += Now - since;
        waitingSince = null;
    }

    private void OnResolution(IAccountLinkConflictResolutionStatus status)
    {
        if (status.IsCoreRestartRequired)
            restartPending = true;
        waitingSince ??= Now;
    }

    private void OnMaintenance(bool closed)
    {
        if (closed)
            Raise(Maintenance);
    }

    private static void Raise<T>(Action<T>? handlers, T value)
    {
        if (handlers is null)
            return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(value);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"[BackendLoginStep] A listener threw: {e}");
            }
        }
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
                Log.Error($"[BackendLoginStep] A listener threw: {e}");
            }
        }
    }
}
