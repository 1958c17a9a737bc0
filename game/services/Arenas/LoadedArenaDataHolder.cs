using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Project;

/// <summary>The arena loaded for the menu or the match: its data and its scene's root object.</summary>
public sealed class LoadedArenaDataHolder
{
    public ArenaData? ArenaData;

    public GameObject? Arena;

    /// <summary>The arena's see-through material, taken by the match's obstacle hiding.</summary>
    public Material? HiddenObjectMaterial;
}
