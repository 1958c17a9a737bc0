namespace Veltrane.Effects.Internal;

/// <summary>
/// What a particle effector needs of a particle system component: start it, and stop it with its particles cleared.
/// A component on the effector's object that implements this is the object's particle system.
/// </summary>
public interface IParticleSystem
{
    void Play();

    void StopAndClear();
}
