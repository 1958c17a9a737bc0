using System.Numerics;
using Game.Match;
using Project;
using Runtime;
using Runtime.Hosting;
using Runtime.Rendering;
using Runtime.Scenes;
using Systems.Game;
using UI.Windows;
using Vanities;

namespace Halvessa;

/// <summary>
/// The picture of a --match run's end: the local ball is holed as soon as its round runs; once the result window
/// has counted the rewards up over the podium, where the three places were seen cheering, the window is taken down
/// and the podium under it is taken. Each place's head, shirt and hat must show their own colours near where they project.
/// </summary>
public sealed class PodiumCapture
{
    /// <summary>How far from a part's projection its colour may be found.</summary>
    public const int PartRadius = 8;

    private readonly Engine engine;
    private bool holed;
    private bool cheered;
    private int settledFrames;

    private PodiumCapture(Engine engine) => this.engine = engine;

    public static PodiumCapture Start(Engine engine)
    {
        MatchRequests.DebugStartWithOpponents = true;
        var capture = new PodiumCapture(engine);
        var driver = new GameObject("Podium Capture").AddComponent<Driver>();
        driver.Capture = capture;
        driver.GameObject.KeepAcrossLoads();
        return capture;
    }

    public bool Due() => settledFrames >= 10;

    public string? Check(FrameCapture capture)
    {
        if (!Due() || FlowCamera.Current() is not { } camera)
            return "the picture was not taken over the counted-up results";
        var places = PodiumViews.Current?.PlaceCharacters.ToArray() ?? [];
        if (places.Length != 3)
            return $"the podium shows {places.Length} characters, not 3";
        for (var i = 0; i < places.Length; i++)
        {
            if (places[i].vanityController?.vanityBodyData is not { } body)
                return $"place {i + 1} has no body";
            foreach (var (part, renderer, at) in Parts(body))
            {
                if (renderer is null || at is not { } point)
                    return $"place {i + 1} wears no {part}";
                // The skin's colour is the body's, set on the skin material at dressing.
                var colour = part == "head" ? body.currentSkinColor : Colour(renderer);
                if (Near(capture, camera, point, c => Fits(c, colour)) is { } miss)
                    return $"place {i + 1}'s {part} ({colour}) is not seen near pixel {miss}";
            }
        }
        return null;
    }

    /// <summary>Each part with the point of the skeleton it is worn on (skinned bounds do not follow the pose).</summary>
    private static IEnumerable<(string Part, Renderer? Renderer, Vector3? At)> Parts(VanityBodyData body)
    {
        var head = body.headRoot?.Position;
        var top = body.hatParent?.Position;
        yield return ("head", body.headRenderer, head is { } h && top is { } t ? Vector3.Lerp(h, t, 0.5f) : null);
        // The chest bone sits at the waist: the shirt shows a little under halfway up to the head.
        yield return ("shirt", body.shirtRenderer, body.chestRoot?.Position is { } c && head is { } n ? Vector3.Lerp(c, n, 0.4f) : null);
        yield return ("hat", (Renderer?)body.hatRenderer ?? body.hatObject?.GetComponentsInChildren<MeshRenderer>().FirstOrDefault(), top + new Vector3(0f, 0.04f, 0f));
    }

    /// <summary>The part's own colour: its first material's character tint ("_BaseColor" by "_BaseMapColor"), else its colour.</summary>
    private static Color Colour(Renderer renderer)
    {
        if (renderer.SharedMaterials.FirstOrDefault(m => m is not null) is not { } material)
            return Color.White;
        var tint = material.GetColor("_BaseColor");
        if (tint == Color.Clear)
            return material.Color;
        var map = material.GetColor("_BaseMapColor");
        return map == Color.Clear ? tint : new Color(tint.R * map.R, tint.G * map.G, tint.B * map.B, tint.A);
    }

    /// <summary>About the same balance of red, green and blue as the colour, at any brightness the light gives it.</summary>
    private static bool Fits((byte R, byte G, byte B, byte A) p, Color colour)
    {
        float r = p.R, g = p.G, b = p.B;
        var sum = r + g + b;
        var expected = colour.R + colour.G + colour.B;
        if (sum < 30f || expected <= 0f)
            return false;
        // The sun's warm light shifts the balance a little; grass, sky and bark stay well away.
        const float tolerance = 0.08f;
        return MathF.Abs(r / sum - colour.R / expected) < tolerance && MathF.Abs(g / sum - colour.G / expected) < tolerance && MathF.Abs(b / sum - colour.B / expected) < tolerance;
    }

    private (int X, int Row)? Near(FrameCapture capture, Camera camera, Vector3 world, Func<(byte R, byte G, byte B, byte A), bool> fits)
    {
        var screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0f)
            return (-1, -1);
        var x = (int)(screen.X * capture.Width / engine.Screen.Width);
        var row = GraphicsConventions.ScreenYToImageRow(screen.Y * capture.Height / engine.Screen.Height, capture.Height);
        return capture.Count(x - PartRadius, row - PartRadius, 2 * PartRadius + 1, 2 * PartRadius + 1, fits) > 0 ? null : (x, row);
    }

    private void Step()
    {
        if ((Veltrane.Core.States as Veltrane.States.StateService)?.CurrentState is not GameplayState { Cascade: { } cascade }
            || ProjectDIContainer.Instance?.GetReference<GameplayStateData>(cascade) is not { } state)
            return;
        var intro = ProjectDIContainer.Instance.GetReference<CameraPathController>(cascade);
        if (!holed && state.gameState == GameState.ROUND_IN_PROGRESS && intro is not { IntroCamera.Enabled: true })
        {
            holed = true;
            // A fresh profile's first match would end as its tutorial, without a podium.
            if (Veltrane.Core.GetService<Project.Services.UserSaveDataService>()?.FirstTutorialFinished is { Value: false } tutorial)
                tutorial.Value = true;
            ProjectEventBus.Instance?.Fire(new GameHitHoleEvent { playerID = state.GetPlayerID() });
        }
        var results = Veltrane.Core.UI?.GetWindow<GameResultWindow>();
        // The cheers end before the count-up does: three different ones must have been seen on the way.
        var places = PodiumViews.Current?.PlaceCharacters.ToArray() ?? [];
        cheered |= places.Length == 3 && places.Select(Cheer).Distinct().Count(c => c >= 0) == 3;
        // The picture waits for the cheers to end too: on a slow machine the count-up, on unscaled time, can finish
        // first, and a spin caught halfway shows a character's side.
        var cheering = places.Any(c => Cheer(c) >= 0);
        // A popup the results opened (rate us after a win, the victory chest) covers the podium too, opened as the
        // count-up ends: it is closed by its back handling, as a player would, save the victory chest's, which asks
        // what to do with the chest and is taken down as the results are; the picture waits again.
        if (results is { ShownPopup.Length: > 0 } && Veltrane.Core.UI?.GetCurrentFocusedWindow() is Veltrane.UI.IWindow popup
            && (popup.IsVisible || popup.IsInTransition) && popup.Key == results.ShownPopup)
        {
            if (!popup.IsInTransition)
            {
                if (popup is Veltrane.UI.IBackRequestHandler back and not Project.Services.IVictoryChestWindow)
                    back.ProcessBackRequest();
                else
                    popup.HideWithoutTransition();
            }
            if (settledFrames > 0)
                settledFrames = 1;
            return;
        }
        if (settledFrames > 0)
        {
            settledFrames++;
            return;
        }
        if (results is { IsVisible: true, IsContinueEnabled: true, IsRewardsAnimationPlaying: false } && cheered && !cheering)
        {
            // Its panels cover the podium: once it has counted up, the picture is of the podium under it.
            results.HideWithoutTransition();
            settledFrames = 1;
        }
    }

    /// <summary>The happy variant the character plays, or -1.</summary>
    private static int Cheer(GameCharacterController character)
    {
        if (character.characterAnimator is not { } animator)
            return -1;
        var info = animator.IsInTransition(0) ? animator.GetNextAnimatorStateInfo(0) : animator.GetCurrentAnimatorStateInfo(0);
        return Enumerable.Range(0, 6).FirstOrDefault(n => info.IsName("Happy" + n), -1);
    }

    private sealed class Driver : Component
    {
        public PodiumCapture? Capture;

        protected override void Update() => Capture?.Step();
    }
}
