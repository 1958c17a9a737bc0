using Game.Match;
using Project.Services;
using Veltrane;

namespace Project;

/// <summary>
/// The arena behind the menu: its menu-only props shown and its lights carried by the main camera, turned as the
/// camera tuning says; a match's loading hides the props and puts the lights back.
/// </summary>
public static class MenuBackground
{
    /// <summary>The loaded arena's scene component, recording its object in the holder.</summary>
    public static Arena? FindArena(LoadedArenaDataHolder? holder)
    {
        var arena = holder?.Arena is { IsAlive: true } root ? root.GetComponent<Arena>() : null;
        arena ??= Runtime.Engine.Current.FindObjectOfType<Arena>();
        if (arena is not null && holder is not null)
            holder.Arena = arena.GameObject;
        return arena;
    }

    public static void Prepare(LoadedArenaDataHolder? holder, MainCameraController? camera)
    {
        if (FindArena(holder) is not { } arena)
            return;
        arena.EnableAdditionalArenaProps(true);
        if (camera is null)
            return;
        arena.SetLightsParent(camera.Transform);
        arena.SetLightsRotation(Core.GetService<GameplayConfigsProviderService>()?.cameraConfig?.lightRotationRelativeToCamera ?? default);
    }

    public static void LeaveForMatch(LoadedArenaDataHolder? holder)
    {
        if (FindArena(holder) is not { } arena)
            return;
        arena.EnableAdditionalArenaProps(false);
        arena.ResetLights();
    }
}
