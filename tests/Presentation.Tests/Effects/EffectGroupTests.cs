/*
 * Plays window show and hide transitions over child images whose alpha follows an effect, and
 * checks timing, callbacks and which effects a window drives. FadingChild builds such an image,
 * and UIFixture supplies windows and advances frames. Alpha equals the shown fraction, so image
 * colours serve as a direct reading of the group's progress. Most cases go through FreeWindow,
 * while one drives an EffectGroup by hand.
 */
using Presentation.Tests.UI;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane.Effects;
using Veltrane.Effects.Internal;
using Veltrane.UI;

namespace Presentation.Tests.Effects;

[Collection("Engine")]
public sealed class EffectGroupTests : IDisposable
{
    private readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>A child image whose alpha a transition effect moves from 0 (hidden) to 1 (shown), linearly.</summary>
    private static Image FadingChild(Component parent, ControlMode mode = ControlMode.Transition)
    {
        var go = GameObject.CreateUI(parent.Name + " fade");
        go.Transform.SetParent(parent.Transform, false);
        var image = go.AddComponent<Image>();
        var effect = go.AddComponent<Effect>();
        effect.controlMode = mode;
        // With the override set, the effector uses its own curve below instead of the effect's
        // main curve, so a linear curve makes alpha equal to progress.
        var alpha = new AlphaEffectorData { StartAlpha = 0f, EndAlpha = 1f, overrideAnimationCurve = true };
        alpha.animationCurve = Runtime.Animation.AnimationCurve.Linear(0f, 0f, 1f, 1f);
        effect.data.effectorData.Add(alpha);
        return image;
    }

    [Fact]
    public void A_quarter_second_show_at_sixty_frames_per_second_takes_fifteen_steps_then_finalises()
    {
        var w = ui.Window<FreeWindow>("W");
        var image = FadingChild(w);
        var progress = new List<float>();

        w.Show();
        var frames = 0;
        // The limit of 60 frames ends the loop if the window never becomes visible, so a failure
        // shows as a wrong count and not as a hang.
        while (!w.IsVisible && frames < 60)
        {
            ui.Frame();
            frames++;
            progress.Add(w.EffectGroup!.Progress);
        }

        // A quarter second at 60 frames per second is 15 steps. Progress reaches 1 on the
        // fifteenth frame, and the window turns visible on the sixteenth.
        Assert.Equal(16, frames);
        Assert.Equal(15, progress.Take(15).Distinct().Count());
        Assert.True(progress[14] >= 1f);
        Assert.Equal(1f, image.Color.A);
    }

    [Fact]
    public void A_hide_that_overrides_a_show_fails_the_show_at_once_and_continues_from_the_mirrored_progress()
    {
        var w = ui.Window<FreeWindow>("W");
        var image = FadingChild(w);
        var calls = new List<string>();
        w.Show(() => calls.Add("show ok"), () => calls.Add("show failed"));
        ui.Frame(6);
        // Six of fifteen steps give a progress of about 0.4, so the hide below should begin at
        // about 0.6.
        var shownSoFar = w.EffectGroup!.Progress;
        var alphaBefore = image.Color.A;

        w.Hide(() => calls.Add("hide ok"), () => calls.Add("hide failed"));

        // The show's failure callback runs inside Hide, before any further frame.
        Assert.Equal(["show failed"], calls);
        Assert.Equal(1f - shownSoFar, w.EffectGroup.Progress, 5);
        ui.Frame();
        Assert.True(image.Color.A < alphaBefore);
        // The drop of a single frame stays under 0.1, which rules out a jump to the fully shown or
        // fully hidden state when the direction turns.
        Assert.True(image.Color.A > alphaBefore - 0.1f);
        ui.Engine.RunUntil(() => w.IsHidden, 60, UIFixture.Dt);
        Assert.Equal(["show failed", "hide ok"], calls);
        Assert.Equal(0f, image.Color.A);
    }

    [Fact]
    public void A_second_show_on_the_group_ends_the_first_as_failed_and_stop_ends_the_second_as_succeeded()
    {
        var w = ui.Window<FreeWindow>("W");
        // The group is driven directly here and not through Show, so the window's object is
        // activated by hand.
        w.GameObject.SetActive(true);
        var group = new EffectGroup(w);
        var calls = new List<string>();
        group.PlayShowTransition(() => calls.Add("first ok"), () => calls.Add("first failed"));
        ui.Frame(3);

        group.PlayShowTransition(() => calls.Add("second ok"), () => calls.Add("second failed"));
        // Stopping counts as reaching the end: the second show reports success, whereas being
        // replaced made the first report failure.
        group.StopTransition();

        Assert.Equal(["first failed", "second ok"], calls);
        Assert.False(group.IsInTransition);
    }

    [Fact]
    public void Effects_under_a_nested_element_are_left_to_that_element()
    {
        var outer = ui.Window<FreeWindow>("Outer");
        var inner = ui.Window<FreeWindow>("Inner");
        inner.Transform.SetParent(outer.Transform, false);
        var outerImage = FadingChild(outer);
        var innerImage = FadingChild(inner);
        // The value 0.5 is neither end of the fade, so any effect the outer window applied to the
        // inner image would show.
        innerImage.Color = innerImage.Color with { A = 0.5f };

        outer.ShowWithoutTransition();

        Assert.Equal(1f, outerImage.Color.A);
        Assert.Equal(0.5f, innerImage.Color.A);
        Assert.DoesNotContain(innerImage.GetComponent<Effect>()!, outer.EffectGroup!.Effects);
    }

    [Fact]
    public void An_effect_that_plays_only_on_hide_sits_at_its_shown_state_during_a_show()
    {
        var w = ui.Window<FreeWindow>("W");
        var hideOnly = FadingChild(w, ControlMode.TransitionHide);
        // Starts away from 1, so that the check after Show proves the effect was actively put into
        // its shown state.
        hideOnly.Color = hideOnly.Color with { A = 0.2f };

        w.Show();
        // No frame has run yet; Show itself applies this state.
        Assert.Equal(1f, hideOnly.Color.A);
        ui.Engine.RunUntil(() => w.IsVisible, 60, UIFixture.Dt);
        w.Hide();
        ui.Frame(8);
        // Some way into the hide the alpha must lie strictly between the ends, which shows that
        // the effect does play in this direction.
        Assert.InRange(hideOnly.Color.A, 0.01f, 0.99f);
    }

    /// <summary>
    /// The floor is 0.05 seconds. Row one raises 0.01 to 0.05 and, with equal times, ignores the
    /// 0.3 for hiding; row four keeps 0.2 for showing and raises only the hide time to 0.05.
    /// </summary>
    [Theory]
    [InlineData(0.01f, true, 0.3f, 0.05f, 0.05f)]
    [InlineData(0.5f, true, 0.1f, 0.5f, 0.5f)]
    [InlineData(0.5f, false, 0.1f, 0.5f, 0.1f)]
    [InlineData(0.2f, false, 0.01f, 0.2f, 0.05f)]
    public void Transition_times_have_a_floor_and_hide_may_follow_show(float show, bool equal, float hide, float expectedShow, float expectedHide)
    {
        var w = ui.Window<FreeWindow>("W", x =>
        {
            x.showTransitionTime = show;
            x.equalTransitionTime = equal;
            x.hideTransitionTime = hide;
        });

        Assert.Equal(expectedShow, w.ShowTransitionTime);
        Assert.Equal(expectedHide, w.HideTransitionTime);
    }
}
