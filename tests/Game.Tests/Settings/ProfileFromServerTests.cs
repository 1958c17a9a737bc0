using Game.Tests.Match.Support;
using Game.Tests.Support;
using Tarvik.Backend;
using Tarvik.UI;
using UI.Windows;
using Veltrane;

namespace Game.Tests.Settings;

/// <summary>A profile opened by id against the real server: the waiting window covers the call, the reply decides what opens.</summary>
[Collection("Engine")]
public sealed class ProfileFromServerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_profile_asked_of_the_server_shows_the_waiting_window_then_opens_the_card_or_only_hides_it_for_an_unknown_id(bool known)
    {
        using var backend = LocalBackend.StartNew();
        using var rig = new MatchRig([.. MatchRig.Backend, .. MatchRig.Presentation],
            MatchRig.BackendNodes(backend.Address),
            content: c => SystemWindows.SystemWindowsRig.CopyFolder(Path.Combine(RepositoryContent.Root, "Resources", "Windows"), Path.Combine(c, "Resources", "Windows")));
        rig.LogIn("device-" + Guid.NewGuid().ToString("N"));
        var waiting = Core.UI!.GetOrLoadWindow<WaitingWindow>()!;
        var id = known ? Core.GetService<IBackendService>()!.PlayerId! : "0123456789ABCDEF";

        // Up as the call leaves, before any frame: a reply can come back within the next two.
        ProfileInfoView.OpenProfile(id, null);
        Assert.False(waiting.IsHidden);
        rig.UntilReal(() => waiting.IsHidden, "the profile reply");
        rig.Frames(30);

        Assert.True(waiting.IsHidden);
        var profile = Core.UI!.GetWindow<ProfileWindow>();
        if (!known)
        {
            Assert.True(profile is null or { IsHidden: true }, "an unknown id opened a profile");
            return;
        }
        Assert.True(profile is { IsVisible: true }, "the known player's profile did not open");
        Assert.Equal(id, profile!.view!.profileView!.profileInfoView!.PlayerId);
    }
}
