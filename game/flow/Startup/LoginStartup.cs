using Runtime.Scenes;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems.Loader;
using Veltrane;

namespace Project.Startup;

/// <summary>
/// Runs the start-up's login steps — game-services sign-in, then the backend login — on the loader queue at every
/// start of the framework, so after a restart (an account switch or merge) the new facade logs in again. The steps
/// of a framework that is shutting down are abandoned. Create one for the application's life; dispose it to stop.
/// </summary>
public sealed class LoginStartup : IDisposable
{
    private GameObject? root;
    private readonly Func<IEventBus, IEnumerable<LoaderStep>>? stepsBeforeLogin;

    /// <param name="stepsBeforeLogin">Makes, at every start, steps of the host's own that run just before the two
    /// logins; the start waits for them as it waits for the login.</param>
    public LoginStartup(Func<IEventBus, IEnumerable<LoaderStep>>? stepsBeforeLogin = null)
    {
        this.stepsBeforeLogin = stepsBeforeLogin;
        Core.InitializationSucceeded += Begin;
        Core.WillDeinitialize += Abandon;
    }

    /// <summary>The login and its application start succeeded (with the player id).</summary>
    public event Action<string?>? LoggedIn;

    /// <summary>A login failed; another is tried later.</summary>
    public event Action<BackendLoginFailure>? LoginFailed;

    /// <summary>The backend is closed for maintenance.</summary>
    public event Action? Maintenance;

    /// <summary>A login fell due while the device reports no connection; it goes out once there is one.</summary>
    public event Action? WaitingForConnection;

    /// <summary>The steps of the running framework; null before its start and after its shut-down.</summary>
    public GameServicesLoginStep? GameServicesStep { get; private set; }

    public BackendLoginStep? BackendStep { get; private set; }

    /// <summary>How many framework starts the steps ran for.</summary>
    public int Starts { get; private set; }

    public void Dispose()
    {
        Core.InitializationSucceeded -= Begin;
        Core.WillDeinitialize -= Abandon;
        Abandon();
    }

    private void Begin()
    {
        Abandon();
        Starts++;
        var runner = new GameObject("LoginStartup");
        runner.KeepAcrossLoads();
        runner.AddComponent<DIContainer>();
        runner.AddComponent<EventBus>();
        var cascade = runner.AddComponent<LoginStartupCascade>();
        cascade.Startup = this;
        root = runner;
        // The login's wait is the menu's head start: its character's models decode meanwhile.
        _ = MenuCharacterLoading.Prefetch();
    }

    /// <summary>The host's steps for this start, on the runner's bus; none unless it gave a maker.</summary>
    internal IEnumerable<LoaderStep> MakeStepsBeforeLogin(IEventBus eventBus) => stepsBeforeLogin?.Invoke(eventBus) ?? [];

    /// <summary>Makes the two steps on the runner's bus, forwarding what the backend step reports.</summary>
    internal (GameServicesLoginStep, BackendLoginStep) MakeSteps(IEventBus eventBus)
    {
        var gameServices = new GameServicesLoginStep(eventBus);
        var backend = new BackendLoginStep(eventBus);
        backend.LoggedIn += id => LoggedIn?.Invoke(id);
        backend.LoginFailed += failure => LoginFailed?.Invoke(failure);
        backend.Maintenance += () => Maintenance?.Invoke();
        backend.WaitingForConnection += () => WaitingForConnection?.Invoke();
        GameServicesStep = gameServices;
        BackendStep = backend;
        return (gameServices, backend);
    }

    private void Abandon()
    {
        GameServicesStep?.Abandon();
        BackendStep?.Abandon();
        GameServicesStep = null;
        BackendStep = null;
        if (root is { IsAlive: true })
            GameObject.Destroy(root);
        root = null;
    }
}
