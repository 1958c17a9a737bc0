using System.Collections;
using Project.Startup;
using Veltrane;
using Veltrane.States;

namespace Project;

/// <summary>
/// The start-up: once the framework runs, the project context and cascade, the login steps (at most their own
/// wait), the stored values (at most <see cref="DataWait"/> s of real time) and the end of the initial loading; then
/// the first tutorial for a player who has not finished it (its start request takes the application into the
/// match), else the menu.
/// </summary>
[Runtime.Content.RegisteredType]
public sealed class StartupState : State
{
    /// <summary>The longest wait, in seconds of real time, for the stored values before the loading ends without them.</summary>
    public const double DataWait = 10;

    /// <summary>The project container once the start-up has made it.</summary>
    public ProjectDIContainer? Container { get; private set; }

    protected override IEnumerator ProcessLoad()
    {
        var engine = Runtime.Engine.Current;
        // The framework enters this state as it finishes starting; the login steps begin right after.
        while (!Core.IsInitialized)
            yield return null;
        Container = ProjectBootstrap.CreateProjectContext(engine);
        new InitializeItemsRendererControllerLoaderCommand().Execute(Container);
        yield return null;
        // A device known to be offline does not wait for the login: its tries go on behind the menu.
        while (engine.FindObjectOfType<LoginStartupCascade>() is { IsAlive: true } login && login.BackendStep is not { IsFinished: true }
            && engine.Device.InternetReachability != Runtime.Device.InternetReachability.NotReachable && !engine.Application.IsQuitting)
            yield return null;
        var deadline = engine.Time.RealtimeSinceStartupAsDouble + DataWait;
        while (!ProjectBootstrap.IsDataReady() && engine.Time.RealtimeSinceStartupAsDouble < deadline && !engine.Application.IsQuitting)
            yield return null;
        // A quit during the start-up (the consent sheet still up, the login still trying): the shut-down must not wait
        // out the data's limit, and saving stays locked, so values that never arrived are not written over.
        if (engine.Application.IsQuitting)
        {
            engine.Log.Info("[StartupState] The application quits during the start-up; the initial loading stops here.");
            yield break;
        }
        if (!ProjectBootstrap.IsDataReady())
            engine.Log.Warning($"[StartupState] The stored values did not arrive within {DataWait} s; the initial loading ends without them.");
        ProjectBootstrap.EndInitialLoading();
        engine.Log.Info("[StartupState] The initial loading has ended: saving is unlocked and the offline window allowed.");
    }

    protected override void OnEntered(IState? previousState)
    {
        if (Runtime.Engine.Current.Application.IsQuitting)
            return;
        Game.Match.MatchForfeit.ReportLeftOver();
        // The debug start opens its match on the server as Play does, so the match can be reported.
        if (MatchRequests.DebugStartLevel is { Length: > 0 } && MatchRequests.DebugStartSkillshot && ProjectEventBus.Instance is { } skillshotBus)
            skillshotBus.Fire(new StartSkillshotRequestEvent { source = "debug" });
        else if (MatchRequests.DebugStartLevel is { Length: > 0 } && ProjectEventBus.Instance is { } debugBus)
            debugBus.Fire(new StartStandardMatchmakingRequestEvent());
        else if (Core.GetService<Services.UserSaveDataService>()?.FirstTutorialFinished is { Value: false } && ProjectEventBus.Instance is { } bus)
            bus.Fire(MatchRequests.FirstTutorial());
        else
            Core.States?.SwitchState(FlowStates.Menu);
    }
}
