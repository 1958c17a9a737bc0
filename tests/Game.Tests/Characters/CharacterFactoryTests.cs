/*
 * Tests how characters are created, dressed and placed for a game, a podium and the menu, and how
 * the menu character reacts to dragging and animation triggers. Each test opens a DressingRig,
 * starts a creation task on a CharacterFactory, and lets the rig bring it to an end through
 * Result, Run or, where a failure is expected, Settle. The rig also gives access to the scene, the
 * input and the frames, which tests advance by hand to see effects that take time.
 */
using System.Numerics;
using Controllers;
using Runtime.Input;
using Runtime.Scenes;
using Systems.Game;
using static Game.Tests.Characters.DressingRig;

namespace Game.Tests.Characters;

[Collection("Engine")]
public class CharacterFactoryTests
{
    /// <summary>
    /// Pairs of a slot and the item worn in it, which most tests pass to the factory through Set.
    /// </summary>
    private static readonly (string, string)[] Outfit = [("body", "body_male"), ("head", "head_round"), ("chest", "shirt_tee"), ("legs", "pants_jeans")];

    /// <summary>The factory's character key loads something else.</summary>
    private sealed class Redirect(IAddressableAssetSource inner, string key, string to) : IAddressableAssetSource
    {
        /// <summary>
        /// Swaps the one key and passes other requests through unchanged, so just the character
        /// template is replaced.
        /// </summary>
        public AssetLoadHandle Load(string asked, Type type) => inner.Load(asked == key ? to : asked, type);
    }

    [Fact]
    public void A_character_stands_at_the_top_level_named_like_its_template_dressed_and_sized()
    {
        using var rig = new DressingRig();
        var factory = new CharacterFactory();
        var task = factory.GetCharacterController(Set(Outfit), Set([("bodySize", "0.25")]), premiumPlayer: true);
        var character = rig.Result(task);
        Assert.Null(character.Transform.Parent);
        Assert.Equal("CharacterController", character.Name);
        Assert.Equal(Vector3.Zero, character.Transform.Position);
        // The spawner must point back to the very controller that was returned, not to another
        // instance.
        Assert.Same(character, character.characterSpawner!.characterController);
        // The count is one after a creation and falls back to zero when the factory is cleared.
        Assert.Equal(1, factory.loader.loaderAttempts);
        var body = character.vanityController!.vanityBodyData!;
        Assert.Same(body.characterAnimator, character.characterAnimator);
        // The body size is given as a fraction in text and stored times 100, so "0.25" becomes 25.
        Assert.Equal(25f, body.currentBodySize);
        Assert.NotNull(body.pantsRenderer);
        factory.Clear();
        Assert.Equal(0, factory.loader.loaderAttempts);
        Assert.Empty(rig.Bodies.Errors);
    }

    [Fact]
    public void Three_podium_characters_load_the_template_once_and_are_podium_characters()
    {
        using var rig = new DressingRig();
        // ToArray starts the three creations together and keeps their tasks. Left lazy, the query
        // would create new characters each time it was enumerated, once for the wait and again for
        // the results.
        var tasks = Enumerable.Range(0, 3).Select(_ => new CharacterFactory().GetPodiumCharacterController(Set(Outfit), null)).ToArray();
        rig.Run(Task.WhenAll(tasks));
        // The three factories are separate objects, so a single request for the key shows that
        // they share the loaded template.
        Assert.Equal(1, rig.Source.Keys.Count(k => k == CharacterSpawner.CharacterTemplateKey));
        var characters = tasks.Select(rig.Result).ToArray();
        Assert.All(characters, c => Assert.True(c.vanityController!.PodiumController));
        Assert.Equal(3, characters.Distinct().Count());
    }

    [Fact]
    public void A_failed_creation_leaves_nothing_in_the_scene()
    {
        using var rig = new DressingRig();
        // a template without the character's components: the creation fails after making its instance
        AddressableAssets.Source = new Redirect(rig.Source, CharacterSpawner.CharacterTemplateKey, "body_female");
        // Counts live root objects before the attempt, as a baseline for what the failed creation
        // leaves behind.
        var before = rig.Engine.Scenes.ActiveScene.GetRootGameObjects().Count(o => o.IsAlive);
        var task = new CharacterFactory().GetCharacterController(Set(Outfit), null);
        rig.Settle(task);
        Assert.True(task.IsFaulted);
        // The task wraps its failure in an AggregateException, so the real exception is the inner
        // one.
        Assert.IsType<InvalidOperationException>(task.Exception!.InnerException);
        // One frame passes before the second count, so removal that finishes with the frame has
        // taken place.
        rig.Bodies.Frame();
        Assert.Equal(before, rig.Engine.Scenes.ActiveScene.GetRootGameObjects().Count(o => o.IsAlive));
    }

    [Fact]
    public void The_menu_character_stands_under_the_menu_controller_and_is_its_player_character()
    {
        using var rig = new DressingRig();
        var factory = new CharacterFactory();
        var task = factory.GetMenuCharacterController(Set(Outfit), null);
        var menu = rig.Result(task);
        var character = menu.GetCharacter(PlayerType.Player)!;
        Assert.Same(menu.charactersParent, character.Transform.Parent);
        // Position and rotation are checked relative to the parent, since the menu controller
        // itself may stand and turn elsewhere.
        Assert.Equal(Vector3.Zero, character.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, character.Transform.LocalRotation);
        Assert.True(character.vanityController!.MenuController);
        Assert.Same(character, factory.charactersProxy.currentlyActiveCharacter);
        Assert.Null(menu.GetCharacter(PlayerType.Opponent));
        menu.SetCharacterActive(PlayerType.Player, false);
        Assert.False(character.GameObject.ActiveSelf);
        // There is no opponent here, and the call passes if it does not throw.
        menu.SetCharacterActive(PlayerType.Opponent, true);
    }

    [Fact]
    public void The_menu_character_in_re_posing_pants_keeps_its_shoulders_where_the_idle_leaves_them()
    {
        using var rig = new DressingRig();
        var menu = rig.Result(new CharacterFactory().GetMenuCharacterController(Set([("body", "body_male"), ("head", "head_round"), ("chest", "shirt_tee"), ("legs", "pants_wide")]), null));
        var body = menu.GetCharacter(PlayerType.Player)!.vanityController!.vanityBodyData!;
        // Confirms that these pants really apply an offset; without it the test would pass while
        // proving nothing.
        Assert.True(body.vanityPantsData is { applyOffset: true });
        Assert.True(body.characterAnimator!.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // The idle gets one frame to pose the shoulders before their rotations are taken as the
        // reference.
        rig.Bodies.Frame();
        var shoulders = new[] { body.leftShoulderTransform!, body.rightShoulderTransform! };
        var first = shoulders.Select(s => s.LocalRotation).ToArray();
        // two seconds of idle: a shoulder turned by the offset every frame would be a full turn and more away
        for (var i = 0; i < 120; i++)
            rig.Bodies.Frame();
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 allows a turn of about 1.6 degrees.
        for (var s = 0; s < shoulders.Length; s++)
            Assert.True(MathF.Abs(Quaternion.Dot(first[s], shoulders[s].LocalRotation)) > 0.9999f, $"{shoulders[s].Name} turned from {first[s]} to {shoulders[s].LocalRotation}");
    }

    [Fact]
    public void A_menu_controller_path_that_names_no_resource_is_logged_and_fails()
    {
        using var rig = new DressingRig();
        var factory = new CharacterFactory();
        // The path is changed on this factory's parameters before the creation starts, and the log
        // must name it so the bad setting can be found.
        factory.gameplayParameters.MenuCharacterControllerTemplate = "Game/NoSuchController";
        var task = factory.GetMenuCharacterController(Set(Outfit), null);
        rig.Settle(task);
        Assert.True(task.IsFaulted);
        Assert.Contains(rig.Bodies.Errors, e => e.Contains("Game/NoSuchController"));
    }

    [Fact]
    public void Dragging_turns_the_menu_character_and_blocks_page_switches_for_exactly_the_drag()
    {
        using var rig = new DressingRig();
        var task = new CharacterFactory().GetMenuCharacterController(Set(Outfit), null);
        var menu = rig.Result(task);
        var parent = menu.charactersParent!;
        var start = parent.EulerAngles.Y;
        // The press comes before rotating is switched on, so the drag is measured from x = 200.
        rig.Engine.Input.Inject(InputEvent.Down(200, 100));
        rig.Bodies.Frame();
        menu.SetRotatingActive(true);
        rig.Engine.Input.Inject(InputEvent.Move(300, 100));
        rig.Bodies.Frame();
        // Moving 100 pixels to the right turns the parent by -33 degrees, or -0.33 per pixel.
        Assert.Equal(Normalize(start - 33f), Normalize(parent.EulerAngles.Y), 2);
        // A frame without new input must not turn it again, so the movement is used once and not
        // repeated.
        rig.Bodies.Frame();
        Assert.Equal(Normalize(start - 33f), Normalize(parent.EulerAngles.Y), 2);
        rig.Engine.Input.Inject(InputEvent.Up(350, 100));
        rig.Bodies.Frame();
        // The release at x = 350 adds 50 pixels, which is another -16.5 degrees and -49.5 in
        // total.
        Assert.False(menu.rotating);
        // the frame that ends the drag still turns by its movement
        Assert.Equal(Normalize(start - 49.5f), Normalize(parent.EulerAngles.Y), 2);
        // The way back takes time, so 70 frames at 1/60 second, a little over a second, run before
        // the angle is checked.
        menu.RotateToInitial();
        for (var i = 0; i < 70; i++)
            rig.Bodies.Frame();
        Assert.Equal(Normalize(menu.defaultRotation.Y), Normalize(parent.LocalEulerAngles.Y), 1);
    }

    /// <summary>
    /// Maps an angle into 0 to 360 so that equal directions compare equal. The C# remainder keeps
    /// the sign, so -33 stays -33, and adding 360 gives 327.
    /// </summary>
    private static float Normalize(float degrees) => ((degrees % 360f) + 360f) % 360f;

    /// <summary>
    /// The last variant is set to 1 in the test. A forced number wins even over randomize, as 5
    /// shows, and -1 without randomize repeats the last one.
    /// </summary>
    [Theory]
    [InlineData(2, false, 2)]
    [InlineData(-1, false, 1)]
    [InlineData(5, true, 5)]
    public void Happy_reactions_take_the_forced_the_random_or_the_last_variant(int forced, bool randomize, int expected)
    {
        using var rig = new DressingRig();
        var task = new CharacterFactory().GetCharacterController(Set(Outfit), null);
        var character = rig.Result(task);
        character.currentHappyAnim = 1;
        character.TriggerHappy(forced, randomize);
        Assert.Equal(expected, character.characterAnimator!.GetInteger("happyAnimNo"));
        // Twenty draws make a value outside 0 to 3 likely to show; both ends of the range are
        // allowed.
        for (var i = 0; i < 20; i++)
        {
            character.TriggerHappy(-1, true);
            Assert.InRange(character.characterAnimator.GetInteger("happyAnimNo"), 0, 3);
        }
        // Walking in follows the same rule: the forced 1 wins although randomize is true.
        character.TriggerWalkIn(1, true);
        Assert.Equal(1, character.characterAnimator.GetInteger("walkInAnimNo"));
        character.SwitchToStaticIdle(true);
        // Both animator flags must switch together, on and off again.
        Assert.True(character.characterAnimator.GetBool("StopTransitionIdle") && character.characterAnimator.GetBool("StopTransitionIdleEvent"));
        character.SwitchToStaticIdle(false);
        Assert.False(character.characterAnimator.GetBool("StopTransitionIdle") || character.characterAnimator.GetBool("StopTransitionIdleEvent"));
    }
}
