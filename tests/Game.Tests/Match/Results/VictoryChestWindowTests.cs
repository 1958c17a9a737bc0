/*
 * Exercises the victory chest offer, its give-up confirmation and the ads around it against a
 * local backend, so that client state and server state can be compared. Most tests log in through
 * Rig, earn a pending chest with Win, show it with Offer and then open it or give it up. The local
 * currentAdChest shows what the client believes, while Collect asks the server and gets noAdChest
 * once nothing is pending. Waits on server answers use UntilReal; waits on windows and ads mostly
 * use Until.
 */
using Ads.Services;
using Game.Match;
using Game.Tests.Match.Support;
using Game.Tests.Support;
using Project.Services;
using Tarvik.Backend.Chests;
using Tarvik.Backend.Chests.PlayFab;
using Tarvik.Backend.FreeRewards;
using Tarvik.Backend.FreeRewards.PlayFab;
using Tarvik.Backend.Matchmaking;
using UI.Windows;

namespace Game.Tests.Match.Results;

using Core = Veltrane.Core;

/// <summary>The victory chest window against the real server: opened for a video, without one for ad-free players, kept or given up.</summary>
[Collection("Engine")]
public sealed class VictoryChestWindowTests
{
    /// <summary>
    /// The text continues the backend's nodes, hence the leading comma. The interstitial cooldown
    /// is 120 here so that a watched video can be seen to start it. The rewarded flag is spelled
    /// out because a C# bool would print as True, which is not valid JSON.
    /// </summary>
    private static string Nodes(Uri address, string ads, bool rewarded) => MatchRig.BackendNodes(address) + $$"""
        , "InterstitialsConfig": { "variants": [ { "groupName": "a", "interstitialsEnabled": true, "matchesRequiredForInterstitials": 0, "interstitialsCooldownTime": 120 } ] },
        "RewardedVideosConfig": { "variants": [ { "variantName": "a", "rewardedVideosEnabled": {{(rewarded ? "true" : "false")}} } ] },
        {{EmulatedAds.Nodes(ads)}}
        """;

    private static MatchRig Rig(Game.Tests.Support.LocalBackend backend, string ads = "finished", bool rewarded = true)
    {
        var rig = new MatchRig([.. MatchRig.Backend, typeof(PlayFabChestsService), typeof(PlayFabFreeRewardsService), .. MatchRig.Presentation,
                .. EmulatedAds.Services],
            Nodes(backend.Address, ads, rewarded), content: CopyWindows).Bound();
        // A new device id means a new account, so no chest is pending and the watched video count
        // starts at 0.
        rig.LogIn("device-" + Guid.NewGuid().ToString("N"));
        return rig;
    }

    private static void CopyWindows(string content)
    {
        // The real window content is copied over what the rig provides, since these tests read the
        // actual views and transitions.
        foreach (var name in new[] { "VictoryChestWindow", "VictoryChestResignWindow", "WaitingWindow" })
            File.Copy(Path.Combine(RepositoryContent.Root, "Resources", "Windows", name + ".json"), Path.Combine(content, "Resources", "Windows", name + ".json"), true);
        EmulatedAds.CopyTemplates(content);
    }

    private static IChestsService Chests => Core.GetService<IChestsService>()!;

    /// <summary>A first place reported to the server, which leaves the victory chest pending.</summary>
    private static void Win(MatchRig rig)
    {
        var answered = false;
        // The callback stores success rather than the mere arrival of an answer, so a refused
        // report makes the wait below fail. Place 0 is what earns the Victory chest.
        Core.GetService<IMatchmakingService>()!.ReportMatch((success, _) => answered = success, MatchRewards.BuildMatchParams(0, "3,1,0,0,1,0,0,0"), rig.OpenMatch());
        rig.UntilReal(() => answered, "the report's answer");
        Assert.Equal("Victory", Chests.ChestsUserData!.currentAdChest);
    }

    /// <summary>
    /// Shows the offer directly, without a result window. No pending chest is needed for that, so a
    /// test can pass any chest id just to look at the view.
    /// </summary>
    private static VictoryChestWindow Offer(MatchRig rig, string chest = "Victory")
    {
        var window = GameWindows.Get<VictoryChestWindow>(PopupWindowKeys.VictoryChestWindow)!;
        var claimed = 0;
        window.Show(chest, "victory_chest", () => { }, () => claimed++);
        rig.Until(() => window.IsVisible, "the chest offer", 2f);
        return window;
    }

    /// <summary>
    /// Asks the server to open the pending chest, bypassing the window. On success it also uses the
    /// chest up, so call it last.
    /// </summary>
    private static (bool Success, object? Reply) Collect(MatchRig rig)
    {
        (bool, object?)? answer = null;
        // The nullable tuple separates no answer yet from an answer that says false.
        Chests.CollectAdChest((s, r) => answer = (s, r));
        rig.UntilReal(() => answer is not null, "the collect's answer");
        return answer!.Value;
    }

    [Fact]
    public void Videos_off_collect_directly_once_and_a_second_collect_is_refused()
    {
        using var backend = Game.Tests.Support.LocalBackend.StartNew();
        using var rig = Rig(backend, rewarded: false);
        Win(rig);
        var window = Offer(rig);
        // An id without a level suffix, such as plain Victory, stands for level 1.
        Assert.Equal(1, window.ChestData!.level);
        window.OpenForVideo();
        rig.UntilReal(() => window.IsHidden, "the chest opened");
        Assert.Equal("", Chests.ChestsUserData!.currentAdChest);
        // A chest opened without an ad still counts as one watched video.
        Assert.Equal(1, Core.GetService<IFreeRewardsService>()!.GetWatchedVideosCount());
        // The chest is gone on the server too, so a second collect gets a refusal with its reason
        // rather than another reward.
        Assert.Equal((false, "noAdChest"), Collect(rig));
        Assert.Null(EmulatedAds.Showing);
        Assert.False(Core.GetService<RewardedVideosProxyService>()!.IsAdShowing);
    }

    [Theory]
    [InlineData("failed")]
    [InlineData("canceled")]
    [InlineData("nofill")]
    public void A_video_that_does_not_finish_keeps_the_offer_and_the_chest(string outcome)
    {
        using var backend = Game.Tests.Support.LocalBackend.StartNew();
        using var rig = Rig(backend, outcome);
        Win(rig);
        var window = Offer(rig);
        window.OpenForVideo();
        var videos = Core.GetService<RewardedVideosProxyService>()!;
        rig.Until(() => !videos.IsAdShowing, "the video's end", 8f);
        // Half a second of frames gives a wrongly closing offer time to vanish before it is
        // checked.
        rig.Frames(30);
        Assert.True(window.IsVisible);
        // The wrapper says there is no video.
        Assert.True(Assert.IsType<CustomMessageDialogWindow>(Core.UI!.GetCurrentFocusedWindow()).IsVisible);
        Assert.Equal("Victory", Chests.ChestsUserData!.currentAdChest);
        // An unfinished video must not count towards free rewards.
        Assert.Equal(0, Core.GetService<IFreeRewardsService>()!.GetWatchedVideosCount());
        // Still there on the server: it opens.
        Assert.True(Collect(rig).Success);
    }

    [Fact]
    public void A_watched_video_opens_the_chest_and_giving_up_clears_the_chest_on_the_server()
    {
        using var backend = Game.Tests.Support.LocalBackend.StartNew();
        using var rig = Rig(backend);
        Win(rig);
        var window = Offer(rig);
        window.OpenForVideo();
        rig.Until(() => EmulatedAds.Showing is not null, "the video on screen", 4f);
        // Covers both the rest of the video and the server's answer to the collect, since the
        // window hides once the chest is open.
        rig.UntilReal(() => window.IsHidden, "the video and the chest");
        Assert.Equal("", Chests.ChestsUserData!.currentAdChest);
        // Watching a rewarded video also puts interstitials on cooldown, so a player does not get
        // two ads in a row.
        Assert.True(Core.GetService<InterstitialsProxyService>()!.IsInterstitialOnCooldown());

        // The first chest is used up, so another win is needed to have one to give up.
        Win(rig);
        window = Offer(rig);
        // Closing does not drop the chest; it raises the confirmation over the offer.
        window.OnCloseButton();
        var resign = GameWindows.Get<VictoryChestResignWindow>(VictoryChestWindow.ResignWindowKey)!;
        rig.Until(() => resign.IsVisible, "the confirmation", 2f);
        // Wanting the reward closes the confirmation and leaves the offer open, so the next close
        // has to ask again.
        resign.OnWantRewardPressed();
        rig.Until(() => resign.IsHidden, "the confirmation gone", 2f);
        Assert.True(window.IsVisible);
        window.OnCloseButton();
        rig.Until(() => resign.IsVisible, "the confirmation", 2f);
        // Back on the confirmation counts as giving up, not as returning to the offer, and so
        // closes both windows.
        resign.ProcessBackRequest();
        rig.Until(() => window.IsHidden && resign.IsHidden, "both windows gone", 2f);
        // Cleared here at once, so a following offer check finds none, and on the server.
        Assert.Equal("", Chests.ChestsUserData!.currentAdChest);
        // The local state clears before the server has answered; these frames let the clearing
        // request go out before the server is asked.
        rig.Frames(30);
        Assert.Equal((false, "noAdChest"), Collect(rig));
    }

    /// <summary>
    /// Sends Escape as a press and a release on separate frames, then runs half a second so that
    /// window transitions can finish.
    /// </summary>
    private static void BackKey(MatchRig rig)
    {
        rig.Engine.Input.Inject(Runtime.Input.InputEvent.KeyPress(Runtime.Input.KeyCode.Escape));
        rig.Frames(1);
        rig.Engine.Input.Inject(Runtime.Input.InputEvent.KeyRelease(Runtime.Input.KeyCode.Escape));
        rig.Frames(30);
    }

    [Fact]
    public void The_back_key_on_the_chest_asks_first_and_on_the_confirmation_gives_the_chest_up()
    {
        using var backend = Game.Tests.Support.LocalBackend.StartNew();
        using var rig = Rig(backend);
        Win(rig);
        var window = Offer(rig);
        var resign = GameWindows.Get<VictoryChestResignWindow>(VictoryChestWindow.ResignWindowKey)!;
        BackKey(rig);
        Assert.True(resign.IsVisible, "back on the chest did not ask");
        Assert.True(window.IsVisible, "back on the chest hid it without giving it up");
        // The first back press must leave the chest pending, as nothing is confirmed yet.
        Assert.Equal("Victory", Chests.ChestsUserData!.currentAdChest);
        BackKey(rig);
        rig.Until(() => window.IsHidden && resign.IsHidden, "both windows gone", 2f);
        Assert.Equal("", Chests.ChestsUserData!.currentAdChest);
        rig.Frames(30);
        Assert.Equal((false, "noAdChest"), Collect(rig));
    }

    /// <summary>
    /// The flag says whether back may close the focused window. The waiting window and the message
    /// dialog have to stay, while the resign confirmation accepts back as its answer.
    /// </summary>
    [Theory]
    [InlineData("WaitingWindow", false)]
    [InlineData("CustomMessageDialogWindow", false)]
    [InlineData("VictoryChestResignWindow", true)]
    public void The_menu_ignores_back_while_a_window_that_must_be_answered_has_the_focus(string focused, bool hides)
    {
        using var backend = Game.Tests.Support.LocalBackend.StartNew();
        using var rig = Rig(backend);
        Veltrane.UI.UIElement window = focused switch
        {
            "WaitingWindow" => GameWindows.Get<WaitingWindow>("WaitingWindow")!,
            "CustomMessageDialogWindow" => Tarvik.UI.UIExtensions.GetOrLoadWindow<CustomMessageDialogWindow>(Core.UI)!,
            _ => GameWindows.Get<VictoryChestResignWindow>(VictoryChestWindow.ResignWindowKey)!,
        };
        // The dialog needs content and a callback to show, so it cannot share the plain Show call
        // of the other two.
        if (window is CustomMessageDialogWindow dialog)
            dialog.Show(Veltrane.UI.MessageDialogContent.FromKeys("warning", "serverError", ["okText"]), _ => { });
        else
            window.Show();
        rig.Frames(30);
        // A dialog shows as a copy of its own.
        var shown = Assert.IsAssignableFrom<Veltrane.UI.UIElement>(Core.UI!.GetCurrentFocusedWindow());
        // Makes sure the intended window has the focus; otherwise the result for back would say
        // nothing about it.
        Assert.Equal(focused, shown.GetType().Name);
        // Calls the menu state's back handling directly, so the test does not depend on key input
        // or on a loaded menu.
        new Project.MainState().ProcessBackRequest();
        rig.Frames(30);
        Assert.Equal(hides, shown.IsHidden);
    }

    /// <summary>
    /// The id splits at the dash into kind and level: Victory-3 gives level 3 with the victory name
    /// and icon. No win is needed, because the id goes straight to the window.
    /// </summary>
    [Theory]
    [InlineData("Victory-3", 3, "victoryChest", "chest_victory")]
    [InlineData("Support-2", 2, "supportChest", "chest_support")]
    public void A_chest_id_with_a_level_shows_that_level_and_its_icon(string chest, int level, string nameKey, string icon)
    {
        using var backend = Game.Tests.Support.LocalBackend.StartNew();
        using var rig = Rig(backend);
        var window = Offer(rig, chest);
        Assert.Equal(level, window.ChestData!.level);
        Assert.Equal(nameKey, window.ChestData.nameLocaleKey);
        Assert.Contains(level.ToString(System.Globalization.CultureInfo.InvariantCulture), window.view!.ArenaText);
        var sprites = UI.Sprites.SpritesProvider.Shared;
        // Compares sprite instances, so a fallback image in place of the chest's own icon would
        // fail.
        Assert.Same(sprites.GetChestIconSprite(icon), window.view.chestImage!.Sprite);
        // Every chest the catalogue can offer has its icon.
        foreach (var entry in ((PlayFabChestsService)Chests).ChestsConfig.chestsWithRarityDraws)
            Assert.NotNull(sprites.GetChestIconSprite(entry.icon));
        Assert.Empty(rig.Errors);
    }
}
