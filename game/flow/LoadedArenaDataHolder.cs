using Project.Services;
using Runtime.Scenes;

namespace Project;

/// <summary>The arena loaded for the menu or the match: its data and its scene's root object.</summary>
public sealed class LoadedArenaDataHolder
{
    public ArenaData? ArenaData;

    public GameObject? Arena;
}
