using Runtime.Rendering;
using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Game.Match;

/// <summary>
/// Entry 34: plays pooled particle effects with their sounds. Effects that have finished go back to the pool only
/// when new effect events arrive, so a burst of splashes reuses the ones done.
/// </summary>
public sealed class GamePlayEffectReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GamePlayEffectEvent>(bus, container, context)
{
    [DIInject]
    private GameplayObjectsPool? objectsPool = null; // filled by the container

    public readonly Dictionary<string, List<ParticleSystem>> effectPools = new(StringComparer.Ordinal);

    protected override void Execute(List<GamePlayEffectEvent> events)
    {
        foreach (var (path, inUse) in effectPools)
        {
            for (var i = inUse.Count - 1; i >= 0; i--)
            {
                var effect = inUse[i];
                if (effect is { IsAlive: true } && effect.IsPlaying)
                    continue;
                if (effect is { IsAlive: true })
                    objectsPool?.Push(effect.GameObject, path);
                inUse.RemoveAt(i);
            }
        }
        foreach (var e in events)
        {
            e.IsDestroyed = true;
            if (objectsPool?.Pop(e.effectPath) is not { } pooled)
                continue;
            if (pooled.GetComponent<ParticleSystem>() is not { } effect)
            {
                Veltrane.Log.Error($"[GamePlayEffectReactSystem] The effect '{e.effectPath}' has no particle system on its root.");
                objectsPool.Push(pooled, e.effectPath);
                continue;
            }
            if (!effectPools.TryGetValue(e.effectPath, out var list))
                effectPools[e.effectPath] = list = [];
            list.Add(effect);
            pooled.Transform.Position = e.position;
            effect.Play();
            if (!string.IsNullOrEmpty(e.soundKey))
                MatchPresentation.PlaySound(e.soundKey, pooled);
        }
    }
}
