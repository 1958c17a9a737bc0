/*
 * Names the generic int and vector slots that hold a shake's settings, and ties the data to
 * ShakeEffector through InstanceType, which BuildEffectors reads to add the component.
 */
using System.Numerics;

namespace Veltrane.Effects.Internal;

public class ShakeEffectorData : EffectorData
{
    public ShakeEffectorData() => instanceTypeClass = nameof(ShakeEffectorData);

    public override Type InstanceType => typeof(ShakeEffector);

    public int OctaveCount { get => GetInt(0); set => SetInt(0, value); }

    public Vector3 PositionAmplitude { get => GetVector(0); set => SetVector(0, value); }

    /// <summary>Degrees.</summary>
    public Vector3 RotationAmplitude { get => GetVector(1); set => SetVector(1, value); }
}
