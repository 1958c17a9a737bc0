/*
 * Holds the explanation window shown before a skillshot round, keeping the event bus, container
 * and match context it was opened with and closing in the same way from the continue button or the
 * back request.
 */
using Project.Services;
using Tarvik.Backend.Skillshot;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.UI;

namespace UI.Windows;

[Serializable]
public class SkillshotInfoWindowView : BaseWindowView
{
    public Runtime.UI.Button? continueButton;
}

/// <summary>How the skillshot works, shown once per player before the first skillshot's round.</summary>
public class SkillshotInfoWindow : BaseModalWindow<SkillshotInfoWindowView>, ISkillshotInfoWindow
{
    private IEventBus? eventBus;
    private IDIContainer? diContainer;
    private object? diContext;

    /// <summary>The match whose start waits for the window.</summary>
    public object? MatchContext => diContext;

    public void Show(ISkillshotService skillshotService, IEventBus bus, IDIContainer? container, object? context)
    {
        (eventBus, diContainer, diContext) = (bus, container, context);
        // The flag is set before the window opens and not on continue, so leaving by the back
        // button counts as seen too. Without a stored flag the window still opens.
        if (skillshotService.skillshotInfoSeen is { } seen)
            seen.Value = true;
        Show();
    }

    public void ContinueButtonClicked() => Hide();

    public void ProcessBackRequest() => Hide();

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
    }

    protected override void Deinitialize()
    {
        view?.Deinitialize();
        base.Deinitialize();
    }
}
