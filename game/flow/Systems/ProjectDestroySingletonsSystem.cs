using Runtime.Scenes;
using Tarvik.Systems;
using UI.Sprites;
using UI.Widgets;

namespace Project.Systems;

/// <summary>When the project's systems are torn down, destroys the run-long objects the start-up made: the sprites provider and the fly-in canvas.</summary>
public sealed class ProjectDestroySingletonsSystem : ITearDownSystem
{
    public void TearDown()
    {
        if (SpritesProvider.Instance is { IsAlive: true } sprites)
            GameObject.Destroy(sprites.GameObject);
        if (ParticlesCanvas.Instance is { IsAlive: true } particles)
            GameObject.Destroy(particles.GameObject);
    }
}
