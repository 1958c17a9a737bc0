using System.Numerics;

namespace Veltrane.Effects.Internal;

public class RotateEffectorData : EffectorData
{
    public RotateEffectorData() => instanceTypeClass = nameof(RotateEffectorData);

    public override Type InstanceType => typeof(RotateEffector);

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 StartRotation { get => GetVector(0); set => SetVector(0, value); }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 TargetRotation { get => GetVector(1); set => SetVector(1, value); }
}
