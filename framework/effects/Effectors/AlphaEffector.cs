/*
 * Turns eased progress into an alpha for the Renderer target. AssignData must succeed first;
 * without typed data or a renderer, processing and Reset do nothing.
 */
using Veltrane.Effects.Internal;

namespace Veltrane.Effects;

/// <summary>Fades the object's visual between the data's start and end alpha.</summary>
public sealed class AlphaEffector : RendererEffector
{
    public AlphaEffectorData? Data { get; private set; }

    public override bool AssignData(EffectorData? newData)
    {
        if (!base.AssignData(newData))
            return false;
        Data = CastData<AlphaEffectorData>(newData);
        return Data is not null;
    }

    public override void ProcessPlayForward(float t, bool transition) => SetAlpha(t);

    public override void ProcessPlayReversed(float t, bool transition) => SetAlpha(1f - t);

    public override void Reset()
    {
        if (Data is not null && Renderer is { } target)
            target.Alpha = Data.StartAlpha;
    }

    /// <summary>
    /// Clamps because an easing curve can overshoot. With a start of 0.2 and an end of 1, v = 0.5
    /// gives 0.2 + 0.5 * 0.8 = 0.6.
    /// </summary>
    private void SetAlpha(float v)
    {
        if (Data is null || Renderer is not { } target)
            return;
        target.Alpha = Data.StartAlpha + Math.Clamp01(v) * (Data.EndAlpha - Data.StartAlpha);
    }
}
