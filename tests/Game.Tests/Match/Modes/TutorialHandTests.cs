using System.Numerics;
using Game.Match;
using Game.Tests.Match.Support;
using Project.Services;
using Runtime.Input;
using Runtime.Rendering;
using Runtime.Scenes;
using UI.Windows;
using Veltrane.Localization;

namespace Game.Tests.Match.Modes;

using Camera = Runtime.Rendering.Camera;

/// <summary>The hand hint over the ball through the real cascade and the HUD's template, on a one-player match.</summary>
[Collection("Engine")]
public sealed class TutorialHandTests : IDisposable
{
    private MatchRig? rig;

    public void Dispose() => rig?.Dispose();

    private MatchRig Rig => rig!;

    private GameplayPlayerInputData Input => Rig.Container.GetReference<GameplayPlayerInputData>(Rig.Cascade)!;

    private GameAnimatedHandView Hand => MatchPresentation.GetLoadedWindow<GameplayWindow>()!.view!.handView!;

    private GameUpdateTutorialHandSystem System => Rig.Cascade!.CascadeData!.ExecuteSystems.OfType<GameUpdateTutorialHandSystem>().Single();

    private bool Playable => Rig.State.gameState == GameState.ROUND_IN_PROGRESS && Input is { CanPutt: true, CanPreparePutt: true };

    private Vector2 Ball => new(Input.BallOnScreenPosition.X, Input.BallOnScreenPosition.Y);

    [Fact]
    public void In_the_first_tutorial_the_hand_shows_half_a_second_after_the_ball_is_playable_with_the_caption_and_pulls_450_units_down_from_the_centre_line()
    {
        Open(GameModesService.TutorialMode, firstTutorialFinished: false);

        Assert.InRange(FramesUntilShown(), 30, 31);
        Assert.True(Hand.tutorialLabel!.GameObject.ActiveSelf, "the caption is hidden in the first tutorial");
        Assert.Equal("tutorialCaption", Hand.tutorialLabel.GetComponentInChildren<LocalizedTextLabel>()!.Text.localizedEntry.localizedStringKey);
        // On the screen's vertical centre line at the ball's height, in canvas units from the screen centre (the
        // hand has made the gesture's first step in the frame it showed).
        var canvasPerPixel = Hand.GetComponentInParent<Runtime.UI.Canvas>()!.RootCanvas.GameObject.RectTransform!.SizeDelta.X / 1280f;
        var (start, end) = Hand.GesturePoints;
        Assert.Equal(0f, start.X);
        Assert.Equal((Ball.Y - 360f) * canvasPerPixel, start.Y, 3f);
        Assert.Equal(start + new Vector2(0f, -450f), end);
        Assert.InRange(Hand.handParent!.AnchoredPosition.Y, start.Y - 20f, start.Y);

        // One gesture: down by 450 over 0.9 s (54 frames), a fade over 0.3 s (18), then again from the start.
        var timer = System.InactivityTimer;
        var frames = new List<(float Y, float Alpha)>();
        for (var frame = 0; frame < 80; frame++)
        {
            Rig.Frames(1);
            Assert.Equal(0f, Hand.handParent.AnchoredPosition.X);
            frames.Add((Hand.handParent.AnchoredPosition.Y, Hand.canvasGroupAnimation!.Alpha));
            // While the hand loops the count stands still.
            Assert.Equal(timer, System.InactivityTimer);
        }
        Assert.Equal(end.Y, frames.Min(f => f.Y), 0.01f);
        Assert.All(frames.Take(52), f => Assert.Equal(1f, f.Alpha));
        Assert.InRange(frames[69].Alpha, 0f, 0.1f);
        Assert.Equal(1f, frames[^1].Alpha);
        Assert.InRange(frames[^1].Y, start.Y - 150f, start.Y);
        Assert.True(Hand.IsShown);

        // The shot leaves the ball moving: the hand goes at once and the count starts again.
        Rig.Shot(0, 0.3f);
        Rig.Frames(2);
        Assert.False(Hand.IsShown);
        Assert.Null(Hand.Gesture);
        Assert.Equal(0f, System.InactivityTimer);
        Assert.Empty(Rig.Errors);
    }

    [Fact]
    public void In_a_standard_match_the_hand_waits_3_s_without_the_caption_a_short_drag_keeps_it_and_a_drag_at_the_minimum_hides_it()
    {
        Open(GameModesService.StandardMode, firstTutorialFinished: true);
        Assert.Equal(3f, System.InactivityThreshold);

        // A drag below the least power that shoots (0.3 of the full pull) is held from the first second on.
        Rig.Frames(60);
        Press(Ball);
        var ball = Ball;
        Send(InputEvent.Move(ball.X, ball.Y - 0.2f * Input.MaxPowerLength));
        Assert.True(Input is { IsDragging: true, IsMinPower: false });

        var frames = 62 + FramesUntilShown();
        Assert.InRange(frames, 179, 182);
        Assert.False(Hand.tutorialLabel!.GameObject.ActiveSelf, "the caption shows outside the first tutorial");

        Send(InputEvent.Move(ball.X, ball.Y - 0.25f * Input.MaxPowerLength));
        Assert.True(Hand.IsShown, "a drag below the minimum hid the hand");

        // The input record says the minimum is reached from the frame after the move (it keeps the last frame's
        // power): the hand goes in that frame.
        Send(InputEvent.Move(ball.X, ball.Y - 0.5f * Input.MaxPowerLength));
        Assert.True(Hand.IsShown);
        Rig.Frames(1);
        Assert.True(Input.IsMinPower);
        Assert.False(Hand.IsShown);
        Assert.False(System.IsPlayingHandAnimation);
        Assert.Equal(0f, System.InactivityTimer);

        // Back below the minimum, the count starts from nothing.
        Send(InputEvent.Move(ball.X, ball.Y - 0.1f * Input.MaxPowerLength));
        Rig.Frames(1);
        Assert.False(Input.IsMinPower);
        Assert.InRange(System.InactivityTimer, 0.01f, 0.05f);
        Assert.Empty(Rig.Errors);
    }

    /// <summary>A one-player, one-round match in that mode with the game's ball and a camera, run until its ball can be putted.</summary>
    private void Open(string mode, bool firstTutorialFinished)
    {
        rig = new MatchRig([typeof(FakeMatchmakingService), .. MatchRig.Presentation], firstTutorialFinished: firstTutorialFinished);
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 3, -5);
        rig.Start(players: 1, rounds: 1, mode: mode, playerViews: true, ball: i =>
        {
            // The hint finds the ball by its model's renderer, as the game's skins give it.
            var ball = rig.TemplateBall(i);
            var model = PrimitiveObjects.Create(PrimitiveType.Sphere, "Skin");
            model.Transform.LocalScale = new Vector3(0.1f);
            ball.SetBallModel(model);
            return ball;
        });
        rig.UntilRound(0);
        rig.Until(() => Playable, "the first round's aim");
        Assert.False(Hand.IsShown);
    }

    /// <summary>Frames until the hand is up, counted from the frame the ball was last found playable (that frame included).</summary>
    private int FramesUntilShown()
    {
        var playable = Playable ? 1 : 0;
        for (var frame = 0; frame < 300 && !Hand.IsShown; frame++)
        {
            Rig.Frames(1);
            playable = Playable ? playable + 1 : 0;
        }
        Assert.True(Hand.IsShown, "the hand never showed");
        Assert.True(System.IsPlayingHandAnimation);
        return playable;
    }

    private void Press(Vector2 at) => Send(InputEvent.Down(at.X, at.Y, 0));

    private void Send(InputEvent e)
    {
        Rig.Engine.Input.Inject(e);
        Rig.Frames(1);
    }
}
