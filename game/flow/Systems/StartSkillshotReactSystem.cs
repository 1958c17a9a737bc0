/*
 * Consumes the pending skillshot requests and, only while the session is outside the game state,
 * fires one match start request built from the newest, which StartGameReactSystem answers.
 */
using Project.Analytics;
using Tarvik.EventBus;
using Tarvik.Systems;
using Veltrane;

namespace Project.Systems;

/// <summary>A started skillshot entry becomes the start request of its match, and "skillshot_start" is sent.</summary>
public sealed class StartSkillshotReactSystem(IEventBus eventBus) : ReactiveSystem<StartSkillshotRequestEvent>(eventBus)
{
    protected override void Execute(List<StartSkillshotRequestEvent> events)
    {
        foreach (var e in events)
            e.IsDestroyed = true;
        // Everything is consumed before this check, so a request made during a match is dropped,
        // not kept for later.
        if (events.Count == 0 || ProjectDIContainer.Instance?.GetReference<ProjectSessionData>() is not { IsGameState: false })
            return;
        var entry = events[^1];
        EventBus.Fire(MatchRequests.Skillshot(entry.premium, entry.eq));
        Core.GetService<AnalyticsEventsWrapper>()?.SkillshotStart(entry.premium, entry.modeName, entry.source);
    }
}
