/*
 * Names the generic slots that hold a slide's settings and turns the chosen direction into a
 * vector. BuildEffectors reads InstanceType to add the matching SlideEffector.
 */
using System.Numerics;

namespace Veltrane.Effects.Internal;

public class SlideEffectorData : EffectorData
{
    public SlideEffectorData() => instanceTypeClass = nameof(SlideEffectorData);

    public override Type InstanceType => typeof(SlideEffector);

    /// <summary>
    /// Kept as the enum's number, so renumbering SlideDirection changes what stored data means.
    /// </summary>
    public SlideDirection Direction { get => (SlideDirection)GetInt(0); set => SetInt(0, (int)value); }

    /// <summary>Slide from (or to) beyond the canvas edge instead of from a fixed offset.</summary>
    public bool OffScreen { get => GetInt(1) != 0; set => SetInt(1, value ? 1 : 0); }

    public Vector3 Offset { get => GetVector(0); set => SetVector(0, value); }

    /// <summary>
    /// Used by ReflectedDirection only for SlideDirection.Custom: (3, 4, 0) becomes (0.6, 0.8, 0),
    /// and a length of 1e-5 or less gives zero, since normalising a zero vector would yield NaN.
    /// </summary>
    public Vector3 CustomDirectionVector { get => GetVector(1); set => SetVector(1, value); }

    /// <summary>The direction as a vector; diagonals are not normalised, a custom one is.</summary>
    public Vector3 ReflectedDirection => Direction switch
    {
        SlideDirection.Top => new Vector3(0, 1, 0),
        SlideDirection.TopRight => new Vector3(1, 1, 0),
        SlideDirection.Right => new Vector3(1, 0, 0),
        SlideDirection.BottomRight => new Vector3(1, -1, 0),
        SlideDirection.Bottom => new Vector3(0, -1, 0),
        SlideDirection.BottomLeft => new Vector3(-1, -1, 0),
        SlideDirection.Left => new Vector3(-1, 0, 0),
        SlideDirection.TopLeft => new Vector3(-1, 1, 0),
        SlideDirection.Custom => CustomDirectionVector.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(CustomDirectionVector),
        _ => Vector3.Zero,
    };
}
