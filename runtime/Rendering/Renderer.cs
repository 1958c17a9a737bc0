using System.Numerics;
using Runtime.Scenes;

namespace Runtime.Rendering;

/// <summary>
/// What every drawn component shares: its materials (submesh i with material i, the last covering any further
/// submeshes), the renderer's own material copies, visibility, and the layer the cameras' culling masks test.
/// The shadow, probe, occlusion and motion-vector switches are stored and read back only; a renderer with a
/// lightmap index draws its baked light from that lightmap.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>The <see cref="LightmapIndex"/> of a renderer lit in real time only.</summary>
    public const int NotLightmapped = -1;

    [SerializeField] private Material?[] sharedMaterials = [];
    [SerializeField] private ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    [SerializeField] private bool receiveShadows = true;
    [SerializeField] private LightProbeUsage lightProbeUsage = LightProbeUsage.BlendProbes;
    [SerializeField] private ReflectionProbeUsage reflectionProbeUsage = ReflectionProbeUsage.BlendProbes;
    [SerializeField] private bool allowOcclusionWhenDynamic = true;
    [SerializeField] private MotionVectorGenerationMode motionVectorGenerationMode = MotionVectorGenerationMode.Object;
    [SerializeField] private int lightmapIndex = NotLightmapped;
    [SerializeField] private Vector4 lightmapScaleOffset = new(1f, 1f, 0f, 0f);

    [NonSerialized] private bool[] instanced = [];

    /// <summary>The material assets, possibly shared by other renderers.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            sharedMaterials = (Material?[])value.Clone();
            instanced = new bool[sharedMaterials.Length];
        }
    }

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0)
                SharedMaterials = [value];
            else
            {
                sharedMaterials[0] = value;
                Instanced()[0] = false;
            }
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use.</summary>
    public Material? Material
    {
        get => sharedMaterials.Length > 0 ? Instance(0) : null;
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials.</summary>
    public Material?[] Materials
    {
        get
        {
            for (var i = 0; i < sharedMaterials.Length; i++)
                Instance(i);
            return (Material?[])sharedMaterials.Clone();
        }
        set => SharedMaterials = value;
    }

    /// <summary>Left out of every camera while false; updates are unaffected.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    public ShadowCastingMode ShadowCastingMode { get => shadowCastingMode; set => shadowCastingMode = value; }

    public bool ReceiveShadows { get => receiveShadows; set => receiveShadows = value; }

    public LightProbeUsage LightProbeUsage { get => lightProbeUsage; set => lightProbeUsage = value; }

    public ReflectionProbeUsage ReflectionProbeUsage { get => reflectionProbeUsage; set => reflectionProbeUsage = value; }

    public bool AllowOcclusionWhenDynamic { get => allowOcclusionWhenDynamic; set => allowOcclusionWhenDynamic = value; }

    public MotionVectorGenerationMode MotionVectorGenerationMode { get => motionVectorGenerationMode; set => motionVectorGenerationMode = value; }

    /// <summary>
    /// Which entry of the engine's <see cref="LightmapSettings.Lightmaps"/> lights this renderer, or
    /// <see cref="NotLightmapped"/> (-1). An index with no lightmap behind it draws as not lightmapped.
    /// </summary>
    public int LightmapIndex { get => lightmapIndex; set => lightmapIndex = value; }

    /// <summary>Where the mesh's lightmap coordinates lie in that lightmap: (scale x, scale y, offset x, offset y).</summary>
    public Vector4 LightmapScaleOffset { get => lightmapScaleOffset; set => lightmapScaleOffset = value; }

    /// <summary>The lightmap that lights this renderer now: its colour texture when the index names one, else null.</summary>
    public LightmapData? LightmapIn(LightmapSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.Get(lightmapIndex) is { LightmapColor: not null } data ? data : null;
    }

    /// <summary>Whether a camera with this culling mask draws the renderer now.</summary>
    public bool IsSeenBy(Camera camera) => IsActiveAndEnabled && Visible && camera.Sees(GameObject.Layer);

    /// <summary>The mesh drawn with the renderer's transform, or null when there is nothing to draw.</summary>
    internal abstract Mesh? DrawnMesh { get; }

    /// <summary>The material that draws a submesh, or null.</summary>
    internal Material? MaterialFor(int subMesh) =>
        sharedMaterials.Length == 0 ? null : sharedMaterials[Math.Min(subMesh, sharedMaterials.Length - 1)];

    // Copies and content fill the saved array without the flags beside it.
    private bool[] Instanced()
    {
        if (instanced.Length != sharedMaterials.Length)
            Array.Resize(ref instanced, sharedMaterials.Length);
        return instanced;
    }

    private Material? Instance(int index)
    {
        var flags = Instanced();
        var shared = sharedMaterials[index];
        if (shared is not null && !flags[index])
        {
            sharedMaterials[index] = new Material(shared) { Name = $"{shared.Name} (Instance)" };
            flags[index] = true;
        }
        return sharedMaterials[index];
    }
}
