using Project;
using Project.Services;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Veltrane;

namespace Game.Match.AI;

/// <summary>
/// Entry 14: at every round start of a match with bots, turns the current level's zone graph into world positions
/// (once per level instance) and picks the round's AI parameters: the level's entry, else the arena's, else the default.
/// </summary>
public sealed class GameSetAiDataReactSystem(IEventBus bus, IDIContainer container, object context)
    : GameReactSystem<GameStartRoundEvent>(bus, container, context)
{
    [DIInject] private GameplayStateData? stateData = null; // filled by the container
    [DIInject] private GameplayArenaLevelsData? arenaLevelsData = null; // filled by the container
    [DIInject] private LoadedArenaDataHolder? arenaDataHolder = null; // filled by the container

    private GameplayAiDataDataHolder? aiDataDataHolder;
    private AiGameplayConfig? aiGameplayConfig;
    private Level? initializedLevel;

    public override void Initialize()
    {
        base.Initialize();
        aiGameplayConfig = Core.GetService<GameplayConfigsProviderService>()?.aiGameplayConfig;
        aiDataDataHolder = new GameplayAiDataDataHolder();
        diContainer.Register(aiDataDataHolder, diContext);
    }

    protected override void Execute(List<GameStartRoundEvent> events)
    {
        if (stateData is not { playersCount: > 1 })
            return;
        UpdateCurrentLevelZoneData();
        UpdateCurrentAiParams();
    }

    public void UpdateCurrentLevelZoneData()
    {
        if (aiDataDataHolder is null || arenaLevelsData?.currentLevel is not { IsAlive: true } level)
            return;
        var nodes = level.GetAiLevelGraphData()?.nodes ?? [];
        if (!ReferenceEquals(level, initializedLevel))
        {
            foreach (var node in nodes)
                node?.Initialize(level.Transform);
            initializedLevel = level;
        }
        aiDataDataHolder.aiZoneNodes = new Dictionary<int, AiZoneNode>();
        aiDataDataHolder.orderedZoneNodes = new List<AiZoneNode>();
        foreach (var node in nodes)
        {
            if (node is null)
                continue;
            if (!aiDataDataHolder.aiZoneNodes.TryAdd(node.id, node))
            {
                Log.Error($"[AI] Level '{level.Name}' has two zones with id {node.id}; the second is left out.");
                continue;
            }
            aiDataDataHolder.orderedZoneNodes.Add(node);
        }
    }

    public void UpdateCurrentAiParams()
    {
        if (aiDataDataHolder is null)
            return;
        aiDataDataHolder.aiGameplayData = aiGameplayConfig?.GetAiParams(arenaLevelsData?.currentLevelName, arenaDataHolder?.ArenaData?.ArenaId)
            ?? new AiGameplayData();
    }
}
