namespace Veltrane.Effects.Internal;

public class AlphaEffectorData : EffectorData
{
    public AlphaEffectorData() => instanceTypeClass = nameof(AlphaEffectorData);

    public override Type InstanceType => typeof(AlphaEffector);

    public float StartAlpha { get => GetFloat(0); set => SetFloat(0, value); }

    public float EndAlpha { get => GetFloat(1); set => SetFloat(1, value); }
}
