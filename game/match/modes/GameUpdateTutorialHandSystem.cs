using System.Numerics;
using Project.Services;
using Runtime.Scenes;
using Tarvik.DIContainer;
using Tarvik.EventBus;
using Tarvik.Systems;
using UI.Windows;
using Veltrane;

namespace Game.Match;

/// <summary>
/// Entry 35: the hand hint. Once the local ball has been playable and untouched for the threshold (3 s; 0.5 s in
/// the first tutorial, with the caption) the HUD's hand shows the pull-back of a putt from the screen's vertical
/// centre line at the ball's height; a hit, a moving ball, a drag of the minimum power or the round's end hides it
/// at once and the count starts again.
/// </summary>
public sealed class GameUpdateTutorialHandSystem(IEventBus bus, IDIContainer container, object context)
    : GameSystem(bus, container, context), IExecuteSystem
{
    /// <summary>The threshold in every match but the first tutorial.</summary>
    public const float DefaultInactivityThreshold = 3f;

    /// <summary>The threshold while the first tutorial is not finished.</summary>
    public const float FirstTutorialInactivityThreshold = 0.5f;

    /// <summary>The gesture: straight down from the start, in canvas units.</summary>
    public static readonly Vector2 GestureOffset = new(0f, -450f);

    [DIInject]
    private GameplayStateData? stateData = null; // filled by the container

    [DIInject]
    private GolfBallsController? golfBallsController = null; // filled by the container

    [DIInject]
    private GameplayPlayerInputData? inputData = null; // filled by the container

    private GameplayWindow? gameplayWindow;
    private GameObject? golfBallControllerGO;
    private bool isPlayingHandAnimation;
    private float inactivityTimer;
    private float INACTIVITY_THRESHOLD = DefaultInactivityThreshold;

    public bool IsPlayingHandAnimation => isPlayingHandAnimation;

    public float InactivityTimer => inactivityTimer;

    public float InactivityThreshold => INACTIVITY_THRESHOLD;

    private GameAnimatedHandView? HandView => gameplayWindow?.view?.handView is { IsAlive: true } hand ? hand : null;

    public override void Initialize()
    {
        base.Initialize();
        gameplayWindow = MatchPresentation.GetOrLoadWindow<GameplayWindow>();
        if (stateData is not null)
            golfBallControllerGO = golfBallsController?.GetBallController(stateData.GetPlayerID())?.GameObject;
        // Without the save service the player is taken as past the tutorial: the slower hint, no caption.
        var firstTutorial = Core.GetService<UserSaveDataService>()?.FirstTutorialFinished is { Value: false };
        HandView?.EnableTutorialLabel(firstTutorial);
        HandView?.HideImmediately();
        isPlayingHandAnimation = false;
        inactivityTimer = 0f;
        if (firstTutorial)
            INACTIVITY_THRESHOLD = FirstTutorialInactivityThreshold;
    }

    public void Execute()
    {
        if (stateData is { gameState: GameState.ROUND_IN_PROGRESS } && inputData is { CanPreparePutt: true, CanPutt: true, IsMinPower: false })
        {
            if (isPlayingHandAnimation)
                return;
            inactivityTimer += Runtime.Engine.Current.Time.DeltaTime;
            if (inactivityTimer >= INACTIVITY_THRESHOLD)
                StartHandAnimation();
            return;
        }
        if (isPlayingHandAnimation)
        {
            HandView?.HideImmediately();
            isPlayingHandAnimation = false;
        }
        inactivityTimer = 0f;
    }

    public void ResetInactivityTimer() => inactivityTimer = 0f;

    public void StartHandAnimation()
    {
        if (HandView is not { } hand || golfBallControllerGO is not { IsAlive: true } ball)
            return;
        // Through the camera that draws the ball: the HUD's canvas has a camera of its own that sees only the UI.
        var rect = hand.GetComponentInParent<Runtime.UI.Canvas>(includeInactive: true)?.RootCanvas is { } canvas
            ? Utils.ExtensionMethods.GetRect(canvas, ball, Project.FlowCamera.Current())
            : default;
        hand.Show();
        hand.CreateInstantAnimation(new Vector2(0f, rect.Center.Y), GestureOffset, useAnimation: true);
        isPlayingHandAnimation = true;
    }
}
