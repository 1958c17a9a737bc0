/*
 * Opens each window in a system-windows rig, presses its buttons by calling their methods, steps
 * frames and checks the view, the saved data or the recorded events. Remote settings come from a
 * fake with static values, which the tests fill before the code under test reads them. The
 * language test builds its own rig, because it brings its own localization data. The
 * cross-promotion test swaps in a fake placement, defined at the end of the class, that records
 * how often it was shown and hidden.
 */
using System.Numerics;
using Ads.UI.Controls;
using Game.Tests.Fakes;
using Game.Tests.Match.Support;
using Project.Analytics;
using Project.Services;
using Project.Startup;
using Runtime.Content;
using Runtime.Scenes;
using Tarvik.Systems.Loader;
using Tarvik.UI;
using UI.Windows;

namespace Game.Tests.SystemWindows;

using Core = Veltrane.Core;

/// <summary>The small system windows: the update form at start-up, rate-us, language, notifications, cross-promotion, new arena and the ad label.</summary>
[Collection("Engine")]
public sealed class SmallWindowsTests : IDisposable
{
    /// <summary>
    /// The fake's values are static and outlive a test. They are reset before and after each one,
    /// so a required version or review mode set here cannot leak into another test.
    /// </summary>
    public SmallWindowsTests() => FakeFirebaseRemoteConfig.Reset();

    public void Dispose() => FakeFirebaseRemoteConfig.Reset();

    private static MatchRig Rig(string nodes = "") =>
        SystemWindowsRig.Create([typeof(FakeFirebaseRemoteConfig), typeof(FirebaseWrapperService), typeof(Tarvik.CrossPromo.CrossPromoExtensionsService)], nodes);

    /// <summary>
    /// Parts compare as numbers, so 1.10.0 is above 1.9.9, and an earlier part decides before a
    /// later one, so 1.3.0 is above 1.2.9. Equal versions are not above. An empty text, two parts
    /// or a part that is no number gives false, so a malformed requirement does not hold the player
    /// at the update form.
    /// </summary>
    [Theory]
    [InlineData("9.0.0", "1.2.3", true)]
    [InlineData("1.2.4", "1.2.3", true)]
    [InlineData("1.3.0", "1.2.9", true)]
    [InlineData("1.2.3", "1.2.3", false)]
    [InlineData("1.10.0", "1.9.9", true)]
    [InlineData("0.9.9", "1.0.0", false)]
    [InlineData("", "1.0.0", false)]
    [InlineData("2.0", "1.0.0", false)]
    [InlineData("2.x.0", "1.0.0", false)]
    public void The_version_check_compares_major_then_minor_then_patch(string required, string installed, bool above) =>
        Assert.Equal(above, AppUpdateCheckLoaderCommand.IsAbove(required, installed));

    [Fact]
    public void A_required_version_above_the_installed_one_keeps_the_start_on_the_update_form()
    {
        using var rig = Rig();
        // The test host's own version stands for the game's: one major version more is required.
        var installed = Version.Parse(rig.Engine.Device.ApplicationVersion);
        // Raising the major number puts the requirement above whatever is installed: 15.0.0 would
        // require 16.0.0. It is set before the loader starts, since the step reads it while
        // running.
        FakeFirebaseRemoteConfig.Values[AppUpdateCheckLoaderCommand.MinimumVersionKey] = $"{installed.Major + 1}.0.0";
        HeldStep? next = null;
        var loader = TestLoader.Start(bus => [new AppUpdateCheckLoaderCommand(bus), next = new HeldStep(bus, "loadingMap", rig.Engine, 0f)]);
        // Long enough for a step that lets the start through to reveal itself; the held step
        // behind it must not even have begun.
        rig.Frames(120);
        Assert.False(loader.IsDone);
        Assert.False(next!.IsPerformed);
        var window = Core.UI!.GetWindow<MaintenanceUpdateWindow>()!;
        Assert.True(window.IsVisible);
        // One window serves both maintenance and update, so the right button has to be on and the
        // other one off.
        Assert.True(window.view!.updateButton!.ActiveSelf);
        Assert.False(window.view.maintenanceButton!.ActiveSelf);
        Assert.Equal("updateLabel", window.view.titleText!.Text.Entry.localizedStringKey);
        Assert.Equal("differentGameVersions", window.view.descriptionText!.Text.Entry.localizedStringKey);
        // Back does not leave it.
        Core.RequestBack();
        rig.Frames(30);
        Assert.True(window.IsVisible);

        // The installed version or none required: the check passes at once.
        FakeFirebaseRemoteConfig.Values[AppUpdateCheckLoaderCommand.MinimumVersionKey] = rig.Engine.Device.ApplicationVersion;
        // A second loader is started on its own; the first stays held at its step. An equal
        // version is not above, so this one passes within a few frames.
        var passing = TestLoader.Start(bus => [new AppUpdateCheckLoaderCommand(bus), new HeldStep(bus, "loadingMap", rig.Engine, 0f)]);
        rig.Frames(5);
        Assert.True(passing.IsDone);
    }

    /// <summary>
    /// An empty name stays on the decide page. The other two name the method that leads to the
    /// rating or the feedback page, each of which has its own close action.
    /// </summary>
    [Theory]
    [InlineData("", "close_button")]
    [InlineData("YesButton", "close_rate_button")]
    [InlineData("NoButton", "close_support_button")]
    public void Back_on_each_rate_us_page_reports_its_own_close(string pageButton, string closeAction)
    {
        using var rig = Rig();
        using var analytics = new FakeAnalytics();
        var window = Core.UI!.GetOrLoadWindow<RateUsWindow>()!;
        window.Show();
        rig.Frames(30);
        Assert.True(window.view!.decideWindow!.ActiveSelf);
        // The page method is looked up by name so that the case data can choose it. It must stay
        // public and take no parameters, or the lookup or the call fails.
        if (pageButton.Length > 0)
            typeof(RateUsWindow).GetMethod(pageButton)!.Invoke(window, null);
        var pages = new[] { window.view.decideWindow, window.view.rateMeWindow!, window.view.feedbackWindow! };
        // Exactly one page may be active, so a page left open under the next one fails here.
        Assert.Single(pages, p => p.ActiveSelf);
        Core.RequestBack();
        rig.Frames(30);
        Assert.True(window.IsHidden);
        var actions = analytics.Events.Where(e => e.Name == AnalyticsEventsWrapper.RATE_US_GATE).Select(e => (string)e.Parameters["action"]).ToList();
        // Only the first and last events are checked, because a page button may report its own
        // action in between.
        Assert.Equal("seen", actions[0]);
        Assert.Equal(closeAction, actions[^1]);

        // It always opens on its decide page again.
        window.Show();
        rig.Frames(30);
        Assert.True(window.view.decideWindow.ActiveSelf);
        Assert.Single(pages, p => p.ActiveSelf);
    }

    [Fact]
    public void Five_languages_make_three_rows_of_the_list_and_the_active_one_is_on()
    {
        const string five = """
            "localization": { "defaultLanguage": "English", "languages": [
              { "name": "English", "isSupported": true, "translatedName": "English" }, { "name": "Polish", "isSupported": true, "translatedName": "Polski" },
              { "name": "German", "isSupported": true, "translatedName": "Deutsch" }, { "name": "French", "isSupported": true, "translatedName": "Français" },
              { "name": "Hebrew", "isSupported": true, "translatedName": "עברית", "rightToLeft": true } ],
              "languageTranslationsCollection": { "english": { "languageTitle": "Language" } } }
            """;
        // Built directly so that the localization above replaces the usual one, with just the
        // resource folders the window needs copied in.
        using var rig = new Game.Tests.Support.GameRig(five, [.. MatchRig.CoreServices, .. MatchRig.Presentation],
            copy: ["Resources/Windows", "Resources/UI", "Resources/Fonts"]);
        Assert.Equal(5, Core.Localization!.GetAllLanguages().Length);
        var window = Core.UI!.GetOrLoadWindow<LanguageWindow>()!;
        window.Show();
        rig.Frames(30);
        var view = window.view!;
        Assert.Equal(5, view.cachedButtons.Count);
        var padding = view.buttonsLayoutGroup!.Padding;
        // Guards the height check below: with no padding at all, a view that forgot to add it
        // would still pass.
        Assert.True(padding.Top + padding.Bottom > 0);
        // Buttons stand two to a row, so five need three rows, the last one half full. The
        // container is three button heights with spacing plus the top and bottom padding.
        Assert.Equal(3 * LanguageWindowView.ButtonHeightWithSpacing + padding.Top + padding.Bottom, view.buttonsContainer!.SizeDelta.Y);
        // The template is only a source for copies; left active, it would appear as a sixth
        // button.
        Assert.False(view.buttonTemplate!.GameObject.ActiveSelf);
        // A right-to-left name is shown in display order.
        Assert.Equal(["English", "Polski", "Deutsch", "Français", Core.Localization.ApplyBiDi("עברית")], view.cachedButtons.Select(b => b.Label!.TextComponent!.Text));
        // Makes the comparison above worth something: if the conversion changed nothing, a name
        // shown in stored order would pass too.
        Assert.NotEqual("עברית", view.cachedButtons[4].Label!.TextComponent!.Text);
        Assert.Equal([true, false, false, false, false], view.cachedButtons.Select(b => b.IsOn));

        // A click on a toggle sets its language and closes the list; the next show marks it.
        view.cachedButtons[1].button!.OnClick.Invoke();
        rig.Frames(30);
        Assert.Equal("Polish", Core.Localization.ActiveLanguage!.Name);
        Assert.True(window.IsHidden);
        window.Show();
        rig.Frames(30);
        Assert.Equal([false, true, false, false, false], view.cachedButtons.Select(b => b.IsOn));
    }

    [Fact]
    public void Either_notification_answer_marks_the_question_asked_and_closes()
    {
        using var rig = Rig();
        var asked = Core.GetService<UserSaveDataService>()!.AskedForNotifications!;
        var window = Core.UI!.GetOrLoadWindow<NotificationRequestWindow>()!;
        // Both answers run on the same window. The flag is cleared on each turn, otherwise the
        // first answer's true would cover for a second one that sets nothing.
        foreach (var answer in new Action[] { window.DontAllow, window.Ask })
        {
            asked.Value = false;
            window.Show();
            rig.Frames(30);
            answer();
            rig.Frames(30);
            Assert.True(asked.Value);
            Assert.True(window.IsHidden);
        }
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_new_arena_window_shows_the_arena_it_was_given()
    {
        using var rig = Rig();
        var window = Core.UI!.GetOrLoadWindow<NewArenaUnlockedWindow>()!;
        // The number is an index from zero, so 1 is shown to the player as Arena 2.
        window.Show(MatchRig.ArenaId, 1);
        rig.Frames(30);
        Assert.True(window.IsVisible);
        Assert.Equal(MatchRig.ArenaId, window.view!.arenaView!.arenaRewardData.arenaName);
        Assert.Equal("Arena 2", window.view.arenaView.NumberText);
        window.OnConfirmButton();
        rig.Frames(30);
        Assert.True(window.IsHidden);
    }

    [Fact]
    public void The_cross_promotion_shows_once_places_the_buttons_its_view_data_gives_and_leaves_the_frame_without_a_position()
    {
        using var rig = Rig();
        var window = Core.UI!.GetOrLoadWindow<CrossPromoWindow>()!;
        // The fake takes the place of the view's placement before the first TryShow, so the window
        // asks it and not a real promotion.
        var panel = window.GameObject.AddComponent<FakePlacementPanel>();
        window.view!.placement = panel;
        // Remembered before showing, because the data below has no frame position and the frame
        // must stay where the template put it.
        var frame = window.view.frameTransform!.AnchoredPosition;
        // The cross button's key appears twice to pin down which entry counts: the first, (11,
        // 22), wins and (99, 99) is ignored.
        panel.viewData = new PlacementViewData
        {
            positioningParams =
            [
                new() { Key = CrossPromoWindowView.crossButtonAnchoredPositionKey, Value = new Vector2(11, 22) },
                new() { Key = CrossPromoWindowView.playButtonAnchoredPositionKey, Value = new Vector2(-5, 140) },
                new() { Key = CrossPromoWindowView.crossButtonAnchoredPositionKey, Value = new Vector2(99, 99) },
            ],
        };

        // A refusal for an inactive placement must not use up the single showing, so the next
        // call, with the placement active, still succeeds.
        panel.Active = false;
        Assert.False(window.TryShow());
        panel.Active = true;
        Assert.True(window.TryShow());
        // The seen flag is set by the showing itself, so a second call is refused straight away,
        // before any hide.
        Assert.False(window.TryShow());
        rig.Frames(30);
        Assert.Equal(new Vector2(11, 22), window.view.crossButtonTransform!.AnchoredPosition);
        Assert.Equal(new Vector2(-5, 140), window.view.playButtonTransform!.AnchoredPosition);
        Assert.Equal(frame, window.view.frameTransform.AnchoredPosition);
        // No matches played in the rig.
        Assert.Equal([0], panel.Shown);
        window.Hide();
        rig.Frames(30);
        // The placement hears of the hide exactly once, matching the single entry in Shown.
        Assert.Equal(1, panel.Hidden);

        // The flag clears unless the promotion shows at start only once (as the shipped configuration has it).
        var service = (Tarvik.CrossPromo.CrossPromoExtensionsService)Core.GetService<ICrossPromoExtensionsService>()!;
        // With the option off, clearing works and the promotion may show again. With it on,
        // further down, the same call leaves the flag set and TryShow is refused.
        service.Config = new() { ShowAtStartOnlyOnce = false };
        window.TryClearSeenFlag();
        Assert.True(window.TryShow());
        // Closes the window at once, so the last refusal comes from the flag and not from a window
        // that is still open.
        window.HideWithoutTransition();
        service.Config = new() { ShowAtStartOnlyOnce = true };
        window.TryClearSeenFlag();
        Assert.False(window.TryShow());
    }

    [Fact]
    public void Ad_labels_show_only_in_review_mode()
    {
        using var rig = Rig();
        // The label is put together under an inactive parent and switched on last, so the
        // component starts with its hierarchy complete. Each call makes a new label, because the
        // mode is changed between the two calls and the label has to meet the current value when
        // it starts.
        GameObject Label()
        {
            var parent = new GameObject("Parent");
            parent.SetActive(false);
            var label = new GameObject("AdLabel");
            label.Transform.SetParent(parent.Transform);
            label.AddComponent<AdLabel>();
            parent.SetActive(true);
            return label;
        }
        Assert.False(Label().ActiveSelf);
        FakeFirebaseRemoteConfig.Values["REVIEW_MODE"] = "TRUE";
        Assert.True(Label().ActiveSelf);
    }

    /// <summary>
    /// Each key serves twice: as the file name under Windows and as the name by which the UI
    /// service loads the window.
    /// </summary>
    public static TheoryData<string> WindowKeys() => new(["DownloaderWindow", "MaintenanceUpdateWindow", "LanguageWindow", "RateUsWindow", "NotificationRequestWindow", "CrossPromoWindow", "NewArenaUnlockedWindow", "LoadingWindow", "BlackWindow"]);

    [Theory]
    [MemberData(nameof(WindowKeys))]
    public void Every_system_window_template_loads_whole(string key)
    {
        using var rig = Rig();
        // The template is loaded by itself before the window is, so that errors in the template
        // show up separately from a window that cannot be built from it.
        var template = rig.Engine.Resources.Load<Template>("Windows/" + key);
        Assert.NotNull(template);
        Assert.Empty(template!.Errors);
        Assert.NotNull(Core.UI!.GetOrLoadWindow(key));
        Assert.Empty(rig.Errors);
    }

    /// <summary>Stands for the promotion's placement until the promotion has its own.</summary>
    private sealed class FakePlacementPanel : PlacementPanel
    {
        public bool Active = true;
        /// <summary>
        /// Keeps the match count passed at each showing, so one comparison checks both how often
        /// the panel was shown and with what number.
        /// </summary>
        public List<int> Shown = [];
        public int Hidden;

        public override bool PlacementActive => Active;

        /// <summary>
        /// Fixed at true, so that Active alone decides whether the placement is ready.
        /// </summary>
        public override bool PictureLoaded => true;

        /// <summary>
        /// Does nothing, as do the two overrides after it, so the window can run its normal calls
        /// without loading a promotion.
        /// </summary>
        public override void Initialize()
        {
        }

        public override void Deinitialize()
        {
        }

        public override void RefreshAvailability(bool forceAppDataRefresh)
        {
        }

        public override void OnShown(int totalMatches) => Shown.Add(totalMatches);

        public override void OnHidden() => Hidden++;
    }
}
