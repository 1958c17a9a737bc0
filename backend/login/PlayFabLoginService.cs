/*
 * Builds the login controllers from configuration, picks one and logs in with it. Initialize fills
 * loginControllers and has to run before a controller can be found by key. LogInAsync without a
 * key waits for the local data container, lets GetActiveLoginController choose from the saved
 * flags, and passes the choice to the overload that does the work. That overload makes the
 * controller current, awaits its log-in, stores the outcome and then raises LoginSucceeded or
 * LoginFailed. IsLoggingIn and LoginResult are read from the current controller, while IsLoggedIn
 * and LastLoginResult are kept here.
 */
using Veltrane.Data;
using Veltrane.Engine;
using Veltrane.GameBackend;
using Veltrane.PlayFab.Configuration;
using Veltrane.Utility;
using Vendors.PlayFab;
using PlayFabLoginReply = Vendors.PlayFab.LoginResult;

namespace Veltrane.PlayFab;

/// <summary>
/// The log-in to PlayFab: the controllers of the "playFabAuth" node, the choice of the one to log in with from the
/// flags of the local data container, one log-in at a time, links, unlinks and merges. Linking and merging are in
/// the other part of the class.
/// </summary>
[RequiredServices(typeof(ICallbackHostService), typeof(IDataService))]
public partial class PlayFabLoginService : CoreService, IGameBackendLoginService
{
    /// <summary>
    /// Key under which the one-time try of the default controller is saved. Changing it would make
    /// existing installs try the default controller once more.
    /// </summary>
    public const string DefaultOneTimeCheckPropertyKey = "PlayFabLoginController_DefaultOneTimeCheck";

    /// <summary>
    /// Also holds the anonymous controller, under its own key. Keys compare ordinally, so "main"
    /// and "Main" are two controllers.
    /// </summary>
    private readonly Dictionary<string, PlayFabLoginController> loginControllers = new(StringComparer.Ordinal);
    private PlayFabLoginConfigNode configNode = new();
    private PlayFabLoginController? anonymousLoginController;
    /// <summary>
    /// Stays set after its log-in ends, successful or not, so that LoginResult can still read the
    /// reply from it.
    /// </summary>
    private PlayFabLoginController? currentLoginController;
    private SmartProperty<bool>? isDefaultContainerOneTimeCheckedProperty;

    /// <summary>
    /// When false, the one-time try of the default controller is skipped, and a player without a
    /// usable linked controller goes straight to the anonymous one.
    /// </summary>
    public bool UseDefaultControllerBeforeAnonymous { get; set; } = true;

    /// <summary>
    /// Null when the anonymous controller could not be made, even if its definition has a key.
    /// Controllers compare their name with this key after a log-in to tell whether the device still
    /// needs linking.
    /// </summary>
    public string? AnonymousLoginControllerKey => anonymousLoginController is null ? null : configNode.anonymousLoginControllerDefinition?.key;

    public string? DefaultLoginControllerKey => configNode.defaultLoginControllerKey;

    public string? CurrentLoginControllerKey { get; private set; }

    /// <summary>
    /// Also set by refused requests, so it can hold a refusal while another log-in is still
    /// running; that log-in overwrites it when it ends.
    /// </summary>
    public ILoginResult? LastLoginResult { get; private set; }

    public bool IsLoggedIn { get; private set; }

    public bool IsLoggingIn => currentLoginController?.IsLoggingIn ?? false;

    /// <summary>
    /// Covers the whole service and is set and cleared only by LinkAccount. A link started directly
    /// on a controller does not show here.
    /// </summary>
    public bool IsLinking { get; private set; }

    public event Action<ILoginResult>? LoginSucceeded;

    public event Action<ILoginResult>? LoginFailed;

    public PlayFabLoginConfigNode ConfigNode => configNode;

    public PlayFabLoginController? AnonymousLoginController => anonymousLoginController;

    public PlayFabLoginController? CurrentLoginController => currentLoginController;

    /// <summary>The controllers by key.</summary>
    public IReadOnlyDictionary<string, PlayFabLoginController> LoginControllers => loginControllers;

    /// <summary>The PlayFab login reply held by the current controller, or null.</summary>
    public PlayFabLoginReply? LoginResult => currentLoginController?.LoginResult;

    /// <summary>The entity of that reply (its token's entity), or null.</summary>
    public EntityKey? EntityKey => LoginResult?.EntityToken?.Entity;

    protected override void Initialize()
    {
        // A missing node falls back to an empty one, so later reads of configNode need no null
        // check.
        configNode = Core.Config?.GetDeserializedPropertyTree<PlayFabLoginConfigNode>(PlayFabLoginConfigNode.ConfigKey) ?? new PlayFabLoginConfigNode();
        if (configNode.anonymousLoginControllerDefinition is not { } anonymous)
        {
            Log.ErrorFormat("Anonymous login controller is undefined, but it is required that it's defined. It can be defined in '{0}'.", nameof(PlayFabLoginConfigNode));
            return;
        }
        // If this fails, the field stays null but the other controllers are still made. Only a
        // missing anonymous definition stops the setup before any controller is registered.
        anonymousLoginController = MakeController(anonymous);
        foreach (var definition in configNode.loginControllersDefinitions ?? [])
        {
            if (definition is not null)
                MakeController(definition);
        }
    }

    // Controllers and the login state stay: a restart makes a new service.
    protected override void Deinitialize()
    {
    }

    /// <summary>The controller to log in with, chosen once the local data container has loaded.</summary>
    public async Task<(string? Key, PlayFabLoginController? Controller)> GetActiveLoginController()
    {
        // The linked flags live in the local container. Read before it has loaded, they could look
        // unset, and a returning player could be sent to the wrong controller.
        await LocalContainerInitialized();
        foreach (var definition in configNode.loginControllersDefinitions ?? [])
        {
            // Configuration order is the priority: the first controller that is both linked and
            // available wins. A linked one that is unavailable now is passed over, not unlinked.
            if (definition is not null && loginControllers.TryGetValue(definition.key, out var linked) && linked.IsLinked && linked.IsAvailableToUse)
                return (definition.key, linked);
        }
        if (anonymousLoginController is { IsLinked: true })
            return (AnonymousLoginControllerKey, anonymousLoginController);
        // The default controller gets a single try, and only when nothing usable is linked. On a
        // fresh install with the default available, the first call returns the default and sets
        // the flag; if that log-in fails, the next call finds the flag set and returns the
        // anonymous controller. Without the data service the flag property is null, the pattern
        // does not match, and the anonymous controller is used.
        if (UseDefaultControllerBeforeAnonymous && DefaultLoginControllerKey is { } defaultKey && loginControllers.TryGetValue(defaultKey, out var defaultController)
            && !defaultController.IsLinked && defaultController.IsAvailableToUse && DefaultOneTimeChecked is { Value: false } checkedOnce)
        {
            // The try is used up by the choice itself, before the log-in's outcome is known.
            // Calling this method just to look at the choice therefore changes what the next call
            // returns.
            checkedOnce.Value = true;
            Core.Data?.SaveProperty(DefaultOneTimeCheckPropertyKey);
            return (defaultKey, defaultController);
        }
        return (AnonymousLoginControllerKey, anonymousLoginController);
    }

    public async Task<ILoginResult> LogInAsync()
    {
        var (key, controller) = await GetActiveLoginController();
        if (controller is null)
            return Refuse(new LoginResult { ErrorMessage = "No login controller is defined: define the anonymous one in 'PlayFabLoginConfigNode'." });
        // The key is non-null whenever the controller is, since a controller is registered under
        // its key when it is made.
        return await LogInAsync(key!, controller);
    }

    public Task<ILoginResult> LogInAsync(string? loginControllerKey)
    {
        if (loginControllerKey is not null && loginControllers.TryGetValue(loginControllerKey, out var controller))
            return LogInAsync(loginControllerKey, controller);
        return Task.FromResult(Refuse(new LoginResult { ErrorMessage = NotFound(loginControllerKey) }));
    }

    /// <summary>Logs in with that controller; a request for another controller while one logs in is refused.</summary>
    public async Task<ILoginResult> LogInAsync(string controllerKey, PlayFabLoginController playFabLoginController)
    {
        if (currentLoginController is { IsLoggingIn: true } running)
        {
            // The controller hands back its running log-in, so both callers get the same result.
            // Storing it and raising the events is left to the first call, so listeners hear of it
            // once.
            if (ReferenceEquals(running, playFabLoginController))
                return await playFabLoginController.Login();
            return Refuse(new LoginResult
            {
                ErrorMessage = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "PlayFab Login Service. Failing login request for '{0}' because login is already in progress using different login controller: '{1}'",
                    playFabLoginController.LoginIdentityProvider, running.GetType().FullName),
            });
        }
        // Set before the log-in starts, so that a request arriving meanwhile finds this controller
        // logging in.
        currentLoginController = playFabLoginController;
        CurrentLoginControllerKey = controllerKey;
        var result = await playFabLoginController.Login();
        LastLoginResult = result;
        // A failed log-in clears the flag even if an earlier one had succeeded.
        IsLoggedIn = result.IsSuccessful;
        var handlers = result.IsSuccessful ? LoginSucceeded : LoginFailed;
        if (handlers is not null)
        {
            // Handlers are called one by one so that a throwing listener neither stops the ones
            // after it nor turns the finished log-in into an exception for the caller.
            foreach (var handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<ILoginResult>)handler)(result);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error($"[PlayFabLoginService] A listener of the login's outcome threw: {e}");
                }
            }
        }
        return result;
    }

    public bool IsLinked(string? loginControllerKey)
        => loginControllerKey is not null && loginControllers.TryGetValue(loginControllerKey, out var controller) && controller.IsLinked;

    /// <summary>
    /// False has two meanings: no controller has that key, or the flag could not be saved.
    /// </summary>
    public async Task<bool> SetLinkedState(string? loginControllerKey, bool linkedState)
        => loginControllerKey is not null && loginControllers.TryGetValue(loginControllerKey, out var controller) && await controller.SetLinkedState(linkedState);

    /// <summary>
    /// Only a property that was found is cached; while the data service is absent, each read tries
    /// again.
    /// </summary>
    private SmartProperty<bool>? DefaultOneTimeChecked => isDefaultContainerOneTimeCheckedProperty ??=
        Core.Data is { } data ? data.GetProperty(DefaultOneTimeCheckPropertyKey, false, data.DefaultLocalContainerKey) : null;

    /// <summary>
    /// Records the refusal as the last result but leaves IsLoggedIn alone and raises no event.
    /// </summary>
    private ILoginResult Refuse(LoginResult result)
    {
        LastLoginResult = result;
        return result;
    }

    private static string NotFound(string? key) => "Login controller '" + key + "' not found.";

    /// <summary>Completes once the default local container has finished loading (at once when it has).</summary>
    private static Task LocalContainerInitialized()
    {
        // With no data service or no default container there is nothing to wait for, so the choice
        // goes on and flags that cannot be read count as not linked.
        if (Core.Data is not { } data || data.DefaultLocalContainerKey is not { } key || data.IsContainerInitialized(key))
            return Task.CompletedTask;
        var done = new TaskCompletionSource();
        void OnInitialized(string container)
        {
            // The event reports other containers too, so only the default one's key ends the wait.
            // The handler then removes itself, so it does not stay attached to the data service.
            if (container != key)
                return;
            data.ContainerInitializationSucceeded -= OnInitialized;
            done.TrySetResult();
        }
        data.ContainerInitializationSucceeded += OnInitialized;
        return done.Task;
    }

    /// <summary>
    /// Returns null after logging when the type is unknown, unsuitable or cannot be constructed, so
    /// one bad definition does not keep the others from being registered.
    /// </summary>
    private PlayFabLoginController? MakeController(PlayFabLoginControllerDefinition definition)
    {
        var type = ReflectionUtility.GetTypeIncludingFormerNames(definition.type);
        if (type is null)
        {
            Log.ErrorFormat("Unable to find type '{0}' for login controller '{1}'.", definition.type, definition.key);
            return null;
        }
        if (!typeof(PlayFabLoginController).IsAssignableFrom(type) || type.IsAbstract)
        {
            Log.Error($"[PlayFabLoginService] Type '{definition.type}' of login controller '{definition.key}' is not a login controller (a class deriving {nameof(PlayFabLoginController)}); it is not registered.");
            return null;
        }
        PlayFabLoginController? controller;
        try
        {
            controller = ReflectionUtility.CreateInstance(type, configNode.LoginCombinedInfoRequestParams, definition.loginToAuthenticationService, definition.key) as PlayFabLoginController;
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException or ArgumentException)
        {
            // GetBaseException gets past the reflection wrapper, so the log shows what the
            // constructor itself threw.
            Log.Error($"[PlayFabLoginService] Login controller '{definition.key}' of type '{definition.type}' could not be made: it needs a constructor (GetPlayerCombinedInfoRequestParams, bool, string). {e.GetBaseException().Message}");
            return null;
        }
        if (controller is null)
            return null;
        // A repeated key replaces the earlier entry. If it repeats the anonymous key,
        // anonymousLoginController still refers to the first instance.
        loginControllers[definition.key] = controller;
        return controller;
    }
}
