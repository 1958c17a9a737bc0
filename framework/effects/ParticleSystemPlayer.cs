using Runtime.Scenes;
using Veltrane.Effects.Internal;

namespace Veltrane.Effects;

/// <summary>Lets particle effectors start and stop the runtime's particle system of the same object.</summary>
public sealed class ParticleSystemPlayer : Component, IParticleSystem
{
    private Runtime.Rendering.ParticleSystem? system;

    private Runtime.Rendering.ParticleSystem? System => system is { IsAlive: true } ? system : system = GetComponent<Runtime.Rendering.ParticleSystem>();

    public void Play() => System?.Play();

    public void StopAndClear() => System?.Stop(withChildren: true, clear: true);
}
