using System.Numerics;
using Runtime.Content;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Game.Match;

/// <summary>A level's baked lighting: its lightmaps and which renderers and lights use them.</summary>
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
        public MeshRenderer? renderer;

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
}
