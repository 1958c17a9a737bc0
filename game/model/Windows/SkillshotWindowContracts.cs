using Tarvik.Backend.Skillshot;
using Tarvik.DIContainer;
using Tarvik.EventBus;

namespace Project.Services;

// What the skillshot match calls on the skillshot screens' windows, reached by key through the window service.

/// <summary>How the skillshot works, shown before the first skillshot's round ("SkillshotInfoWindow").</summary>
public interface ISkillshotInfoWindow
{
    bool IsAlive { get; }

    bool IsFocused { get; }

    /// <summary>Shows it for the match of <paramref name="context"/> and marks the info seen.</summary>
    void Show(ISkillshotService skillshotService, IEventBus bus, IDIContainer? container, object? context);
}

/// <summary>The offer to play the skillshot again after a miss ("SkillshotTryAgainWindow").</summary>
public interface ISkillshotTryAgainWindow
{
    /// <summary>Shows it on the tab of the entry that was played.</summary>
    void Show(bool premium);
}
