namespace Veltrane.Effects.Internal;

/// <summary>Direction of a running play, or <see cref="Idle"/>.</summary>
public enum EffectState
{
    Idle = 0,
    Forward = 1,
    Reverse = 2,
}
