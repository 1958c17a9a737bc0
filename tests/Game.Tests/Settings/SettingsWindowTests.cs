/*
 * Drives the settings window with injected pointer input, then checks the window's view, the
 * services behind it and the counters of the fakes. Each test builds its own SettingsRig, puts the
 * fakes into the state it needs, opens the window through Open and only then clicks. Showing and
 * hiding take frames, so Settle runs between a click that changes windows and the check on them.
 * Tests that restart the game fetch the services from Core again afterwards and compare them with
 * what was set before.
 */
using Configs;
using Game.Tests.Fakes;
using Project;
using Project.Services;
using Tarvik.UI;
using UI.Windows;
using Veltrane;
using Veltrane.Audio;
using Veltrane.UI;

namespace Game.Tests.Settings;

/// <summary>The settings window through real clicks: tabs, quality, volumes across a restart, version, help, account and privacy.</summary>
[Collection("Engine")]
public sealed class SettingsWindowTests
{
    /// <summary>
    /// Returns only after the show has run to its end, so callers can click at once. Tests that
    /// open the window twice keep using the view or button taken the first time, so they rely on
    /// GetOrLoadWindow giving the same window again.
    /// </summary>
    private static SettingsWindow Open(SettingsRig rig, bool withNameChangeCheck, bool settingsTab)
    {
        var window = Core.UI.GetOrLoadWindow<SettingsWindow>()!;
        window.Show(withNameChangeCheck, settingsTab);
        rig.Settle();
        return window;
    }

    /// <summary>
    /// Single makes this a check as well: it throws unless exactly one dialog instance is visible.
    /// A dialog hidden after an earlier answer is not counted, which lets a test ask the same
    /// question twice.
    /// </summary>
    private static UI.Windows.CustomMessageDialogWindow OpenDialog() =>
        Core.UI!.GetWindows<UI.Windows.CustomMessageDialogWindow>().Single(d => d.IsInstance && !d.IsHidden);

    /// <summary>
    /// False for a window that was never loaded as well as for a hidden one, because the pattern
    /// fails on null.
    /// </summary>
    private static bool IsUp(string key) => Core.UI?.GetWindow(key) is UIElement { IsHidden: false };

    /// <summary>
    /// Compares the localization key rather than the shown text, so the checks do not depend on the
    /// language.
    /// </summary>
    private static string QualityKey(SettingsWindow window) => window.view!.graphicsQualityLabel!.Text.Entry.localizedStringKey;

    /// <summary>
    /// Opens the window twice with opposite arguments, then switches tabs by clicking, and checks
    /// both views each time so that two visible tabs would fail.
    /// </summary>
    [Fact]
    public void The_avatar_opens_the_profile_tab_with_the_name_window_and_the_gear_the_settings_tab_alone()
    {
        using var rig = new SettingsRig();
        // Set before the window opens, because the name check runs as part of showing it.
        Core.GetService<UserSaveDataService>()!.NameChanged!.Value = false;

        var window = Open(rig, withNameChangeCheck: true, settingsTab: false);
        var view = window.view!;
        Assert.True(SettingsRig.Shown(view.profileView!.GameObject));
        Assert.False(SettingsRig.Shown(view.settingsView!.GameObject));
        Assert.True((view.profileToggle!.IsOn, view.settingsToggle!.IsOn) == (true, false));
        Assert.True(IsUp("ChangeNameWindow"));
        // The name window has to be hidden here, or the later check that it stays away would find
        // this one still up.
        Core.UI!.GetWindow("ChangeNameWindow")!.Hide();
        window.Hide();
        rig.Settle();

        // NameChanged is still false at this point, so only the withNameChangeCheck argument keeps
        // the name window from opening again.
        Open(rig, withNameChangeCheck: false, settingsTab: true);
        Assert.True(SettingsRig.Shown(view.settingsView.GameObject));
        Assert.False(SettingsRig.Shown(view.profileView.GameObject));
        Assert.False(IsUp("ChangeNameWindow"));

        // The tab switches themselves, clicked.
        rig.Click(view.profileToggle);
        Assert.True(SettingsRig.Shown(view.profileView.GameObject) && !SettingsRig.Shown(view.settingsView.GameObject));
        rig.Click(view.settingsToggle);
        Assert.True(SettingsRig.Shown(view.settingsView.GameObject) && !SettingsRig.Shown(view.profileView.GameObject));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Quality_goes_high_low_medium_high_with_its_label_and_the_quality_service_follows()
    {
        using var rig = new SettingsRig();
        // Forces a known starting level; without it the order of the levels below would depend on
        // the level the service starts with.
        ProjectEventBus.Instance!.Fire(new PerformanceChangeEvent { forceQuality = QualityLevelTypes.HIGH });
        rig.Frames(2);
        var window = Open(rig, false, true);
        Assert.Equal("LabelHigh", QualityKey(window));
        var quality = Core.GetService<PerformanceQualityService>()!;

        var button = SettingsRig.Find(window.GameObject, "Quality");
        // Each click moves one step from the level before: HIGH to LOW, LOW to MEDIUM, and MEDIUM
        // back round to HIGH. Label and service are compared after each step, so neither can lag
        // behind the other.
        foreach (var (expected, key) in new[] { (QualityLevelTypes.LOW, "LabelLow"), (QualityLevelTypes.MEDIUM, "LabelMedium"), (QualityLevelTypes.HIGH, "LabelHigh") })
        {
            rig.Click(button);
            Assert.Equal(key, QualityKey(window));
            Assert.Equal(expected, quality.chosenQuality!.Value);
        }
    }

    /// <summary>
    /// Changes one value through the slider and one through the button, closes the window, restarts
    /// on the same rig and reads both back from the services.
    /// </summary>
    [Fact]
    public void Music_set_on_the_slider_and_the_quality_read_back_after_a_restart_on_the_same_data()
    {
        using var rig = new SettingsRig();
        var window = Open(rig, false, true);
        var saves = 0;
        // Registered after the window has opened, so requests made while opening are not counted.
        ProjectEventBus.Instance!.Register<DataSaveAllRequestEvent>(_ => saves++);

        // The click lands at 30 percent of the slider's width, and the volume is compared to two
        // decimals because it comes from a screen position.
        rig.ClickAlong(window.view!.settingsView!.musicSlider!, 0.3f);
        Assert.Equal(0.3f, Core.Audio!.GetVolume(SoundType.Music), 2);
        // The levels form a ring of three, so HIGH is at most two clicks away: none from HIGH, one
        // from MEDIUM, two from LOW. The bound keeps a button that does nothing from looping
        // forever, and the next assertion then reports it.
        for (var i = 0; i < 3 && QualityKey(window) != "LabelHigh"; i++)
            rig.Click(SettingsRig.Find(window.GameObject, "Quality"));
        Assert.Equal("LabelHigh", QualityKey(window));
        rig.Frames(5);
        // Taken after the slider and quality clicks have had frames to run, so only a request made
        // from the closing click onwards can raise the count above it.
        var before = saves;
        rig.Click(SettingsRig.Find(window.GameObject, "Close"));
        rig.Settle();
        Assert.True(window.IsHidden);
        Assert.True(saves > before, "hiding the settings asks for a save, so the change outlives a kill");

        rig.Match.Game.Restart();
        Assert.Equal(0.3f, Core.Audio!.GetVolume(SoundType.Music), 2);
        Assert.Equal(QualityLevelTypes.HIGH, Core.GetService<PerformanceQualityService>()!.chosenQuality!.Value);
    }

    /// <summary>
    /// Checks the format on plain values first, then the same line in the window, where the country
    /// comes from the rig and the version from the device.
    /// </summary>
    [Fact]
    public void The_version_line_is_gp_the_country_two_spaces_and_the_version_and_the_id_is_copied()
    {
        Assert.Equal("GP PL  1.2.3", SettingsWindowView.VersionLine("PL", "1.2.3"));
        using var rig = new SettingsRig();
        var window = Open(rig, false, true);
        Assert.Equal("GP PL  " + rig.Engine.Device.ApplicationVersion, window.view!.gameVersionLabel!.TextComponent!.Text);
        Assert.Equal("Player ID: player", window.view.settingsView!.playerIdLabel!.TextComponent!.Text);

        // The bubble is checked straight after the click, which itself runs four frames, and not
        // after Settle.
        rig.Click(SettingsRig.Find(window.GameObject, "CopyId"));
        Assert.Equal("player", rig.Engine.UI.Clipboard.Text);
        Assert.True(SettingsRig.Shown(window.view.userIdCopiedBubble!.GameObject));
    }

    /// <summary>
    /// A null row leaves the remote key unset, while the empty row sets it to an empty text; both
    /// fall back to the default page.
    /// </summary>
    [Theory]
    [InlineData("https://help.example.net/halvessa/en", "https://help.example.net/halvessa/en")]
    [InlineData("http://help.example.net/halvessa/en", BuildLinks.DefaultHelpPage)]
    [InlineData("javascript:alert(1)", BuildLinks.DefaultHelpPage)]
    [InlineData("", BuildLinks.DefaultHelpPage)]
    [InlineData(null, BuildLinks.DefaultHelpPage)]
    public void Help_opens_the_language_s_remote_page_only_when_it_is_an_https_address(string? remote, string opened)
    {
        using var rig = new SettingsRig();
        // Has to come after the rig is built, since its constructor resets the fake's values, and
        // before Initialize and the frames that follow it.
        if (remote is not null)
            FakeFirebaseRemoteConfig.Values["SUPPORT_URL_ENGLISH"] = remote;
        Core.GetService<FirebaseWrapperService>()!.Initialize();
        rig.Frames(2);
        var window = Open(rig, false, true);

        rig.Click(SettingsRig.Find(window.GameObject, "Help"));

        Assert.Equal(opened, rig.Engine.Application.UrlRequests[^1].Url);
        // A warning is expected only when a non-empty address was refused. The http and javascript
        // rows expect one; the https row is accepted, and the empty and null rows fall back
        // without one.
        Assert.Equal(remote is { Length: > 0 } && opened == BuildLinks.DefaultHelpPage, rig.Match.Game.Log.Warnings.Any(w => w.Contains("SUPPORT_URL_ENGLISH", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The question depends on how many titles share the account: one title gets the plain wording,
    /// three get the count in the text.
    /// </summary>
    [Theory]
    [InlineData(1, "Unlink your Google Play Games account? Your progress stays on this device and on the server.")]
    [InlineData(3, "Your Google Play Games account is linked to 3 of our games. Unlink it from all of them?")]
    public void Unlinking_asks_first_with_the_number_of_titles_and_no_changes_nothing(int titles, string message)
    {
        using var rig = new SettingsRig();
        // The link state and titles are in place before the window opens, so the button already
        // shows on when it is first read.
        rig.Backend.Linked = true;
        for (var i = 0; i < titles; i++)
            rig.Backend.AccountTitles["title" + i] = "Game " + i;
        var window = Open(rig, false, true);
        Assert.True(window.view!.settingsView!.googleButton!.IsOn);

        rig.Click(window.view.settingsView.googleButton);
        rig.Settle();
        var shown = OpenDialog();
        Assert.Equal(message, shown.view!.message!.Text);
        // Button 1 is the refusal and button 0 the consent; the second half of the test clicks
        // button 0.
        rig.Click(shown.view.buttons[1].button!);
        rig.Settle();
        Assert.True(shown.IsHidden, "the dialog's \"no\" was not clicked");
        Assert.Equal((true, 0), (rig.Backend.Linked, rig.Backend.Unlinks));
        // The click that raised the question must not leave the button switched off once the
        // player has declined.
        Assert.True(window.view.settingsView.googleButton.IsOn);

        rig.Click(window.view.settingsView.googleButton);
        rig.Settle();
        rig.Click(OpenDialog().view!.buttons[0].button!);
        rig.Settle();
        Assert.Equal((false, 1), (rig.Backend.Linked, rig.Backend.Unlinks));
        Assert.False(window.view.settingsView.googleButton.IsOn);
    }

    /// <summary>
    /// The sign-in stays pending until FinishSignIn is called, which gives the test time to see the
    /// waiting window up before the outcome hides it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Linking_an_unlinked_account_signs_in_under_the_waiting_window_which_the_outcome_hides(bool success)
    {
        using var rig = new SettingsRig();
        var window = Open(rig, false, true);
        var games = (FakeGameServices)Core.GetService<Veltrane.GameServices.IGameServicesService>()!;

        rig.Click(window.view!.settingsView!.googleButton!);
        rig.Settle();
        Assert.Equal(1, games.SignIns);
        Assert.True(Core.UI!.GetWindow<WaitingWindow>() is { IsHidden: false });

        // Set before the sign-in finishes, so that the backend already reports the account as
        // linked when the outcome arrives.
        if (success)
            rig.Backend.Linked = true;
        games.FinishSignIn(success);
        rig.Settle();
        Assert.True(Core.UI!.GetWindow<WaitingWindow>()!.IsHidden);
        Assert.Equal(success, window.view.settingsView.googleButton!.IsOn);
    }

    /// <summary>
    /// Covers a link that succeeds, one that fails, and one that succeeds after the settings window
    /// was closed.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Linking_while_signed_in_links_under_the_waiting_window_which_the_link_s_end_hides_even_with_the_window_closed(bool success, bool closeFirst)
    {
        using var rig = new SettingsRig();
        var games = (FakeGameServices)Core.GetService<Veltrane.GameServices.IGameServicesService>()!;
        // Being signed in already sends the click straight to the backend link: one link attempt
        // and no sign-in.
        games.SignedIn = true;
        var window = Open(rig, false, true);
        var button = window.view!.settingsView!.googleButton!;

        rig.Click(button);
        rig.Settle();
        Assert.Equal((1, 0), (rig.Backend.LinkAttempts, games.SignIns));
        Assert.True(Core.UI!.GetWindow<WaitingWindow>() is { IsHidden: false });
        // The button stays off while the link is pending; it follows the result, not the click.
        Assert.False(button.IsOn);
        // With the window closed, the waiting window must still be hidden when the reply comes, or
        // it would stay over the menu.
        if (closeFirst)
        {
            window.Hide();
            rig.Settle();
        }

        rig.Backend.FinishLink(success);
        rig.Settle();
        Assert.True(Core.UI!.GetWindow<WaitingWindow>()!.IsHidden);
        // Reopening lets the window show the link that finished while it was hidden, read through
        // the button taken before.
        if (closeFirst)
            Open(rig, false, true);
        Assert.Equal(success, button.IsOn);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Queues one consent screen that completes and one that throws, so the first click takes the
    /// good path and the second the failing one.
    /// </summary>
    [Fact]
    public void Privacy_awaits_the_consent_screen_and_a_failing_one_is_logged_and_survived()
    {
        using var rig = new SettingsRig([typeof(FakeConsentService)]);
        var consent = (FakeConsentService)Core.GetService<Veltrane.Consent.IConsentService>()!;
        consent.Screens.Enqueue(() => Task.FromResult(new Veltrane.Consent.ConsentViewResult(Array.Empty<Veltrane.Consent.Consent>())));
        consent.Screens.Enqueue(() => Task.FromException<Veltrane.Consent.ConsentViewResult>(new InvalidOperationException("no screen")));
        var window = Open(rig, false, true);
        var privacy = SettingsRig.Find(window.GameObject, "Privacy");

        rig.Click(privacy);
        rig.Click(privacy);

        Assert.Equal(2, consent.ScreensOpened);
        // Exactly one logged error carries the exception's text, and the window is still up after
        // it.
        Assert.Single(rig.Errors, e => e.Contains("no screen", StringComparison.Ordinal));
        Assert.False(window.IsHidden);
    }

    /// <summary>
    /// Uses the real consent service with answers starting as denied, changes one through the
    /// dialog and checks that a restart keeps it.
    /// </summary>
    [Fact]
    public void The_consent_answer_given_through_the_privacy_button_is_read_back_from_the_stand_in_s_file_after_a_restart()
    {
        using var rig = new SettingsRig([typeof(Veltrane.Consent.ConsentService)], nodes: Privacy.ConsentServiceTests.Nodes("denied"));
        var consent = Core.GetService<Veltrane.Consent.ConsentService>()!;
        Privacy.ConsentServiceTests.Done(consent.AskForConsentAsync(Veltrane.Consent.ConsentType.Legal));
        var window = Open(rig, false, true);

        rig.Click(SettingsRig.Find(window.GameObject, "Privacy"));
        var dialog = rig.Engine.FindObjectOfType<Vendors.Consent.ConsentManagementDialog>()!;
        // Only the first switch is turned on, so the other answers can show that saving leaves
        // them as they were.
        rig.Click(dialog.Switches[0].Switch);
        Assert.True(dialog.Switches[0].Switch.IsOn);
        rig.Click(dialog.SaveButton!);
        // The stand-in's reply comes from a pool thread.
        rig.Match.Until(() => consent.GetConsentStatus(Privacy.ConsentServiceTests.FirebaseId) != Veltrane.Consent.ConsentStatus.Denied, "the saved answer");
        Assert.Equal(Veltrane.Consent.ConsentStatus.Granted, consent.GetConsentStatus(Privacy.ConsentServiceTests.FirebaseId));

        rig.Match.Game.Restart();
        // The service is asked again after the restart and must give the saved answers: the first
        // granted, the other two still denied.
        var statuses = Privacy.ConsentServiceTests.Done(Core.GetService<Veltrane.Consent.ConsentService>()!.AskForConsentAsync(Veltrane.Consent.ConsentType.Legal)).Consents!;
        Assert.Equal([Veltrane.Consent.ConsentStatus.Granted, Veltrane.Consent.ConsentStatus.Denied, Veltrane.Consent.ConsentStatus.Denied], statuses.Select(c => c.Status));
    }

    /// <summary>
    /// The window that opens is the rig's KeyedWindow template of that name, so the test covers the
    /// button and the key, not the language screen.
    /// </summary>
    [Fact]
    public void The_language_button_opens_the_language_window_by_its_key()
    {
        using var rig = new SettingsRig();
        var window = Open(rig, false, true);
        rig.Click(SettingsRig.Find(window.GameObject, "Language"));
        rig.Settle();
        Assert.True(IsUp("LanguageWindow"));
    }
}
