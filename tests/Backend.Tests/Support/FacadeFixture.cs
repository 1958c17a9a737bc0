using System.Text.Json.Nodes;
using Runtime;
using Tarvik.Backend;
using Tarvik.Backend.PlayFab;
using Veltrane;
using Veltrane.Data;
using Veltrane.Diagnostics;
using Veltrane.Engine;
using Veltrane.PlayFab;
using Veltrane.Serialization.Json;
using PlayFabLoginReply = Vendors.PlayFab.LoginResult;

namespace Backend.Tests;

using Core = Veltrane.Core;

/// <summary>
/// One test's world: a bound headless engine, the framework started with the callback host, the data service, fake
/// game services, a PlayFab client host (against a stub handler or a real server) and the backend facade, plus any
/// further services the test names. Frames are pumped while real I/O happens, bounded by real time.
/// </summary>
internal sealed class FacadeFixture : IDisposable
{
    private readonly Func<IEnumerable<Type>> previousServiceTypes;
    private readonly BoundEngine bound;

    /// <param name="server">The backend's address; null answers every request with <see cref="Stub"/>.</param>
    /// <param name="backendConfig">Fields of "BackendClientConfig".</param>
    /// <param name="otherNodes">Further configuration nodes.</param>
    /// <param name="services">Further services to start after the facade.</param>
    public FacadeFixture(Uri? server = null, JsonObject? backendConfig = null, JsonObject? otherNodes = null, params Type[] services)
        : this(new FacadeOptions { Server = server, BackendConfig = backendConfig, OtherNodes = otherNodes, Services = services })
    {
    }

    public FacadeFixture(FacadeOptions options)
    {
        var server = options.Server;
        var backendConfig = options.BackendConfig;
        var otherNodes = options.OtherNodes;
        var services = options.Services;
        bound = options.EngineOptions is { } engineOptions ? new BoundEngine(engineOptions) : new BoundEngine();
        previousServiceTypes = Core.CoreInitializer.ServiceTypes;
        Exceptions.Initialize(null);
        BackendTypes.Register(bound.Engine);
        bound.Engine.Types.Register(options.Types);
        options.BeforeStart?.Invoke(bound);
        Stub = new StubHandler();
        var config = new JsonObject
        {
            [PlayFabSettingsConfigNode.ConfigKey] = new JsonObject
            {
                ["titleId"] = "HALV",
                ["serverAddress"] = (server ?? new Uri("http://stub.invalid/")).ToString(),
                ["requestTimeoutSeconds"] = 20,
            },
            [BackendClientConfig.ConfigKey] = backendConfig ?? new JsonObject { ["serverVersion"] = 1, ["allowCompression"] = true },
        };
        foreach (var (key, node) in otherNodes ?? new JsonObject())
            config[key] = node?.DeepClone();
        Core.CoreInitializer.UseConfig(new Config(JsonParser.ParseJsonToPropertyTree(config.ToJsonString(), 0, out _)));
        StubClientHost.Next = server == null ? Stub : null;
        var host = options.ClientHost ?? (server == null ? typeof(StubClientHost) : typeof(PlayFabClientHost));
        Core.CoreInitializer.ServiceTypes = () => new[] { typeof(ICallbackHostService), typeof(IDataService), options.GameServices, host, typeof(PlayFabBackendService) }.Concat(services);
        bool? started = null;
        Core.Initialize(success => started = success);
        if (started != true)
        {
            var errors = string.Join("\n", Log.Errors);
            // The next test needs the engine slot free.
            Dispose();
            Assert.Fail("The framework did not start: " + errors);
        }
    }

    public Engine Engine => bound.Engine;

    /// <summary>The engine's folder (its persistent root is "persistent" in it).</summary>
    public string Folder => bound.Folder;

    /// <summary>Restarts the framework as the facade does after an account switch: a save of everything, its shut-down, then a new start.</summary>
    public void RestartFramework()
    {
        // As the facade's own restarts do: what the services asked to save is written first.
        SettleSaves();
        bool? saved = null;
        Core.Data!.SaveAllImmediately((bool ok) => saved = ok);
        Pump(() => saved is not null, what: "the save before the restart");
        bool? started = null;
        Core.Deinitialize(() => Core.Initialize(success => started = success));
        Pump(() => started is not null, what: "the framework's restart");
        Assert.True(started, "The framework did not start again: " + string.Join("\n", Log.Errors));
    }

    /// <summary>Lets the saves asked for so far end: frames on the engine clock (their batch windows close), each
    /// followed by the work they sent to a worker.</summary>
    public void SettleSaves(int frames = 30)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(1f / 60f);
            Engine.Tasks.WhenWorkersIdle().GetAwaiter().GetResult();
        }
    }

    /// <summary>Pumps until the framework has restarted by itself (a new facade runs), then until it is up.</summary>
    public PlayFabBackendService AwaitRestart(PlayFabBackendService previous)
    {
        Pump(() => Core.IsInitialized && Core.GetService<PlayFabBackendService>() is { } now && !ReferenceEquals(now, previous), what: "the framework's restart");
        return Backend;
    }

    /// <summary>Runs a task of the main thread to its end, pumping frames.</summary>
    public T Await<T>(Task<T> task, string what, double seconds = 20)
    {
        Pump(() => task.IsCompleted, seconds: seconds, what: what);
        return task.GetAwaiter().GetResult();
    }

    public LogCapture Log => bound.Log;

    public StubHandler Stub { get; }

    public PlayFabBackendService Backend => Core.GetService<PlayFabBackendService>() ?? throw new InvalidOperationException("The facade is not running.");

    public Vendors.PlayFab.PlayFabClient Client => Core.GetService<PlayFabClientHost>()?.Client ?? throw new InvalidOperationException("The client host is not running.");

    /// <summary>Runs frames of <paramref name="dt"/> until the condition holds; fails after <paramref name="seconds"/> of real time.</summary>
    public void Pump(Func<bool> condition, float dt = 0f, double seconds = 10, string? what = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"Not within {seconds} s of real time: {what ?? "the condition"}.");
            Engine.Frame(dt);
            if (!condition())
                Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Forces a refresh of the given data and runs frames until its reply has been handed out, then a few more for
    /// what follows from it (the force flag clears when the request is sent, not when it is answered).
    /// </summary>
    public void ForceRefresh(params string[] flags)
    {
        var answered = false;
        void Answered(PropertyTree _) => answered = true;
        Backend.IntervalDataReceived += Answered;
        try
        {
            Backend.IntervalDataForcedFlags.AddRange(flags);
            Backend.IntervalDataForceRequest = true;
            Pump(() => answered, dt: 1f / 60f, seconds: 30, what: "the forced refresh's reply");
        }
        finally
        {
            Backend.IntervalDataReceived -= Answered;
        }
        Settle(20);
    }

    /// <summary>Runs frames until the stub holds <paramref name="count"/> unanswered requests.</summary>
    public IReadOnlyList<StubRequest> AwaitHeld(int count)
    {
        Pump(() => Stub.Held.Count >= count, what: $"{count} held requests (held: {string.Join(", ", Stub.Held.Select(r => r.FunctionName ?? r.Path))})");
        return Stub.Held;
    }

    /// <summary>Lets what the stub answered reach the main thread: a few frames after the replies were taken.</summary>
    public void Settle(int frames = 5)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(0f);
            Thread.Sleep(2);
        }
    }

    /// <summary>Logs in with a new device (or the one given) through the host's client, asking for what the game asks.</summary>
    public PlayFabLoginReply DeviceLogin(string? deviceId = null)
    {
        PlayFabLoginReply? reply = null;
        Vendors.PlayFab.PlayFabError? error = null;
        Client.LoginWithAndroidDeviceID(new Vendors.PlayFab.LoginWithAndroidDeviceIDRequest
        {
            AndroidDeviceId = deviceId ?? "device-" + Guid.NewGuid().ToString("N"),
            CreateAccount = true,
            InfoRequestParameters = new Vendors.PlayFab.GetPlayerCombinedInfoRequestParams
            {
                GetUserAccountInfo = true,
                GetPlayerProfile = true,
                ProfileConstraints = new Vendors.PlayFab.PlayerProfileViewConstraints { ShowDisplayName = true, ShowTags = true },
                GetTitleData = true,
            },
        }, r => reply = r, e => error = e);
        Pump(() => reply != null || error != null, what: "the device login");
        Assert.True(error == null, error?.GenerateErrorReport());
        return reply!;
    }

    /// <summary>Runs the end of a login with the given reply (a plain one when null), through the real application start.</summary>
    public PlayFabBackendService.LoginCompletion CompleteLogin(PlayFabLoginReply? reply = null, Action<bool, string>? callback = null)
    {
        var login = new LoginResult { IsSuccessful = true, PlayFabLoginResult = reply ?? new PlayFabLoginReply { PlayFabId = "0000000000000001" } };
        var completion = Backend.CompleteLoginAsync(login, callback);
        Pump(() => completion.IsCompleted, what: "the login's completion");
        return completion.Result;
    }

    /// <summary>A ready facade over the stub: the application start answered with <paramref name="startReply"/>.</summary>
    public void MakeReady(string startReply = "{}")
    {
        var previous = Stub.AutoReply;
        Stub.AutoReply = r => r.FunctionName == PlayFabBackendService.ApplicationStartFunction ? StubReply.Function(r.FunctionName, true, startReply) : previous?.Invoke(r);
        Assert.True(CompleteLogin().Result.IsSuccessful, "The application start failed: " + string.Join("\n", Log.Errors));
        Stub.AutoReply = previous;
    }

    public void Dispose()
    {
        // A save still under way would land in the next test's engine, which the framework is bound to by then.
        if (Core.IsInitialized)
            SettleSaves(10);
        var stopped = false;
        Core.Deinitialize(() => stopped = true);
        Engine.RunUntil(() => stopped, maxFrames: 100, dt: 0f);
        Core.CoreInitializer.ServiceTypes = previousServiceTypes;
        StubClientHost.Next = null;
        Core.Data = null;
        Core.Host = null;
        Exceptions.Initialize(null);
        bound.Dispose();
    }
}
