/*
 * Checks how three shared widgets answer good and bad requests: the sprites provider, the avatars
 * service and the message dialog. The two lookup tables are called directly; the other tests start
 * a MatchRig with the services they need, act, step frames where something has to open, close or
 * go away, and read rig.Errors for what was logged. Bad input is expected to give a fallback, a
 * null or a logged error, not an exception. The errors and callback lists build up during a test,
 * so the order of its steps matters.
 */
using Game.Tests.Match.Support;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Tarvik.UI;
using UI.Sprites;
using UI.Windows;
using Veltrane;
using DialogContent = Veltrane.UI.MessageDialogContent;

namespace Game.Tests.Widgets;

/// <summary>The sprites provider, the avatars service and the message dialog on the shipped content.</summary>
[Collection("Engine")]
public sealed class SharedWidgetsTests
{
    /// <summary>
    /// Covers the cases the service must tell apart: avatar 2 is unavailable and avatar 3 is the
    /// only female one. Entries that leave out a flag count as available and not female.
    /// </summary>
    private const string Avatars = """
        "AvatarsConfig": { "avatars": [
          { "ID": 0, "FilePath": "UI/Avatars/avatar_0" }, { "ID": 1, "FilePath": "UI/Avatars/avatar_1" },
          { "ID": 2, "FilePath": "UI/Avatars/avatar_2", "IsAvailable": false }, { "ID": 3, "IsFemale": true, "FilePath": "UI/Avatars/avatar_3" } ] }
        """;

    /// <summary>
    /// A bound belongs to the pile it opens: 499 is still sc_01 and 500 is sc_02, as 14 and 15 are
    /// for HC. Zero coins have an id of their own, while a negative amount takes the first pile.
    /// </summary>
    [Theory]
    [InlineData("SC", 0, "coins")]
    [InlineData("SC", -5, "sc_01")]
    [InlineData("SC", 499, "sc_01")]
    [InlineData("SC", 500, "sc_02")]
    [InlineData("SC", 20000, "sc_06")]
    [InlineData("HC", 14, "hc_01")]
    [InlineData("HC", 15, "hc_02")]
    [InlineData("HC", 200, "hc_06")]
    [InlineData("XP", 10, "")]
    public void Currency_piles_by_amount(string key, int count, string id) => Assert.Equal(id, SpritesProvider.CurrencySpriteId(key, count));

    /// <summary>
    /// New colours begin at 3, 10 and 50, as the pairs 2 and 3, 9 and 10, 49 and 50 show. Zero and
    /// negative streaks share the first key.
    /// </summary>
    [Theory]
    [InlineData(-1, "winStreak1")]
    [InlineData(0, "winStreak1")]
    [InlineData(2, "winStreak1")]
    [InlineData(3, "winStreak2")]
    [InlineData(9, "winStreak3")]
    [InlineData(10, "winStreak4")]
    [InlineData(49, "winStreak5")]
    [InlineData(50, "winStreak6")]
    public void Win_streak_colour_keys(int streak, string key) => Assert.Equal(key, SpritesProvider.WinStreakColorKey(streak));

    [Fact]
    public void Holders_load_once_answer_misses_loudly_and_the_marked_ones_unload_on_a_state_change()
    {
        using var rig = new MatchRig([]);
        var sprites = SpritesProvider.Shared;

        Assert.Equal(new Color(1f, 0.827451f, 0.23921569f), sprites.GeWinStreakColor(7) with { A = 1f }, new ColorComparer());
        Assert.Equal(SpritesHolderSO.Missing, sprites.GetCommonColor("noSuchColour"));
        // A missing colour answers with the Missing colour and logs nothing. This has to be
        // checked before the missing sprites below, which answer null and do log.
        Assert.Equal([], rig.Errors);
        Assert.NotNull(sprites.GetComponentSprite("default_ball_icon"));
        Assert.Null(sprites.GetComponentSprite("no_ball_icon"));
        Assert.Contains("[SpritesProvider] Missing sprite: no_ball_icon in holder: SpritesProvider/ComponentIconsSO", rig.Errors);
        // A miss still loads the holder it looks in, which is why the vanity holder is among the
        // cached ones further down.
        Assert.Null(sprites.GetVanitySprite("hat"));
        Assert.Contains("[SpritesProvider] Missing sprite: hat in holder: SpritesProvider/VanitySpritesSO", rig.Errors);

        // With clearAll false only part of the cache goes: the component icons loaded above are
        // dropped, while the common and vanity holders stay.
        sprites.CleanCachedHolders(clearAll: false);
        Assert.Equal([SpritesProvider.CommonSpritesHolderPath, SpritesProvider.VanitySpritesHolderPath], sprites.CachedHolderPaths);

        // A second provider gives way to the live one.
        var second = new GameObject("Second").AddComponent<SpritesProvider>();
        second.Initialize();
        rig.Frames(1);
        Assert.Same(sprites, SpritesProvider.Instance);
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void Avatar_ids_are_clamped_parsed_and_drawn_by_gender_among_the_available_ones()
    {
        using var rig = new MatchRig([typeof(AvatarsService)], nodes: Avatars);
        var avatars = Core.GetService<AvatarsService>()!;
        string Name(Runtime.UI.Sprite? s) => s?.Texture.Name ?? "none";

        // Compares texture names, so the check holds whether or not the two calls return the same
        // sprite object.
        Assert.Equal(Name(avatars.GetAvatarSprite(0)), Name(avatars.GetAvatarSprite(-3)));
        // Three available: ids clamp to 0..2, and 2 is not available.
        Assert.Null(avatars.GetAvatarSprite(1000));
        Assert.Null(avatars.GetAvatarSprite("abc"));
        Assert.NotNull(avatars.GetAvatarSprite("1"));
        // The draw is random, so it is repeated fifty times. Avatar 0 is available and not female
        // either, yet it must not come up; with avatar 2 unavailable only 1 is left.
        Assert.All(Enumerable.Range(0, 50).Select(_ => avatars.GetRandomAvatarIdByGender(false)), id => Assert.Equal("1", id));
        Assert.All(Enumerable.Range(0, 50).Select(_ => avatars.GetRandomAvatarIdByGender(true)), id => Assert.Equal("3", id));
        Assert.Null(avatars.GetRandomAvatarSprites(3));
        Assert.Contains("Too big Count number in parameter!", rig.Errors);

        var changes = 0;
        avatars.OnAvatarChange += () => changes++;
        avatars.SetChosenAvatar(0);
        // Choosing the avatar already in force raises no event.
        Assert.Equal(0, changes);
        // A choice that is no longer available falls back to avatar 0.
        avatars.SetChosenAvatar(2);
        Assert.Equal(1, changes);
        Assert.NotNull(avatars.GetChosenAvatarSprite());
        Assert.Equal(0, avatars.GetChosenAvatarId());
        // Reading the choice is what resets it from 2 to 0, and that reset raises the event a
        // second time.
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Dialogs_open_together_answer_their_own_callbacks_once_and_a_hide_by_code_reports_the_hiding_button()
    {
        using var rig = new MatchRig([.. MatchRig.Presentation]);
        var origin = Core.UI.GetOrLoadWindow<CustomMessageDialogWindow>()!;
        var first = new List<int>();
        var second = new List<int>();
        var pressed = new List<int>();
        origin.ButtonWasPressed += pressed.Add;

        origin.Show(DialogContent.FromKeys("warning", "serverError", ["okText"]), first.Add);
        var secondContent = DialogContent.FromKeys("warning", "serverError", ["okText", "cancel", "third"]);
        // Index 1 differs from the 0 that the first dialog reports when hidden, so the two ways of
        // closing can be told apart in the callback lists.
        secondContent.buttonToPressWhenHiding = 1;
        origin.Show(secondContent, second.Add);
        rig.Frames(30);
        // Show opens a separate instance for each call, and the origin is only the window they
        // come from, so the filter keeps instances that are still open.
        var open = Core.UI!.GetWindows<CustomMessageDialogWindow>().Where(d => d.IsInstance && !d.IsHidden).ToList();
        Assert.Equal(2, open.Count);
        // One button text shows one button; three texts on the two-button layout show both and drop the third.
        var single = open.Single(d => !d.view!.buttons[1].root!.ActiveSelf);
        Assert.True(single.view!.buttons[0].root!.ActiveSelf);
        Assert.True(open.Single(d => d != single).view!.buttons[1].root!.ActiveSelf);
        // The rig has no translation of "okText": the key shows.
        Assert.Equal("okText", single.view.buttons[0].text!.Text);

        // The origin passes a press to the dialog shown last; closing the other by code reports its hiding button.
        origin.ButtonPressed(0);
        rig.Frames(30);
        single.Hide();
        rig.Frames(30);
        Assert.Equal([0], second);
        Assert.Equal([0], first);
        Assert.True(single.IsHidden, "single");
        Assert.True(open.Single(d => d != single).IsHidden, "triple");
        // With none open a press on the origin is logged, not thrown.
        origin.ButtonPressed(0);
        Assert.Contains(CustomMessageDialogWindow.NoActiveInstance, rig.Errors);

        // A hide without a press reports the hiding button; an index past the layout reaches the callback as -1.
        origin.Show(secondContent, second.Add);
        rig.Frames(30);
        origin.Hide();
        rig.Frames(30);
        // The 0 came from the press earlier and the 1 from this hide. Showing the same content
        // again brought one new answer and did not repeat the old one.
        Assert.Equal([0, 1], second);
        var broken = DialogContent.FromKeys("warning", "serverError", ["okText"]);
        broken.buttonToPressWhenHiding = 5;
        origin.Show(broken, first.Add);
        rig.Frames(30);
        origin.Hide();
        rig.Frames(30);
        // The same rule on the first callback: 0 from hiding the single dialog, then −1 in place
        // of the 5 that matches no button.
        Assert.Equal([0, -1], first);
        Assert.Contains("Button index '5' is out of bounds.", rig.Errors);
    }

    /// <summary>
    /// Compares red, green and blue to within 0.01, so rounding in the stored colour does not
    /// matter, and leaves alpha out.
    /// </summary>
    private sealed class ColorComparer : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f;

        /// <summary>
        /// Colours within the tolerance count as equal and must share a hash, so all of them get
        /// the same one.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }
}
