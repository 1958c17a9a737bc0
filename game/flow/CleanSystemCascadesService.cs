/*
 * Shutdown runs through Deinitialize, which drops the match's controller and then the
 * application's; each half returns early when its controller is absent, so shutting down outside a
 * match still reaches the second.
 */
using Game.Match;
using Runtime.Content;
using Runtime.Scenes;
using Veltrane;

namespace Project.Services;

/// <summary>
/// Tears down the match's and the application's systems cascades when the framework shuts down, so that a new
/// start-up builds fresh ones.
/// </summary>
[RegisteredType]
public class CleanSystemCascadesService : ICoreService
{
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void Deinitialize()
    {
        TearDownMatchCascade();
        TearDownProjectCascade();
        IsInitialized = false;
    }

    private static void TearDownMatchCascade()
    {
        if (ProjectDIContainer.Instance is not { } container)
            return;
        // The match's controller is registered under the current game context, so that same
        // context serves as the key for finding and unregistering it.
        if (container.GetReference<GameplayContextsHolder>() is not { GameContext: { } context })
            return;
        if (container.GetReference<GameSystemsCascadeController>(context) is not { } controller)
            return;
        // Unregistered before its teardown, so lookups made meanwhile don't get a half-dismantled
        // controller.
        container.Unregister(typeof(GameSystemsCascadeController), context);
        controller.Deinitialize();
        // Checked again because Deinitialize may already have destroyed it.
        if (controller.IsAlive)
            GameObject.Destroy(controller.GameObject);
    }

    private static void TearDownProjectCascade()
    {
        // An instance that is already destroyed counts as none.
        if (ProjectSystemsCascadeController.Instance is not { IsAlive: true } controller)
            return;
        controller.Deinitialize();
        GameObject.Destroy(controller.GameObject);
    }
}
