/*
 * Boots the framework for one test and takes it down again. The constructor binds an engine, swaps
 * the static service list, starts initialization and runs frames until its callback answers;
 * Dispose stops the framework, then restores the list and releases the engine. Core keeps its
 * configuration, host and service list in static state, so two rigs must not be alive at once.
 */
using System.Text.Json.Nodes;
using Veltrane;
using Veltrane.Advertisements;
using Veltrane.Engine;
using Veltrane.FilteredLoggerConfigurator;
using Veltrane.Serialization.Json;

namespace Framework.Tests.Ads;

using Config = Veltrane.Config;
using Core = Veltrane.Core;

/// <summary>
/// The framework started with the callback host and the ad service over a configuration of the nodes a test gives;
/// <paramref name="types"/> are admitted to the engine's registry first (a test's providers, controllers or a
/// pattern selector of its own), so discovery finds them.
/// </summary>
public sealed class AdsRig : IDisposable
{
    private const string Logger = """
        { "releaseBuildFilterSettings": { "outputType": "Veltrane.FilteredLogger.Output.EngineConsoleOutput", "typeFilter": 7,
          "autogenerateCategories": false }, "customCategories": [], "groupedCategories": [] }
        """;

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the list as it was before
    /// the rig replaced it.
    /// </summary>
    private readonly Func<IEnumerable<Type>> previousTypes = Core.CoreInitializer.ServiceTypes;
    private bool running;

    public AdsRig(string nodes = "", Type[]? types = null, bool withService = true)
    {
        Bound = new BoundEngine();
        Bound.Engine.Types.Register(types ?? []);
        // The nodes are comma-separated JSON members without outer braces; an empty string gives
        // an empty object. A "logger" member among them would be overwritten next.
        var config = JsonNode.Parse("{" + nodes + "}")!.AsObject();
        config["logger"] = JsonNode.Parse(Logger);
        Core.CoreInitializer.UseConfig(new Config(JsonParser.ParseJsonToPropertyTree(config.ToJsonString(), 0, out _)));
        Type[] services = withService
            ? [typeof(ILoggerConfiguratorService), typeof(ICallbackHostService), typeof(AdvertisementsService)]
            : [typeof(ILoggerConfiguratorService), typeof(ICallbackHostService)];
        Core.CoreInitializer.ServiceTypes = () => services;
        bool? started = null;
        Core.Initialize(success => started = success);
        // Initialization reports through a callback that may need frames. If none comes within 100
        // frames, started stays null and Started reads false, just as after a reported failure.
        Bound.Engine.RunUntil(() => started.HasValue, 100);
        running = true;
        Started = started == true;
    }

    public BoundEngine Bound { get; }

    public Runtime.Engine Engine => Bound.Engine;

    public bool Started { get; }

    public AdvertisementsService? Service => Core.GetService<IAdvertisementsService>() as AdvertisementsService;

    public IReadOnlyList<string> Errors => Bound.Log.Errors;

    public void Frames(int count, float dt = 1f / 60f) => Engine.RunFrames(count, dt);

    public void Dispose()
    {
        if (running)
        {
            var stopped = false;
            Core.Deinitialize(() => stopped = true);
            Engine.RunUntil(() => stopped, 100);
            Core.Host = null;
            Core.Config = null;
        }
        Core.CoreInitializer.ServiceTypes = previousTypes;
        Bound.Dispose();
    }
}
