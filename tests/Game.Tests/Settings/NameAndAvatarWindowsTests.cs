/*
 * Runs the name and avatar windows against a fake user data service that records what is sent and
 * can accept, refuse or hold back a rename. A typed name is cleaned, checked locally and then
 * sent; the saved confirmation flag and the closing of the window follow the reply. That same flag
 * decides whether the window opens as the creation dialog or as the rename dialog. The chosen
 * avatar is sent after the name was accepted.
 */
using Configs;
using Project.Services;
using Tarvik.Backend.UserData;
using UI.Windows;
using Game.Tests.Services;
using Tarvik.UI;
using Veltrane;

namespace Game.Tests.Settings;

/// <summary>
/// The change-name window in its creation and rename modes and the avatar selection window, from the repository's
/// templates, over a fake of the server's answer to a rename: the name is confirmed only when the server takes it.
/// </summary>
[Collection("Engine")]
public sealed class NameAndAvatarWindowsTests
{
    /// <summary>
    /// Copies the two windows' templates over those in the rig's content folder, so the layouts
    /// under test are the repository's. The avatar count sets how many entries the configuration
    /// holds.
    /// </summary>
    private static SettingsRig Start(int avatars = 8) => new(nodes: Avatars(avatars), content: root =>
    {
        foreach (var window in new[] { "ChangeNameWindow.json", "AvatarSelectionWindow.json" })
            File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", window), Path.Combine(root, "Resources", "Windows", window), overwrite: true);
    });

    /// <summary>
    /// IDs run from 0 without gaps and those from 4 up are marked female, so the default of 8 gives
    /// four of each.
    /// </summary>
    private static string Avatars(int count) =>
        "\"AvatarsConfig\": {\"avatars\": [" + string.Join(", ", Enumerable.Range(0, count).Select(i => $$"""{"ID": {{i}}, "IsFemale": {{(i >= 4 ? "true" : "false")}}, "FilePath": "UI/Avatars/avatar_{{i}}"}""")) + "]}";

    /// <summary>
    /// The cast relies on the rig having registered the fake; with another implementation it
    /// throws.
    /// </summary>
    private static LeaderboardsCacheServiceTests.Player Names => (LeaderboardsCacheServiceTests.Player)Core.GetService<IUserDataService>()!;

    private static UserSaveDataService Saves => Core.GetService<UserSaveDataService>()!;

    private static ChangeNameWindow Open(SettingsRig rig)
    {
        var window = Core.UI.GetOrLoadWindow<ChangeNameWindow>()!;
        window.Show();
        rig.Settle();
        return window;
    }

    /// <summary>A name as typed, the warning shown (null: sent and confirmed) and the name in the input after.</summary>
    public static TheoryData<string, string?, string> Names_() => new()
    {
        { "😀😀😀😀😀", "nameIsToShort", "" },
        { "Golf", "nameIsToShort", "Golf" },
        { "Golfr", null, "Golfr" },
        { "Golf😀", "nameIsToShort", "Golf" },
        { "Golfer😀", null, "Golfer" },
        { "\u202EGolfer", null, "Golfer" },
        { "Gol\u0007fer", null, "Golfer" },
        { "Sh1tGolfer", "invalidName", "Sh1tGolfer" },
    };

    /// <summary>
    /// Cleaning comes before the length check, and five characters are the least allowed. "Golf😀"
    /// is six UTF-16 units as typed but four letters once cleaned, so it is too short. A direction
    /// mark or a control character is dropped silently and the rest is sent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names_))]
    public void A_name_is_cleaned_by_the_servers_rule_and_checked_before_it_is_sent(string typed, string? warning, string after)
    {
        using var rig = Start();
        var window = Open(rig);
        window.View!.UpdateNickInput(typed);
        window.Validate();
        rig.Settle();
        Assert.Equal(after, window.View.GetNickInput());
        Assert.Equal(warning, window.View.Warning);
        // What is sent is the cleaned text, not the typed one, and a local warning means that no
        // rename leaves at all.
        Assert.Equal(warning is null ? ["name " + after] : [], Names.Sent.Where(s => s.StartsWith("name", StringComparison.Ordinal)));
        Assert.Equal(warning is null, Saves.NameChanged!.Value);
        Assert.Equal(warning is not null, window.IsVisible);
    }

    [Fact]
    public void The_creation_dialog_closes_only_when_the_server_took_the_name_and_then_chooses_the_picked_avatar()
    {
        using var rig = Start();
        var window = Open(rig);
        Assert.True(SettingsRig.Shown(window.View!.avatarFrameObject));
        Assert.False(SettingsRig.Shown(window.View.smallCloseButton));
        // With 8 avatars the preselection lies between 1 and 6; neither 0 nor the last ID is
        // preselected.
        Assert.InRange(window.View.ChosenAvatarId, 1, 6);
        // Back does nothing in creation mode.
        Core.RequestBack();
        rig.Settle();
        Assert.True(window.IsVisible);

        // A refusal keeps it open with the warning; a failure of any other kind too, and nothing is confirmed.
        Names.RenameReply = _ => (false, "nameInvalid");
        window.View.UpdateNickInput("Golfer5");
        window.Validate();
        rig.Settle();
        Assert.Equal(("invalidName", true, false), (window.View.Warning, window.IsVisible, Saves.NameChanged!.Value));
        // A second press while the first is in flight sends nothing more.
        Names.RenameReply = null;
        // With no reply set, the fake holds the rename in Pending, which keeps the request in
        // flight across both presses below.
        window.View.NextAvatarButton();
        var picked = window.View.GetChosenAvatarId();
        window.Validate();
        window.Validate();
        // One of the two came from the refused attempt above and one from the first press here;
        // the second press added none.
        Assert.Equal(2, Names.Sent.Count(s => s == "name Golfer5"));
        Assert.True(window.InFlight);
        // The reply has to be in place before the held call is released on the next line.
        Names.RenameReply = name => (true, name);
        Names.Pending.Single()();
        rig.Settle();
        Assert.False(window.IsVisible);
        Assert.True(Saves.NameChanged.Value);
        Assert.Equal("Golfer5", Names.UserName);
        // The avatar picked before the press is applied after the name was taken, so a refused
        // name leaves the avatar unchanged.
        Assert.Equal(picked, Core.GetService<AvatarsService>()!.GetChosenAvatarId());
        Assert.Contains("avatar " + picked, Names.Sent);

        // Afterwards it is the rename dialog: no picker, a close button, and back closes it.
        Open(rig);
        Assert.False(SettingsRig.Shown(window.View.avatarFrameObject));
        Assert.True(SettingsRig.Shown(window.View.smallCloseButton));
        Assert.Equal("Golfer5", window.View.GetNickInput());
        Core.RequestBack();
        rig.Settle();
        Assert.False(window.IsVisible);
    }

    /// <summary>
    /// One avatar leaves nothing to pick, so 0 is used. Two leave just avatar 1, so the picker
    /// shows without arrows. From four on the arrows appear, and -1 means the preselection is
    /// checked as a range instead of a fixed ID.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, 0)]
    [InlineData(2, true, false, 1)]
    [InlineData(4, true, true, -1)]
    [InlineData(8, true, true, -1)]
    public void The_creation_picker_offers_what_the_avatars_allow(int avatars, bool picker, bool arrows, int preselected)
    {
        using var rig = Start(avatars);
        var window = Open(rig);
        var view = window.View!;
        Assert.Equal(picker, SettingsRig.Shown(view.avatarFrameObject));
        Assert.Equal(arrows, SettingsRig.Shown(view.nextArrow));
        if (preselected >= 0)
        {
            Assert.Equal(preselected, view.ChosenAvatarId);
            return;
        }
        Assert.InRange(view.ChosenAvatarId, 1, avatars - 2);
        // The arrows cycle 1 .. count - 1, never offering avatar 0.
        var seen = new HashSet<int>();
        // There are avatars - 1 choices, so twice the avatar count passes through all of them from
        // any start: with 4 avatars, 8 steps over the IDs 1, 2 and 3.
        for (var i = 0; i < avatars * 2; i++)
        {
            view.NextAvatarButton();
            seen.Add(view.ChosenAvatarId);
        }
        Assert.Equal(Enumerable.Range(1, avatars - 1), seen.Order());
        for (var i = 0; i < avatars; i++)
            view.PreviousAvatarButton();
        Assert.DoesNotContain(0, seen);
    }

    [Fact]
    public void The_selection_lists_every_avatar_with_the_chosen_one_framed_and_a_tap_chooses_and_closes()
    {
        using var rig = Start();
        var avatars = Core.GetService<AvatarsService>()!;
        // Chosen before the window is shown, so the frame must come from the service's state and
        // not from a tap.
        avatars.SetChosenAvatar(2);
        var window = Core.UI.GetOrLoadWindow<AvatarSelectionWindow>()!;
        window.Show();
        rig.Settle();
        Assert.Equal(8, window.Buttons.Count);
        Assert.Equal([2], window.Buttons.Where(b => b.Chosen).Select(b => b.Avatar!.ID));
        rig.Click(window.Buttons[3]);
        rig.Settle();
        Assert.False(window.IsVisible);
        Assert.Equal(3, avatars.GetChosenAvatarId());
        Assert.Equal("avatar 3", Names.Sent[^1]);
        // The same avatar again closes it without a change.
        window.Show();
        rig.Settle();
        // The number of sent messages is noted first, so that tapping the avatar already chosen
        // can be shown to send nothing.
        var sent = Names.Sent.Count;
        rig.Click(window.Buttons[3]);
        rig.Settle();
        Assert.False(window.IsVisible);
        Assert.Equal(sent, Names.Sent.Count);
    }
}
