/*
 * Gets the provider and initializes it within one synchronous PerformStep, which
 * LoginStartupCascade queues ahead of the fly-in canvas and both logins; a missing resource is
 * only logged, and the step still reports ready.
 */
using Tarvik.EventBus;
using Tarvik.Systems.Loader;
using UI.Sprites;

namespace Project.Startup;

/// <summary>The start-up step that makes the live sprites provider from its resource; ready at once.</summary>
public sealed class InitializeSpriteProviderLoaderStep(IEventBus eventBus) : LoaderStep(eventBus)
{
    public const string DescriptionKey = "loadingWindows";

    public override bool IsReady() => true;

    public override float GetProgress() => 1f;

    public override string GetDescription() => DescriptionKey;

    public override void PerformStep()
    {
        var provider = SpritesProvider.FromResource();
        if (provider is null)
        {
            Runtime.Engine.Current.Log.Error($"[{nameof(InitializeSpriteProviderLoaderStep)}] The resource \"{SpritesProvider.ResourcePath}\" is missing.");
            return;
        }
        // Reached only with a provider in hand, since the null case has returned above.
        provider.Initialize();
    }
}
