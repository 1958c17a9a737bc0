/*
 * Follows the ball-collision setting from the home page's mode button through the prompt to the
 * controls service. Rig builds a menu with the real prompt template, the real controls and save
 * services and a configuration that allows the change. The prompt keeps the choice in its toggles
 * until Confirm hands it to the service, so the tests read both sides after each step.
 */
using Project.Services;
using UI.Windows;

namespace Game.Tests.Menu;

using Core = Veltrane.Core;

/// <summary>The home page's mode button and the ball-collision prompt it opens, over the real template.</summary>
[Collection("Engine")]
public sealed class BallCollisionWindowTests
{
    /// <summary>
    /// The real template is copied into the rig's content folder, so the button and toggle names
    /// the test relies on are those of the shipped window.
    /// </summary>
    private static MenuRig Rig(int playedMatches) => new(playedMatches,
        content: c => File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", "EnableBallCollisionWindow.json"), Path.Combine(c, "Resources", "Windows", "EnableBallCollisionWindow.json")),
        services: [typeof(GameControlsService), typeof(SaveDataService)],
        nodes: """ "GameplayControlsConfig": { "ChangeBallsCollisionsEnabled": true }""");

    /// <summary>
    /// Looks the window up without loading it, so it must not be read before the mode button has
    /// opened the prompt.
    /// </summary>
    private static EnableBallCollisionWindow Prompt => Core.UI!.GetWindow<EnableBallCollisionWindow>()!;

    /// <summary>
    /// Both toggles are read together, because a change must switch one on and the other off.
    /// </summary>
    private static (bool Enabled, bool Disabled) Toggles => (Prompt.view!.enabledCollisionToggle!.IsOn, Prompt.view.disabledCollisionToggle!.IsOn);

    /// <summary>
    /// The two rows sit on either side of the limit: 6 matches keep the button hidden and 7 show
    /// it.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void The_mode_button_shows_from_the_configured_match_count(int played, bool shown)
    {
        using var rig = Rig(played);
        var main = rig.ShowMenu();
        Assert.Equal(shown, main.view!.changeBallsCollisionButton!.ActiveSelf);
    }

    [Fact]
    public void The_prompt_shows_the_setting_in_force_confirm_stores_the_choice_and_close_drops_it()
    {
        using var rig = Rig(7);
        var controls = MenuRig.Service<GameControlsService>();
        var main = rig.ShowMenu();
        rig.Click(main.view!.changeBallsCollisionButton!.RectTransform!);
        rig.Seconds(0.5f);
        Assert.True(Prompt is { IsVisible: true });
        Assert.Equal((false, true), Toggles);

        rig.Click(Prompt.view!.enabledCollisionToggle!.GameObject.RectTransform!);
        Assert.Equal((true, false), Toggles);
        // The toggles have moved but the service has not, which shows that choosing alone stores
        // nothing.
        Assert.False(controls.IsBallsCollisionsEnabled());
        // Single makes the test fail if the template has no button named "Confirm" or more than
        // one.
        rig.Click(Prompt.GameObject.GetComponentsInChildren<Runtime.UI.Button>().Single(b => b.GameObject.Name == "Confirm").GameObject.RectTransform!);
        rig.Seconds(0.5f);
        Assert.True(Prompt.IsHidden);
        Assert.True(controls.IsBallsCollisionsEnabled());

        // Opened again it shows collisions on; a change then closed is not kept.
        main.OnGameModePressed();
        rig.Seconds(0.5f);
        Assert.Equal((true, false), Toggles);
        // The choice goes back to disabled and the window is closed without Confirm, so the stored
        // value must stay enabled.
        Prompt.OnDisabledCollisionToggle();
        Prompt.OnCloseButton();
        rig.Seconds(0.5f);
        Assert.True(controls.IsBallsCollisionsEnabled());
        Assert.Empty(rig.Errors);
    }
}
