using System.Numerics;
using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>
/// Authoring helper of a level: remembers the lightmap index and placement of every lightmapped renderer under it,
/// and puts them back. The lightmapper saves through it before it writes the level's baked data.
/// </summary>
public sealed class LightmapDataSaverUtil : Component
{
    public List<LightmapInfoData> LightmapInfos = [];

    /// <summary>One renderer's lightmap index and scale-and-offset.</summary>
    [RegisteredType]
    public sealed class LightmapInfoData
    {
        public Renderer? Renderer;

        public int LightmapIndex;

        public Vector4 LightmapScaleOffset;
    }

    /// <summary>Replaces the list with every renderer of this object and its children that has a lightmap index.</summary>
    public void SaveLightmapData()
    {
        LightmapInfos.Clear();
        foreach (var renderer in GameObject.GetComponentsInChildren<Renderer>(includeInactive: true))
            if (renderer.LightmapIndex != Renderer.NotLightmapped)
                LightmapInfos.Add(new LightmapInfoData { Renderer = renderer, LightmapIndex = renderer.LightmapIndex, LightmapScaleOffset = renderer.LightmapScaleOffset });
    }

    /// <summary>Gives every listed renderer that still exists its saved index and scale-and-offset back.</summary>
    public void LoadLightmapData()
    {
        foreach (var info in LightmapInfos)
            if (info?.Renderer is { IsAlive: true } renderer)
            {
                renderer.LightmapIndex = info.LightmapIndex;
                renderer.LightmapScaleOffset = info.LightmapScaleOffset;
            }
    }
}
