using Project.Services;
using Tarvik.Backend.Skillshot;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using UI.Skillshot;
using Veltrane;

namespace Game.Match;

/// <summary>Opens the skillshot's info window (which marks it seen); ready once the window has lost the focus.</summary>
public sealed class GameShowSkillshotInfoWindowCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container; not read

    [DIInject]
    private GameplayArenaLevelsData? arenaLevelsData = null; // filled by the container; not read

    private ISkillshotInfoWindow? skillshotWindow;

    public override void PerformCommand()
    {
        _ = (stateData, arenaLevelsData);
        skillshotWindow = MatchPresentation.GetOrLoadWindow<ISkillshotInfoWindow>(PopupWindowKeys.SkillshotInfoWindow);
        if (skillshotWindow is not null && Core.GetService<ISkillshotService>() is { } service)
            skillshotWindow.Show(service, eventBus, diContainer, diContext);
    }

    public override bool IsReady() => skillshotWindow is not { IsAlive: true, IsFocused: true };
}

/// <summary>
/// Reports a missed skillshot at once; ready at once, the reply arrives later. A success marks the match's result
/// reported, which opens the try-again gate; a refusal asks to send again or to leave the skillshot, the report
/// then waiting on the device, kept by the skillshot service, for the next login.
/// </summary>
public sealed class GameSkillshotReportResultWindowCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    public const string LeaveKey = "skillshotLeave";

    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    /// <summary>How many times the report was sent.</summary>
    public int Sent { get; private set; }

    public override void PerformCommand()
    {
        Report();
        isReady = true;
    }

    private void Report()
    {
        if (stateData is not { } state)
            return;
        var service = Core.GetService<ISkillshotService>();
        var modeName = service?.lastSkillshotMode?.Value ?? "";
        var premium = service?.lastSkillshotPremium?.Value ?? false;
        var points = state.GetPlayerSumStrokes(state.GetPlayerID(), -1);
        Sent++;
        SkillshotReports.Report(points, modeName, premium, (success, reply) =>
        {
            if (success)
            {
                state.matchResultReported = true;
                return;
            }
            SkillshotEntries.ShowError(SkillshotReports.ErrorKey(reply), button =>
            {
                if (button == 0)
                {
                    Report();
                    return;
                }
                // The service keeps the refused report on the device and sends it after the next login.
                eventBus.Fire(new Project.LoadMenuRequestEvent());
            }, SkillshotEntries.OkKey, LeaveKey);
        });
    }
}

/// <summary>Waits until the miss has been reported, then opens the try-again window; does nothing when performed.</summary>
public sealed class GameShowSkillshotTryAgainWindowCommand(IEventBus bus, IDIContainer? container, object? context) : GameCommand(bus, container, context)
{
    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    public override void PerformCommand()
    {
    }

    public override bool IsReady()
    {
        if (stateData is not { matchResultReported: true })
            return false;
        MatchPresentation.GetOrLoadWindow<ISkillshotTryAgainWindow>(PopupWindowKeys.SkillshotTryAgainWindow)?.Show(Core.GetService<ISkillshotService>()?.lastSkillshotPremium?.Value ?? false);
        return true;
    }
}
