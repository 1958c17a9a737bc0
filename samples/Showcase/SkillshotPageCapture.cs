/*
 * Plays a skillshot's aftermath without the skillshot, then judges the page it leads to. Start
 * hangs a Driver on an object that outlives scene loads, and its Update calls Advance once a
 * frame, which moves the step field from Menu to Settling. Two of the moves happen in the
 * callbacks of the skillshot service instead. Due and Check read what Advance leaves behind: a
 * failure text, or a count of settled frames. A failure stops the steps and makes the picture due
 * at once, so that Check can report it.
 */
using Project.Services;
using Runtime;
using Runtime.Hosting;
using Runtime.Scenes;
using Runtime.UI;
using Tarvik.Backend.Skillshot;
using UI.Sprites;
using UI.Windows;

namespace Halvessa;

/// <summary>
/// The --skillshot-page run: a new profile goes to the menu past its tutorial, takes a free skillshot entry on the
/// server and reports 300 points for it without playing, and the menu opens on the skillshot page as after a
/// skillshot: the bar fills, marker 0 bounces and the win window claims the reward. The picture is of the page
/// once all that has settled: the free tab's pictures, the bar at marker 0's value, marker 0 claimed.
/// </summary>
public sealed class SkillshotPageCapture
{
    public const string Mode = "Heavy";
    /// <summary>
    /// Has to be a score for which the service makes reward 0 pending: the report step fails
    /// otherwise, and Check looks for marker 0 as the claimed one.
    /// </summary>
    public const int Points = 300;

    /// <summary>How far a bar value may be from marker 0's.</summary>
    public const float ValueTolerance = 0.002f;

    private readonly Engine engine;
    /// <summary>
    /// Begins at Menu, the enum's first value. Starting and Reporting have no case in Advance:
    /// during them the run only waits for a callback.
    /// </summary>
    private Step step;
    private string? failure;
    /// <summary>
    /// Settled frames in a row, not in total.
    /// </summary>
    private int settledFrames;

    private enum Step { Menu, Starting, Reporting, Page, Claiming, Settling }

    private SkillshotPageCapture(Engine engine) => this.engine = engine;

    public static SkillshotPageCapture Start(Engine engine)
    {
        var capture = new SkillshotPageCapture(engine);
        var driver = new GameObject("Skillshot Page Capture").AddComponent<Driver>();
        driver.Capture = capture;
        driver.GameObject.KeepAcrossLoads();
        return capture;
    }

    public bool Due() => failure is not null || settledFrames >= 30;

    /// <summary>
    /// Null when the page is right. State is checked before pixels, so a wrong tab or a missing
    /// part is named as such and not as an odd colour.
    /// </summary>
    public string? Check(FrameCapture capture)
    {
        if (failure is not null)
            return failure;
        if (!Due() || Veltrane.Core.UI?.GetWindow<SkillshotWindow>() is not { IsVisible: true, View: { } view } page)
            return "the picture was not taken over the skillshot page after the claim";
        if (page.TabIndex != 1 || view.premiumToggle is not { IsOn: false } premiumTab || view.freeToggle is not { IsOn: true } freeTab)
            return $"the page is on tab {page.TabIndex} (premium toggle on: {view.premiumToggle?.IsOn}), not on the free tab";
        // Compared by reference: the image must hold the very sprite the provider hands out for
        // the name, not one that merely looks like it.
        var sprites = SpritesProvider.Shared;
        foreach (var (image, name) in new[] { (view.backgroundImage, "bg_free"), (view.setButtonBg, "button_bg_free"), (view.barBg, "bar_bg_free") })
            if (image?.Sprite is not { } sprite || !ReferenceEquals(sprite, sprites.GetSkillshotSprite(name)))
                return $"the free tab's {image?.GameObject.Name ?? "missing image"} shows {image?.Sprite?.Name ?? "no sprite"}, not \"{name}\"";
        // The bar's values run one ahead of the markers: marker 0 stands at index 1, hence at
        // least two values.
        if (view.windowAnimations.FirstOrDefault() is not SkillshotChestRewardAnimation { slider: { } bar } animation || animation.sliderValues.Count < 2)
            return "the page has no reward bar";
        if (MathF.Abs(animation.Value - animation.sliderValues[1]) > ValueTolerance || animation.Running is not null)
            return $"the bar stands at {animation.Value}, not at marker 0's {animation.sliderValues[1]}";
        if (view.Markers.Count < 2 || !view.Markers[0].ShownClaimed || view.Markers[1].ShownClaimed)
            return "marker 0, and only it, should show as claimed";
        if (view.Markers[0].tickTransform is not { GameObject.ActiveSelf: true } || view.Markers[1].tickTransform is { GameObject.ActiveSelf: true })
            return "marker 0, and only it, should show the tick of its bounce";
        if (Veltrane.Core.GetService<ISkillshotService>()?.SkillshotUserData is not { pendingReward: null } data || !data.GetClaimedRewards(Mode, false).Contains(0))
            return "the server's record does not have reward 0 claimed";

        // The pixels: the bar's gold up to marker 0 and its plate past it, the free tab's sky under the title,
        // the free toggle lit and the premium one dark.
        var fill = bar.FillRect?.GameObject.GetComponent<Image>()?.Color ?? Runtime.Rendering.Color.White;
        var barRect = UIGeometry.ScreenRect(bar.GameObject.RectTransform!);
        // Used as a fraction of the bar's width. At 0.2 the fill is sampled at 0.1 and the empty
        // plate at 0.2 + 0.8 * 0.5 = 0.6, both well off the edge of the fill.
        var value = animation.sliderValues[1];
        if (Sample(capture, barRect, value * 0.5f, 0.5f) is var inside && AimCapture.Distance(inside, fill) > 60)
            return $"the bar's fill ({fill}) is not seen halfway to marker 0 (pixel {inside})";
        if (Sample(capture, barRect, value + (1f - value) * 0.5f, 0.5f) is var past && AimCapture.Distance(past, fill) <= 60)
            return $"the bar's fill shows past marker 0 (pixel {past})";
        var background = Sample(capture, UIGeometry.ScreenRect(view.backgroundImage!.GameObject.RectTransform!), 0.08f, 0.6f);
        // A pixel of (90, 160, 220) passes; (220, 200, 180) is bright enough but fails, as its
        // blue does not exceed its red.
        if (background.B < 150 || background.G < 100 || background.B <= background.R)
            return $"the free tab's sky-blue background is not seen at the left (pixel {background})";
        // Lit means that even the darkest channel reaches 200, dark that even the brightest stays
        // within 170; a grey of 185 fails as either.
        var on = Sample(capture, UIGeometry.ScreenRect(freeTab.GameObject.RectTransform!), 0.06f, 0.5f);
        var off = Sample(capture, UIGeometry.ScreenRect(premiumTab.GameObject.RectTransform!), 0.06f, 0.5f);
        if (Math.Min(on.R, Math.Min(on.G, on.B)) < 200)
            return $"the free tab's toggle is not lit (pixel {on})";
        if (Math.Max(off.R, Math.Max(off.G, off.B)) > 170)
            return $"the premium tab's toggle is not dark (pixel {off})";
        return null;
    }

    /// <summary>
    /// Reads the pixel at fractions u and v of a screen rectangle, scaled to the capture's size.
    /// With X 100, width 400 and u 0.5 the point is 300; on a screen 1000 wide and a capture 2000
    /// wide that is column 600. Clamping keeps a point off the edge within the picture.
    /// </summary>
    private (byte R, byte G, byte B, byte A) Sample(FrameCapture capture, Rect screen, float u, float v)
    {
        var x = (int)((screen.X + screen.Width * u) * capture.Width / engine.Screen.Width);
        var row = Runtime.Rendering.GraphicsConventions.ScreenYToImageRow((screen.Y + screen.Height * v) * capture.Height / engine.Screen.Height, capture.Height);
        return capture.Pixel(Math.Clamp(x, 0, capture.Width - 1), Math.Clamp(row, 0, capture.Height - 1));
    }

    private void Advance()
    {
        if (failure is not null)
            return;
        // A new profile would start with its tutorial; this run is about the menu.
        if (Veltrane.Core.GetService<UserSaveDataService>() is { FirstTutorialFinished: { Value: false } tutorial })
            tutorial.Value = true;
        // Looked up afresh each frame; while it is missing, the Menu step just waits.
        var service = Veltrane.Core.GetService<ISkillshotService>();
        switch (step)
        {
            case Step.Menu:
                if (Veltrane.Core.UI?.GetWindow<MainWindow>() is { IsVisible: true, IsInTransition: false } && service is { SkillshotUserData: not null, SkillshotConfig: not null })
                {
                    // Moved on before the call, so that the next frame does not start a second
                    // entry and a callback that answers at once is not overwritten.
                    step = Step.Starting;
                    service.SkillshotTryStart(Mode, false, (ok, reply) =>
                    {
                        if (!ok)
                        {
                            failure = $"the skillshot start was refused: {reply}";
                            return;
                        }
                        step = Step.Reporting;
                        service.SkillshotReportResult(Points, Mode, false, (reported, answer) =>
                        {
                            if (!reported || service.SkillshotUserData?.pendingReward is not { rewardIndex: 0 })
                                failure = $"the report of {Points} points did not make reward 0 pending: {answer}";
                            else
                                step = Step.Page;
                        });
                    });
                }
                break;
            case Step.Page:
                // As a skillshot's game end leaves it: the menu opens on the page, which tells the result.
                var saves = Veltrane.Core.GetService<UserSaveDataService>()!;
                // These values are written before the page is set, so that it finds them when it
                // opens; the reward is already pending by then.
                saves.IsLastGameSkillshot!.Value = true;
                service!.lastSkillshotMode!.Value = Mode;
                service.lastSkillshotPremium!.Value = false;
                Veltrane.Core.GetService<MenuPagesService>()?.SetPage(PopupWindowKeys.SkillshotWindow);
                step = Step.Claiming;
                break;
            case Step.Claiming:
                // Waits out the window's transition before clicking; the step then moves on, so
                // the claim is made once.
                if (Veltrane.Core.UI?.GetWindow<SkillshotWinWindow>() is { IsVisible: true, IsInTransition: false } win)
                {
                    win.ContinueButtonClicked();
                    step = Step.Settling;
                }
                break;
            case Step.Settling:
                // A win window that no longer exists counts as closed, like a hidden one. The page
                // must also be at rest and the service's data free of a pending reward.
                var settled = Veltrane.Core.UI?.GetWindow<SkillshotWinWindow>() is not { IsHidden: false }
                    && Veltrane.Core.UI?.GetWindow<SkillshotWindow>() is { IsVisible: true, IsInTransition: false, IsRewardAnimationRunning: false }
                    && service?.SkillshotUserData is { pendingReward: null };
                // One unsettled frame starts the count over: after 29 good frames and a bad one,
                // Due needs 30 more.
                settledFrames = settled ? settledFrames + 1 : 0;
                break;
        }
    }

    private sealed class Driver : Component
    {
        public SkillshotPageCapture? Capture;

        protected override void Update() => Capture?.Advance();
    }
}
