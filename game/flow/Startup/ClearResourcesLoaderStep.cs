using Tarvik.EventBus;
using Tarvik.Systems.Loader;

namespace Project.Startup;

/// <summary>
/// Resource clearing on a scene change: with <see cref="ClearAssetHandles"/>, releases the load handles handed over
/// since the last clearing. Ready at once. Unused assets are not unloaded here: the runtime's sweep sees only scene
/// objects, and services hold textures of their own.
/// </summary>
public sealed class ClearResourcesLoaderStep(IEventBus eventBus, ProjectSessionData? session, bool clearAssetHandles)
    : LoaderStep(eventBus)
{
    public const string DescriptionKey = "clearingResources";

    public bool ClearAssetHandles { get; } = clearAssetHandles;

    public override bool IsReady() => true;

    public override float GetProgress() => 1;

    public override string GetDescription() => DescriptionKey;

    public override void PerformStep()
    {
        if (ClearAssetHandles && session is not null)
            ReleaseHandles(session);
    }

    /// <summary>Releases every still valid handed-over handle and empties the list.</summary>
    public static void ReleaseHandles(ProjectSessionData session)
    {
        var handles = session.operationHandles.ToArray();
        session.operationHandles.Clear();
        foreach (var handle in handles)
        {
            if (handle.IsValid)
                handle.Release();
        }
    }
}
