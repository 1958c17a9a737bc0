using Game.Debug;
using Tarvik.EventBus;
using Tarvik.Systems.Loader;

namespace Project.Startup;

/// <summary>The start-up step after the login: the debug options are made and registered with the panel, which is
/// switched on when the debug mode is on; ready at once.</summary>
public sealed class InitializeDebugPanelLoaderStep(IEventBus eventBus) : LoaderStep(eventBus)
{
    public const string DescriptionKey = "loadingWindows";

    public override bool IsReady() => true;

    public override float GetProgress() => 1f;

    public override string GetDescription() => DescriptionKey;

    public override void PerformStep()
    {
        DebugOptions.Ensure();
        if (DebugMode.IsOn)
            Vendors.DebugPanel.DebugPanel.Initialize();
    }
}
