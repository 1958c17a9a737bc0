/*
 * Plays and stops particle systems found by the name of the child object they sit on. Initialize
 * must have run first, because it fills the lookup list that PlayParticles and StopParticles
 * search. A started system is listed in currentlyPlayingParticles until it is stopped or removed,
 * and that list decides whether a play or stop request has any effect.
 */
using System.Numerics;
using Runtime.Rendering;
using Runtime.Scenes;

namespace Chests.UI.Controls;

/// <summary>Named particle effects under this object (its direct children), played at a card's position.</summary>
public sealed class OpenChestWindowParticlesController : Component
{
    public const string FocusParticles = "FocusParticles";
    public const string ExplosiveParticles = "ExplosiveParticles";

    /// <summary>The burst a card of this rarity enters with ("CommonParticles", "RareParticles", "EpicParticles"); a legendary card has its own, none for others.</summary>
    public static string? RarityParticles(string? rarity) => rarity switch
    {
        "common" => "CommonParticles",
        "rare" => "RareParticles",
        "epic" => "EpicParticles",
        _ => null,
    };

    private List<ParticleSystem> particlesList = new();
    /// <summary>
    /// Null until Initialize or TryAddParticles creates it, so readers treat null as nothing
    /// playing.
    /// </summary>
    private List<ParticleSystem>? currentlyPlayingParticles;
    private bool isInitialized;

    public IReadOnlyList<ParticleSystem> Playing => currentlyPlayingParticles ?? [];

    protected override void Start() => Initialize();

    /// <summary>Reads the children's systems; the engine's start does it, a caller that plays before may too.</summary>
    public void Initialize()
    {
        currentlyPlayingParticles = new List<ParticleSystem>();
        // Children without a ParticleSystem are dropped. A child added later is not found until
        // Initialize runs again.
        particlesList = Transform.Children.Select(c => c.GameObject.GetComponent<ParticleSystem>()).OfType<ParticleSystem>().ToList();
        isInitialized = true;
    }

    public void PlayParticles(string particlesName, Vector3 position)
    {
        // The order matters: the system is listed only once it has been found, and a system
        // already listed is neither moved nor restarted.
        if (!isInitialized || Find(particlesName) is not { } system || !TryAddParticles(system))
            return;
        system.Transform.Position = position;
        system.Play();
    }

    public void StopParticles(string particlesName)
    {
        if (isInitialized && Find(particlesName) is { } system)
            StopParticles(system);
    }

    public void StopParticles(ParticleSystem? system)
    {
        if (system is not null && TryRemoveParticles(system))
            system.Stop(withChildren: true, clear: true);
    }

    public void StopAllParticles()
    {
        // The list is cleared after the loop, since removing entries during a foreach would throw.
        // Destroyed systems are skipped but still leave the list.
        foreach (var system in currentlyPlayingParticles ?? [])
            if (system.IsAlive)
                system.Stop(withChildren: true, clear: true);
        currentlyPlayingParticles?.Clear();
    }

    public bool TryAddParticles(ParticleSystem system)
    {
        currentlyPlayingParticles ??= new List<ParticleSystem>();
        if (currentlyPlayingParticles.Contains(system))
            return false;
        currentlyPlayingParticles.Add(system);
        return true;
    }

    public bool TryRemoveParticles(ParticleSystem system) => currentlyPlayingParticles?.Remove(system) == true;

    /// <summary>
    /// With two live children of the same name, the first in child order wins.
    /// </summary>
    private ParticleSystem? Find(string name) => particlesList.FirstOrDefault(p => p.IsAlive && p.GameObject.Name == name);
}
