/*
 * Gives a canvas group the common visual interface, though only alpha reaches the group. Colour,
 * property block and material calls that it can't serve log an error and carry on instead of
 * throwing.
 */
using Runtime.Rendering;
using Runtime.UI;

namespace Veltrane.Effects.Internal;

/// <summary>A canvas group: alpha only; its colour always reads white.</summary>
public sealed class CanvasGroupRenderInfo : RenderInfo
{
    private const string NoPropertyBlockMessage = "CanvasGroup does not support batched rendering with property blocks";
    private readonly CanvasGroup group;

    public CanvasGroupRenderInfo(CanvasGroup group) => this.group = group ?? throw new ArgumentNullException(nameof(group));

    public override Color Color
    {
        get => Color.White;
        set => Log.ErrorFormat("Can't set color {0} for Canvas Group", value);
    }

    public override float Alpha { get => group.Alpha; set => group.Alpha = value; }

    public override bool SupportsPropertyBlock => false;

    public override void SetMaterialPropertyBlock(MaterialPropertyBlock block) => Log.Error(NoPropertyBlockMessage);

    public override MaterialPropertyBlock GetMaterialPropertyBlock()
    {
        Log.Error(NoPropertyBlockMessage);
        // A fresh, empty block spares callers a null, but values set on it don't reach the group.
        return new MaterialPropertyBlock();
    }

    public override Material GetRenderingMaterial()
    {
        Log.Error("Canvas Group does not support material sharing!");
        return new Material();
    }

    /// <summary>
    /// Does nothing and logs nothing; through this class, only Alpha can hide the group.
    /// </summary>
    public override void Disable()
    {
    }

    public override void Enable()
    {
    }
}
