/*
 * Tests the small services on a started engine whose device, remote config and log the tests
 * control. The internet checker looks about once a second, so a test changes the device's
 * reachability, runs OneSecond and then reads the checker and its window. The other tests cover
 * the on/off input block, the parsing of remote values with their defaults, and the passing of
 * logged exceptions to analytics. The remote config fake is static and is reset around each test.
 */
using Game.Tests.Fakes;
using Game.Tests.Support;
using Project.Analytics;
using Project.Services;
using Runtime.Device;
using Tarvik.UI;
using UI.Windows;
using Veltrane;
using Veltrane.Input;
using Veltrane.UI;
using CustomMessageDialogWindow = Game.Tests.Fakes.CustomMessageDialogWindow;

namespace Game.Tests.Services;

using Core = Veltrane.Core;

/// <summary>The small project services: the internet checker and its window, input blocking, Firebase values, exception forwarding.</summary>
[Collection("Engine")]
public sealed class ProjectServicesTests : IDisposable
{
    private readonly GameRig rig;

    public ProjectServicesTests()
    {
        FakeFirebaseRemoteConfig.Reset();
        // The internet window uses the project's own template, icons and fonts, copied into the
        // rig. The message dialog is a fake, so both its type and its template file have to be
        // supplied here.
        rig = new GameRig("", [typeof(IUIService), typeof(IInputService), typeof(InputBlockingService), typeof(FakeFirebaseRemoteConfig),
                typeof(FirebaseWrapperService), typeof(InternetCheckerService), typeof(AnalyticsEventsWrapper), typeof(ExceptionsHandlerService)],
            copy: ["Resources/Windows/WaitForInternetWindow.json", "Resources/UI/Icons", "Resources/Fonts"],
            beforeStart: engine => engine.Types.Register([typeof(CustomMessageDialogWindow)]),
            content: content => File.WriteAllText(Path.Combine(content, "Resources", "Windows", "CustomMessageDialogWindow.json"), CustomMessageDialogWindow.Template),
            withData: false);
    }

    public void Dispose()
    {
        rig.Dispose();
        FakeFirebaseRemoteConfig.Reset();
    }

    private static InternetCheckerService Checker => Core.GetService<InternetCheckerService>()!;

    /// <summary>
    /// Null until the window is first loaded, which lets a test tell "never opened" from "hidden".
    /// </summary>
    private static WaitForInternetWindow? Overlay => Core.UI!.GetWindow<WaitForInternetWindow>();

    /// <summary>
    /// Covers the show transition as well as the open window, so false means the window is wholly
    /// gone or was never loaded.
    /// </summary>
    private static bool OverlayUp => Overlay is { } w && (w.IsShowing || w.IsVisible);

    /// <summary>
    /// Changes only what the device reports. The checker notices at its next check, so OneSecond
    /// has to follow.
    /// </summary>
    private void Offline(bool offline) =>
        rig.Engine.Device.InternetReachability = offline ? InternetReachability.NotReachable : InternetReachability.ReachableViaLocalAreaNetwork;

    /// <summary>Frames for one second of real time (the check's period) and a little more.</summary>
    private void OneSecond() => rig.Frames(62);

    [Theory]
    [InlineData("TRUE")]
    [InlineData("true")]
    [InlineData("True")]
    public void Offline_in_the_menu_the_window_appears_within_a_second_and_hides_within_a_second_of_the_connection_returning(string enabled)
    {
        FakeFirebaseRemoteConfig.Values["ENABLE_BLOCK_MENU_ON_NO_INTERNET"] = enabled;
        Checker.IsBlockingOverlayAllowed = true;
        // A first second online shows that the checks alone do not load the window.
        OneSecond();
        Assert.True(Checker.ConnectedToInternet);
        Assert.Null(Overlay);

        Offline(true);
        OneSecond();
        Assert.False(Checker.ConnectedToInternet);
        Assert.True(OverlayUp);

        Offline(false);
        OneSecond();
        Assert.True(Checker.ConnectedToInternet);
        // The check has already seen the connection by now. These frames let the window's hide
        // transition finish.
        rig.Frames(20);
        Assert.False(OverlayUp);
    }

    /// <summary>
    /// Each row closes one gate. The switch is absent, off, or padded with spaces, which this
    /// setting does not accept although GetBool trims; in the last row it is on, but the loading
    /// has not allowed the window yet.
    /// </summary>
    public static TheoryData<string?, bool> Gates => new()
    {
        { null, true },
        { "FALSE", true },
        { " TRUE ", true },
        { "TRUE", false },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_window_waits_for_the_remote_switch_and_for_the_loading_steps_allowing_it(string? enabled, bool allowed)
    {
        if (enabled is not null)
            FakeFirebaseRemoteConfig.Values["ENABLE_BLOCK_MENU_ON_NO_INTERNET"] = enabled;
        Checker.IsBlockingOverlayAllowed = allowed;
        Offline(true);

        OneSecond();

        Assert.False(Checker.ConnectedToInternet);
        Assert.False(OverlayUp);
    }

    [Fact]
    public void Offline_while_a_message_dialog_has_the_focus_the_window_stays_hidden_until_the_dialog_is_gone()
    {
        FakeFirebaseRemoteConfig.Values["ENABLE_BLOCK_MENU_ON_NO_INTERNET"] = "TRUE";
        Checker.IsBlockingOverlayAllowed = true;
        var dialog = Core.UI.GetOrLoadWindow<CustomMessageDialogWindow>()!;
        dialog.Show();
        rig.Frames(20);
        // Makes sure the dialog really holds the focus before the connection goes; otherwise the
        // missing window would prove nothing.
        Assert.Same(dialog, Core.UI!.GetCurrentFocusedWindow());

        Offline(true);
        OneSecond();
        OneSecond();
        Assert.False(OverlayUp);

        dialog.Hide();
        // Two periods: the dialog's hide transition takes part of the first, and a later check
        // then finds the focus free and opens the window.
        OneSecond();
        OneSecond();
        Assert.True(OverlayUp);
    }

    [Fact]
    public void The_debug_switch_makes_every_check_report_no_connection()
    {
        // The device still reports a connection here, so the switch overrides the result of the
        // check. Clearing it restores the true state within a second.
        Checker.TestForceNoInternet = true;

        OneSecond();

        Assert.False(Checker.ConnectedToInternet);
        Checker.TestForceNoInternet = false;
        OneSecond();
        Assert.True(Checker.ConnectedToInternet);
    }

    [Fact]
    public void The_offline_icon_blinks_once_however_often_the_window_shows_and_starts_again_from_alpha_0_after_a_hide()
    {
        var window = Core.UI.GetOrLoadWindow<WaitForInternetWindow>()!;
        window.Show();
        rig.Frames(20);
        var blink = window.view!.BlinkSequence;
        Assert.NotNull(blink);
        rig.Frames(15);
        var icon = window.view.iconImage!;
        // The lower bound of 0.05 shows that the blink has already raised the icon from its
        // starting alpha of 0.
        Assert.InRange(icon.Color.A, 0.05f, 1f);
        // Showing an open window again must keep the running sequence. A second one would blink
        // the same icon alongside the first.
        window.Show();
        rig.Frames(5);
        Assert.Same(blink, window.view.BlinkSequence);

        window.Hide();
        rig.Frames(30);
        Assert.Null(window.view.BlinkSequence);
        window.Show();
        // Read before any frame runs, so the alpha of 0 is set by the show itself and is not a
        // moment of the blink.
        Assert.Equal((1f, 0f), (icon.Color.R, icon.Color.A));
        Assert.NotSame(blink, window.view.BlinkSequence);
    }

    [Fact]
    public void One_unblock_ends_any_number_of_blocks_and_an_unblock_without_a_block_does_nothing()
    {
        var input = Core.GetService<InputBlockingService>()!;
        // Kept in a local variable because Current becomes null while the event system is
        // disabled.
        var eventSystem = Runtime.UI.EventSystem.Current!;

        input.UnblockInput();
        Assert.Equal((false, true), (input.IsInputBlocked, eventSystem.Enabled));
        input.BlockInput();
        // Blocks are not counted: two blocks followed by one unblock leave the input free. Code
        // that blocks twice cannot rely on needing two unblocks.
        input.BlockInput();
        Assert.Equal((true, false), (input.IsInputBlocked, eventSystem.Enabled));
        Assert.Null(Runtime.UI.EventSystem.Current);

        input.UnblockInput();

        Assert.Equal((false, true), (input.IsInputBlocked, eventSystem.Enabled));
        Assert.Same(eventSystem, Runtime.UI.EventSystem.Current);
    }

    [Fact]
    public void An_unblock_after_the_blocked_event_system_was_destroyed_frees_the_input()
    {
        // A scene load can take the blocked event system with it; the flag must not stay up for ever.
        var input = Core.GetService<InputBlockingService>()!;
        var eventSystem = Runtime.UI.EventSystem.Current!;
        input.BlockInput();
        Runtime.Scenes.GameObject.Destroy(eventSystem.GameObject);
        // Destruction takes effect with the frame, so the unblock below meets an event system that
        // is really gone.
        rig.Frames(1);

        input.UnblockInput();

        Assert.False(input.IsInputBlocked);
        input.UnblockInput();
        Assert.False(input.IsInputBlocked);
    }

    /// <summary>
    /// Only "true", in any case and with spaces around it, gives true. "1", "yes", an empty text
    /// and an absent key all count as unreadable and give ReviewMode its default of false.
    /// </summary>
    public static TheoryData<string?, bool> Booleans => new()
    {
        { "True", true }, { " TRUE ", true }, { "false", false }, { "1", false }, { "yes", false }, { "", false }, { null, false },
    };

    [Theory]
    [MemberData(nameof(Booleans))]
    public void Remote_booleans_read_true_or_false_in_any_case_with_spaces_and_anything_else_as_the_default(string? value, bool expected)
    {
        if (value is not null)
            FakeFirebaseRemoteConfig.Values["REVIEW_MODE"] = value;
        var firebase = Core.GetService<FirebaseWrapperService>()!;

        Assert.Equal(expected, firebase.ReviewMode);
        // With a default of true only a readable "false" may still give false: "1" gives true here
        // but false above. The pattern matches lower case only, so a new row such as "FALSE" would
        // need this expression changed.
        Assert.Equal(expected || value?.Trim() is "false" ? expected : true, firebase.GetBool("REVIEW_MODE", true));
    }

    [Fact]
    public void Remote_texts_fall_back_to_the_default_when_absent_or_empty_and_numbers_when_they_do_not_parse()
    {
        FakeFirebaseRemoteConfig.Values["EMPTY"] = "";
        FakeFirebaseRemoteConfig.Values["COUNT"] = "12";
        // Digits followed by a letter are rejected as a whole, so the result is the default 7 and
        // not 12.
        FakeFirebaseRemoteConfig.Values["BAD"] = "12a";
        var firebase = Core.GetService<FirebaseWrapperService>()!;

        Assert.Equal(("fallback", "fallback", "12"), (firebase.GetString("EMPTY", "fallback"), firebase.GetString("NONE", "fallback"), firebase.GetString("COUNT", "x")));
        Assert.Equal((12, 7), (firebase.GetInt("COUNT", 7), firebase.GetInt("BAD", 7)));
    }

    [Fact]
    public void A_fetch_ends_in_the_success_or_the_failure_event()
    {
        var firebase = Core.GetService<FirebaseWrapperService>()!;
        var ends = new List<string>();
        firebase.RemoteConfigFetchSucceeded += () => ends.Add("ok");
        firebase.RemoteConfigFetchFailed += () => ends.Add("failed");

        firebase.FetchRemoteConfig();
        FakeFirebaseRemoteConfig.Answer = FakeFirebaseRemoteConfig.FetchAnswer.Fail;
        ((ICoreServiceBase)firebase).Deinitialize();
        ((ICoreServiceBase)firebase).Initialize();
        // The service has been shut down and started again for a second fetch, this time with a
        // failing answer. The handlers added before the restart still receive the event.
        firebase.FetchRemoteConfig();

        Assert.Equal(["ok", "failed"], ends);
    }

    [Fact]
    public void Exceptions_logged_on_the_main_thread_reach_analytics_and_other_entries_do_not()
    {
        using var analytics = new FakeAnalytics();
        // Really thrown and caught, because an exception that was only constructed has no stack
        // trace to look for.
        var thrown = Throw("boom");

        rig.Engine.Log.Exception(thrown);
        rig.Engine.Log.Error("just an error");
        var worker = new Thread(() => rig.Engine.Log.Exception(new InvalidOperationException("elsewhere")));
        worker.Start();
        // Waiting for the worker means its exception has been logged before the events are
        // counted, so its absence is not a matter of timing.
        worker.Join();

        // Three entries were logged and one is sent: the plain error is no exception, and the
        // worker's exception came from another thread.
        var sent = Assert.Single(analytics.Events);
        Assert.Equal("exception", sent.Name);
        Assert.Contains("boom", (string)sent.Parameters["message"]);
        Assert.Contains(nameof(Throw), (string)sent.Parameters["stacktrace"]);
    }

    private static Exception Throw(string message)
    {
        try
        {
            throw new InvalidOperationException(message);
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }
}
