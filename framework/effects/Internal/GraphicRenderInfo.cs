/*
 * Passes colour, alpha and visibility straight to a UI graphic and keeps no copy, so reads show
 * changes made elsewhere. Property blocks aren't supported: those calls log an error and leave the
 * graphic as it is.
 */
using Runtime.Rendering;
using Runtime.UI;
using Veltrane.Diagnostics;

namespace Veltrane.Effects.Internal;

/// <summary>A UI graphic: colour and alpha through the graphic's colour.</summary>
public sealed class GraphicRenderInfo : RenderInfo
{
    private const string NoPropertyBlockMessage = "Ui renderers does not support batched rendering with property blocks";
    private readonly Graphic graphic;

    public GraphicRenderInfo(Graphic graphic) => this.graphic = graphic ?? throw new ArgumentNullException(nameof(graphic));

    public override Color Color { get => graphic.Color; set => graphic.Color = value; }

    public override float Alpha
    {
        get => graphic.Color.A;
        // Rewrites the whole colour with just A replaced, so red, green and blue stay as they are.
        set => graphic.Color = graphic.Color with { A = value };
    }

    public override bool SupportsPropertyBlock => false;

    public override void SetMaterialPropertyBlock(MaterialPropertyBlock block) => EngineConsole.Error(NoPropertyBlockMessage);

    public override MaterialPropertyBlock GetMaterialPropertyBlock()
    {
        EngineConsole.Error(NoPropertyBlockMessage);
        return new MaterialPropertyBlock();
    }

    /// <summary>
    /// Falls back to a new material not tied to the graphic, so the result is never null.
    /// </summary>
    public override Material GetRenderingMaterial() => graphic.MaterialForRendering ?? new Material();

    public override void Disable() => graphic.Enabled = false;

    public override void Enable() => graphic.Enabled = true;
}
