using System.Numerics;
using Runtime.Scenes;

namespace Runtime.Rendering;

/// <summary>Kinds of light, numbered as the reference engine numbers them.</summary>
public enum LightType
{
    Spot = 0,
    Directional = 1,
    Point = 2,
}

/// <summary>
/// A light. A directional light shines along its object's forward (+z) everywhere; point and spot lights sit
/// at the object and fade out over <see cref="Range"/>; a spot light's cone opens by <see cref="SpotAngle"/>.
/// </summary>
public sealed class Light : Component
{
    [SerializeField] private LightType type = LightType.Directional;
    [SerializeField] private Color color = Color.White;
    [SerializeField] private float intensity = 1f;
    [SerializeField] private float range = 10f;
    [SerializeField] private float spotAngle = 30f;
    [SerializeField] private int cullingMask = -1;
    [SerializeField] private LightmapBakeType lightmapBakeType = LightmapBakeType.Realtime;

    [NonSerialized] private LightBakingOutput bakingOutput;

    public LightType Type
    {
        get => type;
        set => type = value;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public float Intensity
    {
        get => intensity;
        set => intensity = Math.Max(0f, value);
    }

    public float Range
    {
        get => range;
        set => range = Math.Max(0f, value);
    }

    /// <summary>The full opening angle of a spot light's cone in degrees.</summary>
    public float SpotAngle
    {
        get => spotAngle;
        set => spotAngle = Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Bit i set: objects on layer i are lit.</summary>
    public int CullingMask
    {
        get => cullingMask;
        set => cullingMask = value;
    }

    /// <summary>Whether a bake puts this light into lightmaps, and whether it also lights in real time.</summary>
    public LightmapBakeType LightmapBakeType
    {
        get => lightmapBakeType;
        set => lightmapBakeType = value;
    }

    /// <summary>What the bake did with this light; a level's baked data sets it when the level is placed.</summary>
    public LightBakingOutput BakingOutput
    {
        get => bakingOutput;
        set => bakingOutput = value;
    }

    /// <summary>How the light is drawn: as its last bake left it, or as its bake type says when it was never baked.</summary>
    public LightmapBakeType EffectiveBakeType => bakingOutput.IsBaked ? bakingOutput.LightmapBakeType : lightmapBakeType;

    /// <summary>
    /// Whether the light is drawn in real time on a surface: a lightmapped surface already holds the light of
    /// mixed and baked lights, any other surface gets every light but the baked-only ones.
    /// </summary>
    public bool LightsInRealTime(bool lightmapped) => EffectiveBakeType switch
    {
        LightmapBakeType.Realtime => true,
        LightmapBakeType.Mixed => !lightmapped,
        _ => false,
    };

    /// <summary>The direction the light travels (world space, unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    /// <summary>The enabled lights of active objects.</summary>
    public static List<Light> AllLights(Engine engine)
    {
        var lights = engine.FindObjectsOfType<Light>();
        lights.RemoveAll(l => !l.IsActiveAndEnabled);
        return lights;
    }
}
