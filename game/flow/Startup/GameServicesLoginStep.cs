using Tarvik.Backend;
using Tarvik.EventBus;
using Tarvik.Systems.Loader;
using Veltrane;
using Veltrane.GameServices;
using Veltrane.Platform;

namespace Project.Startup;

/// <summary>
/// Start-up step: when the player is signed out of game services and wants to be signed in at start
/// (<see cref="IBackendService.LoginToGameCenter"/>), one interactive sign-in; the step waits for its outcome, at most
/// <see cref="WaitLimit"/>.
/// </summary>
public sealed class GameServicesLoginStep : LoaderStep
{
    public const string DescriptionKey = "loading_game_services";

    /// <summary>The longest the start waits for the sign-in.</summary>
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(10);

    private IGameServicesService? gameServices;
    private DateTimeOffset startedAt;
    private bool answered;
    private bool waiting;

    public GameServicesLoginStep(IEventBus eventBus) : base(eventBus)
    {
    }

    /// <summary>Whether this step asked for a sign-in.</summary>
    public bool SignInRequested { get; private set; }

    public override void PerformStep()
    {
        gameServices = Core.GetService<IGameServicesService>();
        var wanted = Core.GetService<IBackendService>()?.LoginToGameCenter?.Value ?? false;
        if (gameServices is null || gameServices.IsLoggedIn || !wanted)
            return;
        gameServices.LogInSuccessful += OnAnswer;
        gameServices.LogInFailed += OnAnswer;
        waiting = true;
        SignInRequested = true;
        startedAt = EngineBinding.Clock.GetUtcNow();
        gameServices.LogIn();
    }

    public override bool IsReady() => !waiting || answered || Core.IsDeinitializing || EngineBinding.Clock.GetUtcNow() - startedAt >= WaitLimit;

    public override float GetProgress() => IsReady() ? 1f : (float)Math.Clamp((EngineBinding.Clock.GetUtcNow() - startedAt) / WaitLimit, 0, 1);

    public override string GetDescription() => DescriptionKey;

    public override void FinishStep()
    {
        Unsubscribe();
        base.FinishStep();
    }

    /// <summary>Stops listening; the framework that started the sign-in is going away.</summary>
    public void Abandon() => Unsubscribe();

    private void OnAnswer()
    {
        answered = true;
        Unsubscribe();
    }

    private void Unsubscribe()
    {
        if (gameServices is null)
            return;
        gameServices.LogInSuccessful -= OnAnswer;
        gameServices.LogInFailed -= OnAnswer;
    }
}
