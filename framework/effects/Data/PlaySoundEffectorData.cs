namespace Veltrane.Effects.Internal;

public class PlaySoundEffectorData : EffectorData
{
    public PlaySoundEffectorData() => instanceTypeClass = nameof(PlaySoundEffectorData);

    public override Type InstanceType => typeof(PlaySoundEffector);

    public string SoundKey { get => GetString(0); set => SetString(0, value); }
}
