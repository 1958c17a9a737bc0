using System.Runtime.ExceptionServices;
using Microsoft.Extensions.Logging;
using Server.Accounts;
using Server.Data;
using Server.Features;
using Server.Files;
using Server.Functions;
using Server.GameServices;
using Server.Operations;
using Server.PubSub;
using Server.Sessions;
using Server.Storage;

namespace Server.Hosting;

/// <summary>The server's parts, wired once at start. Every check here that can fail throws <see cref="ServerStartupException"/>.</summary>
public sealed class BackendServices : IDisposable
{
    /// <param name="functions">Functions registered beside the modules' (tests, benchmarks); usually empty.</param>
    /// <param name="modules">The feature modules; <see cref="ServerModules.All"/> when null.</param>
    public BackendServices(ServerOptions options, FunctionRegistry functions, ILoggerFactory loggers, IReadOnlyList<IServerModule>? modules = null)
        : this(options, functions, loggers, Begin(options, functions, modules))
    {
        Finish();
    }

    /// <summary>The modules registered and the title data being read and checked on a worker: the host builds the web
    /// host and maps its routes meanwhile, then makes the parts with it and calls <see cref="Finish"/>.</summary>
    internal sealed record Start(ModuleCatalog Modules, Task<Dictionary<string, string>>? TitleData)
    {
        /// <summary>A start given up before the parts were made: the read's failure is observed, not raised.</summary>
        public void Forget() => BackendServices.Forget(TitleData);
    }

    internal static Start Begin(ServerOptions options, FunctionRegistry functions, IReadOnlyList<IServerModule>? modules)
    {
        ModuleCatalog catalog;
        try
        {
            catalog = ModuleCatalog.Build(modules ?? ServerModules.All, functions, options);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            throw new ServerStartupException($"A feature module cannot be registered: {e.Message}", e);
        }
        // The server's own title data, checked as the modules' is.
        catalog.AddTitleDataRule(new TitleDataRule("Server", UserDataLimits.TitleDataKey, UserDataLimits.Check));
        // Reading and checking the title data is most of the start: it runs while the database opens and the parts
        // are made. Its outcome is taken where it was read before, so a failure is reported as before: a database
        // that cannot open first.
        var titleData = options.ContentDirectory is { } content
            ? Task.Run(() => LoadTitleData(content, catalog, options.AdjustTitleData))
            : null;
        return new Start(catalog, titleData);
    }

    /// <summary>Opens the database and makes the parts; the title data is taken by <see cref="Finish"/>.</summary>
    internal BackendServices(ServerOptions options, FunctionRegistry functions, ILoggerFactory loggers, Start start)
    {
        Options = options;
        Modules = start.Modules;
        titleData = start.TitleData;
        try
        {
            Directory.CreateDirectory(options.DataDirectory);
            Store = options.Database == null
                ? new SqliteBackendStore(Path.Combine(options.DataDirectory, "backend.sqlite"), Modules.Migrations)
                : new PostgresBackendStore(options.Database, Modules.Migrations);
        }
        catch
        {
            start.Forget();
            throw;
        }
        try
        {
            var time = options.TimeProvider;
            TitleData = new SharedTitleData(Store, time, options.SharedStateCacheLifetime);
            Sessions = new SessionService(Store, time, options.SessionLifetime);
            GameServices = new GameServicesIdentityProvider(Store, time, options.AuthCodeLifetime);
            Accounts = new AccountService(Store, Sessions, GameServices, TitleData, time, options, Modules);
            UserData = new UserDataService(Store, TitleData, time, options);
            Files = new EntityFileService(Store, new DownloadAddresses(Store, time, options.FileTokenLifetime), time, options);
            Maintenance = new MaintenanceSwitch(Store, time, options.SharedStateCacheLifetime, options.MaintenanceErrorCode, sharedDatabase: options.Database != null);
            var maintenance = Maintenance;
            var functionLogger = loggers.CreateLogger("Server.Functions");
            CallLog = new FunctionCallLog(Store, options.CallLogInterval, functionLogger);
            var pubSubLogger = loggers.CreateLogger("Server.PubSub");
            PubSub = new PubSubHub(Store, time, pubSubLogger,
                options.Database == null ? null : new PostgresNotifications(options.Database, PubSubHub.Channel, pubSubLogger));
            Executor = new FunctionExecutor(Store, functions, TitleData, time, options, CallLog, functionLogger, () => maintenance.Code != null, PubSub);
            Throttle = new RequestThrottle(time, options.ThrottleBurst, options.ThrottlePerSecond,
                options.SessionThrottleBurst ?? Math.Max(1, options.ThrottleBurst / 8), options.SessionThrottlePerSecond ?? Math.Max(1, options.ThrottlePerSecond / 8));
            Locks = new PlayerLocks(Store);
            LargeReplies = new PlayerSlots(options.MaxLargeRepliesPerPlayer);
            Downloads = new PlayerSlots(options.MaxDownloadsPerPlayer);
            Logger = loggers.CreateLogger("Server");
        }
        catch
        {
            start.Forget();
            Close();
            throw;
        }
    }

    private Task<Dictionary<string, string>>? titleData;

    /// <summary>Takes the checked title data into the database and starts the sweeps; a failed read or check closes
    /// the parts and is thrown.</summary>
    internal void Finish()
    {
        try
        {
            if (titleData != null)
                TitleData.Replace(titleData.GetAwaiter().GetResult());
            titleData = null;
            Sweeper = new Sweeper(Store, TitleData, Options.TimeProvider, Options.SweepInterval, Options.CallLogRetention, Modules.Sweeps, Logger);
        }
        catch
        {
            Close();
            throw;
        }
    }

    /// <summary>
    /// Closes the parts of a start that failed between <see cref="Begin"/> and <see cref="Finish"/> (a route that could
    /// not be mapped). A failed title-data read or check is what the start reports then, as when it came first.
    /// </summary>
    internal void Abandon()
    {
        try
        {
            titleData?.GetAwaiter().GetResult();
        }
        finally
        {
            Close();
        }
    }

    public ServerOptions Options { get; }
    public ModuleCatalog Modules { get; }
    public IBackendStore Store { get; }
    public SharedTitleData TitleData { get; }
    public SessionService Sessions { get; }
    public GameServicesIdentityProvider GameServices { get; }
    public AccountService Accounts { get; }
    public UserDataService UserData { get; }
    public EntityFileService Files { get; }
    public FunctionRegistry Functions => Modules.Functions;
    public FunctionExecutor Executor { get; }
    public FunctionCallLog CallLog { get; }
    public MaintenanceSwitch Maintenance { get; }
    public RequestThrottle Throttle { get; }
    public PlayerLocks Locks { get; }

    /// <summary>Replies of a player's whole user data in flight, per player.</summary>
    public PlayerSlots LargeReplies { get; }

    /// <summary>Entity file downloads running, per player.</summary>
    public PlayerSlots Downloads { get; }

    /// <summary>Removes, on a timer, what has outlived its time.</summary>
    public Sweeper Sweeper { get; private set; } = null!;

    /// <summary>The live groups of the pub-sub socket.</summary>
    public PubSubHub PubSub { get; } = null!;
    public ILogger Logger { get; }

    /// <summary>Writes the call log's last entries, then closes the database.</summary>
    public void Dispose() => Close();

    // Also for a start that failed part way: what was not made yet is null.
    private void Close()
    {
        Sweeper?.Dispose();
        PubSub?.Dispose();
        CallLog?.Dispose();
        Store.Dispose();
    }

    /// <summary>The shipped title data, with every key a module reads checked.</summary>
    /// <summary>A title-data read whose outcome is no longer wanted (the start failed before it): its failure is observed, not raised.</summary>
    private static void Forget(Task? read) =>
        read?.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);

    private static Dictionary<string, string> LoadTitleData(string contentDirectory, ModuleCatalog modules, Action<Dictionary<string, string>>? adjust)
    {
        Dictionary<string, string> data;
        Dictionary<string, string> origins;
        try
        {
            (data, origins) = TitleDataLoader.LoadWithOrigins(contentDirectory);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new ServerStartupException(e.Message, e);
        }
        adjust?.Invoke(data);
        // Each check reads its own key (most of the server's start): they run side by side, and the first failure in
        // the rules' order is the one reported, as when they ran one after another.
        var rules = modules.TitleDataRules;
        var outcomes = new (string? Error, ExceptionDispatchInfo? Fault)[rules.Count];
        Parallel.For(0, rules.Count, i =>
        {
            try
            {
                outcomes[i].Error = rules[i].Check(data.GetValueOrDefault(rules[i].Key));
            }
            catch (Exception e)
            {
                outcomes[i].Fault = ExceptionDispatchInfo.Capture(e);
            }
        });
        for (var i = 0; i < rules.Count; i++)
        {
            var rule = rules[i];
            outcomes[i].Fault?.Throw();
            if (outcomes[i].Error is { } error)
            {
                var where = origins.TryGetValue(rule.Key, out var file) ? $"in '{file}'" : $"(absent from '{Path.Combine(contentDirectory, "title-data")}')";
                throw new ServerStartupException($"Title data key '{rule.Key}' {where} is not valid for module '{rule.Module}': {error}");
            }
        }
        foreach (var rule in modules.TitleDataRules)
        {
            if (rule.CrossCheck?.Invoke(data.GetValueOrDefault(rule.Key), k => data.GetValueOrDefault(k)) is { } error)
            {
                var where = origins.TryGetValue(rule.Key, out var file) ? $"in '{file}'" : $"(absent from '{Path.Combine(contentDirectory, "title-data")}')";
                throw new ServerStartupException($"Title data key '{rule.Key}' {where} does not fit {string.Join(", ", rule.Others ?? [])} for module '{rule.Module}': {error}");
            }
        }
        return data;
    }
}
