namespace Veltrane.Effects.Internal;

/// <summary>A shared data asset holding one effect description; it wins over an effect's own data when set.</summary>
public sealed class EffectDataContainer
{
    public EffectData? data;
}
