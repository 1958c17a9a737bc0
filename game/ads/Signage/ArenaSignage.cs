using Project;
using Project.Services;
using Tarvik.EventBus;
using Tarvik.Systems.Loader;
using Vendors.Signage;
using Veltrane;

namespace Ads.Signage;

/// <summary>What the menu and the match do with the loaded arena's billboards: find them after the load, refresh them on entry.</summary>
public static class ArenaSignage
{
    /// <summary>After an arena scene's load: keeps its controller in the holder and builds its billboards for the arena.</summary>
    public static void Attach(LoadedArenaDataHolder? holder)
    {
        if (holder is null)
            return;
        var scene = holder.Arena is { IsAlive: true } arena ? arena.Scene : Runtime.Engine.Current.Scenes.ActiveScene;
        var controller = SignageService.FindSignageControllerInScene(scene);
        if (controller is not null && !ReferenceEquals(controller, holder.SignageController))
        {
            holder.SignageController = controller;
            controller.Initialize(holder.ArenaData?.ArenaId ?? "");
        }
        // The arena's camera is the main camera now: the network watches through it. On a first launch the camera
        // comes after the arena's first load, so a later entry with the same billboards starts the network.
        if (controller is not null && MainCameraController.Instance?.Camera is { } camera)
            SignageSdk.Initialize(camera, SignageStandIn.Options());
    }

    /// <summary>On entering the menu or a match: "Initial" until the first refresh, then the state's own transition and tags; then the batches go out.</summary>
    public static void Refresh(LoadedArenaDataHolder? holder, bool gameplay)
    {
        var service = Core.GetService<SignageService>();
        if (holder?.SignageController is SignageStateController { IsAlive: true } controller && service?.Config is { } config)
        {
            var transition = !controller.IsReady() ? SignageDefines.InitialTransition : gameplay ? SignageDefines.GameplayTransition : SignageDefines.MenuTransition;
            controller.RefreshState(transition, gameplay ? config.gameplayTags : config.menuTags);
        }
        service?.SendBatchedAnalyticsData();
    }
}

/// <summary>The stand-in network's mix, from the node "SignageStandInConfig" when there is one.</summary>
[Runtime.Content.RegisteredType]
[Serializable]
public class SignageStandInConfig : ConfigNode
{
    public const string ConfigKey = "SignageStandInConfig";

    public float secondsPerImpression = 10f;
    public float maxDistance = 60f;
    public int seed = 1;

    public override string Key => ConfigKey;
}

internal static class SignageStandIn
{
    public static SignageSdkOptions Options()
    {
        var node = Core.Config?.GetDeserializedPropertyTree<SignageStandInConfig>(SignageStandInConfig.ConfigKey) ?? new SignageStandInConfig();
        return new SignageSdkOptions { SecondsPerImpression = node.secondsPerImpression, MaxDistance = node.maxDistance, Seed = node.seed };
    }
}

/// <summary>The start-up step that starts the billboard network with the main camera and the billboards' tap handling; ready at once.</summary>
public sealed class InitializeSignageLoaderStep(IEventBus eventBus) : LoaderStep(eventBus)
{
    public const string DescriptionKey = "loadingMap";

    public override bool IsReady() => true;

    public override float GetProgress() => 1f;

    public override string GetDescription() => DescriptionKey;

    public override void PerformStep()
    {
        // The main camera exists once the arena's scene is up; without it the first arena's load starts the network.
        if (MainCameraController.Instance?.Camera is { } camera)
            SignageSdk.Initialize(camera, SignageStandIn.Options());
        SignageCustomInteraction.Initialize(ProjectDIContainer.Instance, Runtime.UI.EventSystem.Current);
    }
}
