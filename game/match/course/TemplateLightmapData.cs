using System.Numerics;
using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>
/// A level's baked lighting: its lightmaps and which renderers and lights use them. <see cref="Init"/> merges the
/// lightmaps into the engine's list (a texture already there is reused, so a level placed again, or two levels
/// sharing an atlas, add nothing twice) and points the level's renderers and lights at them.
/// </summary>
public sealed class TemplateLightmapData : Component
{
    /// <summary>Re-assign every lit renderer's shaders by name after the lightmaps are applied.</summary>
    public bool releaseShaders = true;

    public RendererInfo[] m_RendererInfo = [];

    public Texture2D[] m_Lightmaps = [];

    public Texture2D[] m_LightmapsDir = [];

    public Texture2D[] m_ShadowMasks = [];

    public LightInfo[] m_LightInfo = [];

    /// <summary>One lightmapped renderer of the level.</summary>
    [RegisteredType]
    public sealed class RendererInfo
    {
        public Renderer? renderer;

        /// <summary>Index into <see cref="m_Lightmaps"/>.</summary>
        public int lightmapIndex;

        /// <summary>The renderer's scale and offset within its lightmap.</summary>
        public Vector4 lightmapOffsetScale;
    }

    /// <summary>One baked light of the level.</summary>
    [RegisteredType]
    public sealed class LightInfo
    {
        public Light? light;

        public int lightmapBaketype;

        public int mixedLightingMode;
    }

    /// <summary>Merges the level's lightmaps into the engine's and points the level's renderers and lights at them.</summary>
    public void Init()
    {
        if (m_RendererInfo is not { Length: > 0 })
            return;
        var settings = Engine.LightmapSettings;
        var scene = settings.Lightmaps;
        var own = m_Lightmaps ?? [];
        var table = new int[own.Length];
        var added = new List<LightmapData?>();
        var count = scene.Length;
        for (var i = 0; i < own.Length; i++)
        {
            var match = -1;
            for (var j = 0; j < scene.Length; j++)
                if (ReferenceEquals(scene[j]?.LightmapColor, own[i]))
                    match = j;
            if (match >= 0)
            {
                table[i] = match;
                continue;
            }
            table[i] = count;
            added.Add(new LightmapData
            {
                LightmapColor = own[i],
                LightmapDir = m_LightmapsDir?.Length == own.Length ? m_LightmapsDir[i] : null,
                ShadowMask = m_ShadowMasks?.Length == own.Length ? m_ShadowMasks[i] : null,
            });
            count++;
        }
        settings.LightmapsMode = LightmapsMode.NonDirectional;
        ApplyRendererInfo(m_RendererInfo, table, m_LightInfo ?? []);
        settings.Lightmaps = [.. scene, .. added];
    }

    /// <summary>
    /// Points each entry's renderer at its lightmap: <paramref name="lightmapOffsetIndex"/>[level index] is the index in
    /// the engine's list. A deleted renderer is logged and skipped, as is an entry whose index the level has no
    /// lightmap for. Each baked light gets its baking output back.
    /// </summary>
    public void ApplyRendererInfo(RendererInfo[] infos, int[] lightmapOffsetIndex, LightInfo[] lightsInfo)
    {
        ArgumentNullException.ThrowIfNull(infos);
        ArgumentNullException.ThrowIfNull(lightmapOffsetIndex);
        ArgumentNullException.ThrowIfNull(lightsInfo);
        var log = Engine.Log;
        for (var k = 0; k < infos.Length; k++)
        {
            var info = infos[k];
            if (info?.renderer is not { IsAlive: true } renderer)
            {
                log.Warning($"Missing renderer for index: {k}", this);
                continue;
            }
            if ((uint)info.lightmapIndex >= (uint)lightmapOffsetIndex.Length)
            {
                log.Warning($"The renderer '{renderer.Name}' (entry {k}) names lightmap {info.lightmapIndex}, but the level has {lightmapOffsetIndex.Length}: it stays lit in real time.", this);
                continue;
            }
            renderer.LightmapIndex = lightmapOffsetIndex[info.lightmapIndex];
            renderer.LightmapScaleOffset = info.lightmapOffsetScale;
            if (!releaseShaders)
                continue;
            foreach (var material in renderer.SharedMaterials)
                if (material is not null && Shaders.Find(material.Shader) is { } shader)
                    material.Shader = shader;
        }
        for (var k = 0; k < lightsInfo.Length; k++)
        {
            var info = lightsInfo[k];
            if (info?.light is not { IsAlive: true } light)
            {
                log.Warning($"Missing light for index: {k}", this);
                continue;
            }
            light.BakingOutput = new LightBakingOutput(true, (LightmapBakeType)info.lightmapBaketype, (MixedLightingMode)info.mixedLightingMode, 0, 0);
        }
    }
}
