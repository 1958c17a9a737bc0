namespace Runtime.Rendering;

/// <summary>Whether lightmaps carry a directional part; numbered as the reference engine numbers them.</summary>
public enum LightmapsMode
{
    /// <summary>Light only: the mode drawn here.</summary>
    NonDirectional = 0,
    CombinedDirectional = 1,
}

/// <summary>One lightmap of the scene: its colour texture, and optionally a directional texture and a shadow mask.</summary>
public sealed class LightmapData
{
    public Texture2D? LightmapColor { get; set; }

    /// <summary>Kept for levels that carry one; not drawn (<see cref="LightmapsMode.NonDirectional"/>).</summary>
    public Texture2D? LightmapDir { get; set; }

    /// <summary>Kept for levels that carry one; not drawn.</summary>
    public Texture2D? ShadowMask { get; set; }
}

/// <summary>
/// The lightmaps of the loaded scenes, which renderers point at by <see cref="Renderer.LightmapIndex"/>. Levels
/// merge theirs in as they are placed; a single scene load starts the new scene without any. Lightmap textures hold
/// light in [0, <see cref="EncodedRange"/>]: a channel's value v (0..1) is light v × 2, so sunlight brighter than
/// white survives 8 bits.
/// </summary>
public sealed class LightmapSettings
{
    /// <summary>What a stored value of 1 stands for.</summary>
    public const float EncodedRange = 2f;

    private LightmapData?[] lightmaps = [];

    /// <summary>The lightmaps; reading gives a copy of the list, setting replaces it (entries may be null).</summary>
    public LightmapData?[] Lightmaps
    {
        get => (LightmapData?[])lightmaps.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lightmaps = (LightmapData?[])value.Clone();
        }
    }

    public LightmapsMode LightmapsMode { get; set; } = LightmapsMode.NonDirectional;

    public int Count => lightmaps.Length;

    /// <summary>The entry at an index, or null when there is none there.</summary>
    public LightmapData? Get(int index) => (uint)index < (uint)lightmaps.Length ? lightmaps[index] : null;

    /// <summary>Drops every lightmap (a single scene load).</summary>
    internal void Clear()
    {
        lightmaps = [];
        LightmapsMode = LightmapsMode.NonDirectional;
    }
}
