/*
 * Drives a mesh renderer's colour and alpha through a property block kept for the life of this
 * object. The constructor fills the block from the shared material; the colour and alpha setters
 * then change the block and call Apply, which writes its values to the renderer's material. Alpha
 * is read from the block, colour from the material.
 */
using Runtime.Rendering;
using Runtime.Scenes;

namespace Veltrane.Effects.Internal;

/// <summary>A mesh renderer: colour and alpha through its property block, applied to its own material copy.</summary>
public sealed class RendererRenderInfo : RenderInfo
{
    public const string AlphaProperty = "_Alpha";
    private readonly MeshRenderer renderer;

    public RendererRenderInfo(GameObject go)
    {
        // A null object and one without a mesh renderer both end in this ArgumentException.
        renderer = go?.GetComponent<MeshRenderer>() ?? throw new ArgumentException("Given game object does not contain a valid Renderer!", nameof(go));
        PropertyBlock = new MaterialPropertyBlock();
        if (renderer.SharedMaterial is { } material)
        {
            PropertyBlock.SetColor(Material.ColorProperty, material.Color);
            // Without an _Alpha property the colour's A is the starting alpha. Without a shared
            // material the block stays empty and Alpha reads 0.
            PropertyBlock.SetFloat(AlphaProperty, material.HasProperty(AlphaProperty) ? material.GetFloat(AlphaProperty) : material.Color.A);
        }
    }

    /// <summary>Fixed ids of "_Alpha" and "_Color"; the engine addresses material properties by name.</summary>
    public int AlphaPropertyId => 1;

    public int ColorPropertyId => 2;

    public MaterialPropertyBlock PropertyBlock { get; }

    public override Color Color
    {
        get => GetRenderingMaterial().GetColor(Material.ColorProperty);
        set
        {
            PropertyBlock.SetColor(Material.ColorProperty, value);
            Apply();
        }
    }

    public override float Alpha
    {
        get => PropertyBlock.GetFloat(AlphaProperty);
        set
        {
            // Setting 0.5 on an opaque red stores _Alpha 0.5 and a red with A 0.5.
            PropertyBlock.SetFloat(AlphaProperty, value);
            // The engine's shaders read alpha from the colour, so the colour follows the alpha.
            PropertyBlock.SetColor(Material.ColorProperty, PropertyBlock.GetColor(Material.ColorProperty) with { A = value });
            Apply();
        }
    }

    public override bool SupportsPropertyBlock => true;

    public override void SetMaterialPropertyBlock(MaterialPropertyBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        // Writes to the material without merging into PropertyBlock, so a later colour or alpha
        // change puts this object's own values back over shared names.
        if (renderer.Material is { } material)
            block.ApplyTo(material);
    }

    public override MaterialPropertyBlock GetMaterialPropertyBlock() => PropertyBlock;

    public override Material GetRenderingMaterial() => renderer.Material ?? new Material();

    public override void Disable() => renderer.Enabled = false;

    public override void Enable() => renderer.Enabled = true;

    private void Apply()
    {
        if (renderer.Material is { } material)
            PropertyBlock.ApplyTo(material);
    }
}
