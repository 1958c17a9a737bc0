using Runtime.Rendering;
using Runtime.Scenes;

namespace UI.Windows;

/// <summary>Plays the chest's burst when the pull animation of the template reaches it.</summary>
public sealed class PlayPullParticles : Component
{
    public ParticleSystem? particles;

    public void PlayParticles()
    {
        if (particles is { IsAlive: true })
            particles.Play();
    }
}
