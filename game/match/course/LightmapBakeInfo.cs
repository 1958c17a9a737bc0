using Runtime.Scenes;

namespace Game.Match;

/// <summary>
/// How a level's lightmaps were made, written by the lightmapper beside the level's <see cref="TemplateLightmapData"/>:
/// the lighting it was baked under, the settings, and a hash of the geometry it baked, so the level validator can
/// tell a level edited since its bake. Not read by the running game.
/// </summary>
public sealed class LightmapBakeInfo : Component
{
    /// <summary>The template (a path under content/Resources) whose lights and render settings the level was baked under.</summary>
    public string environment = "";

    /// <summary><see cref="LevelLightmapGeometry.Hash"/> of the level when it was baked.</summary>
    public string geometryHash = "";

    /// <summary>Lightmap texels per world unit.</summary>
    public float texelsPerUnit;

    /// <summary>Rays per texel for the sky light, and for the bounce.</summary>
    public int skySamples;

    public int bounceSamples;

    /// <summary>The sampler's seed: the same seed and level give the same lightmaps byte for byte.</summary>
    public int seed;
}
