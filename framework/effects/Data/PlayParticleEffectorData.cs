using Runtime.Scenes;

namespace Veltrane.Effects.Internal;

public class PlayParticleEffectorData : EffectorData
{
    public PlayParticleEffectorData() => instanceTypeClass = nameof(PlayParticleEffectorData);

    public override Type InstanceType => typeof(PlayParticleEffector);

    public GameObject? ParticleSystemObject { get => GetObject(0); set => SetObject(0, value); }
}
