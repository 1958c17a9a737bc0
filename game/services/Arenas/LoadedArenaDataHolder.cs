using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Project;

/// <summary>The arena loaded for the menu or the match: its data and its scene's root object.</summary>
public sealed class LoadedArenaDataHolder
{
    public ArenaData? ArenaData;

    public GameObject? Arena;

    /// <summary>The billboards' controller of the loaded arena's scene, when it has one (the ad policy's type, which sits above the services).</summary>
    public Component? SignageController;

    /// <summary>The arena's see-through material, taken by the match's obstacle hiding.</summary>
    public Material? HiddenObjectMaterial;
}
