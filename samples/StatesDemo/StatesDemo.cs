using Runtime;
using Veltrane;
using Veltrane.Platform;
using Veltrane.States;

namespace Halvessa;

/// <summary>
/// --states-demo: the framework's state machine starts in a boot state that shows the game's loading window with
/// its progress for <see cref="BootFrames"/> frames, then switches to an empty main state that only shows its name.
/// </summary>
public static class StatesDemo
{
    public const int BootFrames = 90;

    /// <summary>Admits the demo's types and gives the configuration its "states" node (and a "UI" node when it has none) before the facade starts.</summary>
    public static void Configure(Engine engine)
    {
        engine.Types.Register([typeof(BootState), typeof(MainState), typeof(BootLoadingWindow), typeof(MainStateWindow)]);
        EngineBinding.UseEngine(engine);
        Core.CoreInitializer.InitializeLocalConfig();
        var config = Core.Config ?? throw new InvalidOperationException("The packed configuration did not load.");
        var json = $$"""
            {
              "states": {
                "initialState": "boot",
                "states": [
                  { "type": "{{typeof(BootState).FullName}}", "identifier": "boot" },
                  { "type": "{{typeof(MainState).FullName}}", "identifier": "main", "showLoadingWindow": false }
                ]
              },
              "UI": {
                "mainCanvas": { "referenceResolutionWidth": 1280, "referenceResolutionHeight": 720 },
                "predefinedWindowsConfiguration": { "preloadedWindowsTemplatesPaths":
                  [ "UI/PredefinedWindows/ActivityWindow", "Windows/BootLoadingWindow", "UI/PredefinedWindows/MessageDialog" ] }
              }
            }
            """;
        var nodes = Veltrane.Serialization.Json.JsonParser.ParseJsonToPropertyTree(json, 0, out _);
        // The demo's states replace the game's; a "UI" node of the configuration is kept.
        config.RemovePropertyTree(StatesConfigNode.ConfigKey);
        foreach (var key in new[] { StatesConfigNode.ConfigKey, Veltrane.UI.Configuration.UIConfigNode.ConfigKey })
            if (config.GetPropertyTree(key) is null && nodes.GetPropertyTree(key) is { } node)
                config.AddPropertyTree(key, node);
    }
}
