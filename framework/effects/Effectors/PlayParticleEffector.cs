/*
 * Fires the particle system named by the data when progress leaves zero, in Play and PlayReverse
 * segments alike. Both go to Step, where hasPlayed blocks repeats until progress is back at zero
 * or Reset runs.
 */
using Veltrane.Effects.Internal;

namespace Veltrane.Effects;

/// <summary>Starts a particle system once each time the progress rises above zero.</summary>
public sealed class PlayParticleEffector : Effector
{
    private bool hasPlayed;
    private IParticleSystem? particleSystem;

    public PlayParticleEffectorData Data { get; private set; } = new();

    public override bool AssignData(EffectorData? newData)
    {
        if (!base.AssignData(newData))
            return false;
        var typed = CastData<PlayParticleEffectorData>(newData);
        // A failed cast leaves default data, so Step can read Data without a null check.
        Data = typed ?? new PlayParticleEffectorData();
        return typed is not null;
    }

    public override void ProcessPlayForward(float t, bool transition) => Step(t);

    public override void ProcessPlayReversed(float t, bool transition) => Step(t);

    public override void Reset()
    {
        particleSystem?.StopAndClear();
        particleSystem = null;
        hasPlayed = false;
    }

    /// <summary>
    /// The values 0, 0.2, 0.5, 0, 0.1 start the system at 0.2 and at 0.1. A missing object or
    /// component leaves hasPlayed false, so each later step above zero looks, and logs, again.
    /// </summary>
    private void Step(float v)
    {
        if (v <= float.Epsilon)
        {
            hasPlayed = false;
            return;
        }
        if (hasPlayed)
            return;
        if (Data.ParticleSystemObject is not { IsAlive: true } target)
        {
            Log.Error("Particle system object is null");
            return;
        }
        if (target.GetComponent<IParticleSystem>() is not { } system)
        {
            Log.Error("Particle system not found in object");
            return;
        }
        system.Play();
        particleSystem = system;
        hasPlayed = true;
    }
}
