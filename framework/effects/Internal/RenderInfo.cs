using Runtime.Rendering;

namespace Veltrane.Effects.Internal;

/// <summary>The visual whose colour and alpha an effector changes, whatever kind of visual it is.</summary>
public abstract class RenderInfo
{
    public abstract Color Color { get; set; }

    public abstract float Alpha { get; set; }

    public abstract bool SupportsPropertyBlock { get; }

    public abstract void SetMaterialPropertyBlock(MaterialPropertyBlock block);

    public abstract MaterialPropertyBlock GetMaterialPropertyBlock();

    public abstract Material GetRenderingMaterial();

    public abstract void Disable();

    public abstract void Enable();
}
