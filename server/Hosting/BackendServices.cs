using Microsoft.Extensions.Logging;
using Server.Accounts;
using Server.Data;
using Server.Files;
using Server.Functions;
using Server.GameServices;
using Server.Operations;
using Server.Sessions;
using Server.Storage;

namespace Server.Hosting;

/// <summary>The server's parts, wired once at start.</summary>
public sealed class BackendServices : IDisposable
{
    public BackendServices(ServerOptions options, FunctionRegistry functions, ILoggerFactory loggers)
    {
        Options = options;
        Directory.CreateDirectory(options.DataDirectory);
        Store = new SqliteBackendStore(Path.Combine(options.DataDirectory, "backend.sqlite"));
        var time = options.TimeProvider;
        Sessions = new SessionService(Store, time, options.SessionLifetime);
        GameServices = new GameServicesIdentityProvider(Store, time, options.AuthCodeLifetime);
        Accounts = new AccountService(Store, Sessions, GameServices, time, options.TitleId);
        UserData = new UserDataService(Store, time, options);
        Files = new EntityFileService(Store, new CapabilityTokens(time, options.FileTokenLifetime), time, options);
        Functions = functions;
        BuiltInFunctions.Register(functions, Store, options);
        Executor = new FunctionExecutor(Store, functions, time, options, loggers.CreateLogger("Server.Functions"));
        Maintenance = new MaintenanceSwitch(options.MaintenanceErrorCode);
        Throttle = new RequestThrottle(time, options.ThrottleBurst, options.ThrottlePerSecond);
        Logger = loggers.CreateLogger("Server");

        if (options.ContentDirectory != null)
            Store.ReplaceTitleData(TitleDataLoader.Load(options.ContentDirectory));
    }

    public ServerOptions Options { get; }
    public IBackendStore Store { get; }
    public SessionService Sessions { get; }
    public GameServicesIdentityProvider GameServices { get; }
    public AccountService Accounts { get; }
    public UserDataService UserData { get; }
    public EntityFileService Files { get; }
    public FunctionRegistry Functions { get; }
    public FunctionExecutor Executor { get; }
    public MaintenanceSwitch Maintenance { get; }
    public RequestThrottle Throttle { get; }
    public PlayerLocks Locks { get; } = new();
    public ILogger Logger { get; }

    public void Dispose() => Store.Dispose();
}
