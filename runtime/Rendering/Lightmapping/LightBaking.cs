namespace Runtime.Rendering;

/// <summary>How a light reaches surfaces; numbered as the reference engine numbers them.</summary>
public enum LightmapBakeType
{
    /// <summary>Baked into lightmaps and drawn in real time for everything that is not lightmapped.</summary>
    Mixed = 1,

    /// <summary>Only in lightmaps: it lights nothing in real time.</summary>
    Baked = 2,

    /// <summary>Drawn in real time for everything, never baked.</summary>
    Realtime = 4,
}

/// <summary>How a mixed light's baked part combines with its real-time part; numbered as the reference engine does.</summary>
public enum MixedLightingMode
{
    IndirectOnly = 0,
    Subtractive = 1,
    Shadowmask = 2,
}

/// <summary>What the last bake did with a light, as a level's baked data restores it.</summary>
public readonly record struct LightBakingOutput(
    bool IsBaked,
    LightmapBakeType LightmapBakeType,
    MixedLightingMode MixedLightingMode,
    int ProbeOcclusionLightIndex,
    int OcclusionMaskChannel);
