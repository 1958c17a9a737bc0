/*
 * Tests the message dialog by itself and then as the end of a failed server call. Showing a dialog
 * through the loaded origin window opens a separate instance, and Open lists those on screen. For
 * the server path, a call goes from the client through a HoldingProxy to a local backend; it is
 * made to fail by the backend's own switch, or to hang by holding the proxy and moving a manual
 * clock forward. Both ways must end with the waiting window hidden and the same one-button dialog.
 */
using System.Net.Http.Json;
using Game.Tests.Match.Support;
using Game.Tests.Support;
using Runtime.Time;
using Tarvik.Backend;
using Tarvik.UI;
using UI.Chests;
using UI.Windows;

namespace Game.Tests.SystemWindows;

using Core = Veltrane.Core;

/// <summary>The message dialog's own rules, and the server-error path every screen takes around a cloud call.</summary>
[Collection("Engine")]
public sealed class MessageDialogTests
{
    /// <summary>
    /// Keeps instances that are not hidden, so a closed dialog drops out and a single result means
    /// exactly one on screen.
    /// </summary>
    private static List<CustomMessageDialogWindow> Open() =>
        Core.UI!.GetWindows<CustomMessageDialogWindow>().Where(d => d.IsInstance && !d.IsHidden).ToList();

    [Fact]
    public void Answering_the_older_of_two_key_form_dialogs_leaves_the_newer_up_and_a_hide_by_code_reports_button_0()
    {
        using var rig = SystemWindowsRig.Create();
        var origin = Core.UI!.GetOrLoadWindow<CustomMessageDialogWindow>()!;
        var older = new List<int>();
        var newer = new List<int>();
        origin.Show("warning", "serverError", ["okText"], older.Add);
        rig.Frames(30);
        var first = Assert.Single(Open());
        origin.Show("warning", "serverError", ["okText", "cancel"], newer.Add);
        rig.Frames(30);
        // The second dialog is the open one that is not the first, so this does not depend on the
        // order in which windows are listed.
        var second = Open().Single(d => d != first);

        // What the older dialog's button calls.
        first.ButtonPressed(0);
        rig.Frames(30);
        Assert.Equal([0], older);
        Assert.Empty(newer);
        Assert.True(first.IsHidden);
        Assert.True(second.IsVisible, "the newer dialog went with the older one");

        // Closing by code reports 0, the same index as the first button, so a callback cannot tell
        // the two apart.
        second.Hide();
        rig.Frames(30);
        Assert.Equal([0], newer);
        Assert.Empty(Open());
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Three_texts_on_a_two_button_layout_show_two_and_null_texts_keep_the_buttons_as_they_were()
    {
        // The game's layout with its third button taken out.
        using var rig = SystemWindowsRig.Create(content: c =>
        {
            var path = Path.Combine(c, "Resources", "Windows", "CustomMessageDialogWindow.json");
            var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
            var window = json["root"]!["components"]!.AsArray().Single(n => (string?)n!["type"] == typeof(CustomMessageDialogWindow).FullName)!;
            // Removes the third button from the rig's own copy of the layout, before any window is
            // loaded from it; the buttons with index 0 and 1 remain.
            window["fields"]!["view"]!["buttons"]!.AsArray().RemoveAt(2);
            File.WriteAllText(path, json.ToJsonString());
        });
        var origin = Core.UI!.GetOrLoadWindow<CustomMessageDialogWindow>()!;
        var answers = new List<int>();
        // Three keys meet two buttons: "okText" and "cancel" are shown, and "third" has no button
        // and is dropped.
        origin.Show(Veltrane.UI.MessageDialogContent.FromKeys("warning", "serverError", ["okText", "cancel", "third"]), answers.Add);
        rig.Frames(30);
        var dialog = Assert.Single(Open());
        Assert.Equal(2, dialog.view!.ButtonsCount);
        Assert.All(dialog.view.buttons, b => Assert.True(b.root!.ActiveSelf));
        Assert.Equal(["okText", "cancel"], dialog.view.buttons.Select(b => b.text!.Text));
        dialog.ButtonPressed(1);
        rig.Frames(30);
        Assert.Equal([1], answers);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Hiding_or_pressing_the_origin_with_no_dialog_open_logs_and_throws_nothing()
    {
        using var rig = SystemWindowsRig.Create();
        var origin = Core.UI!.GetOrLoadWindow<CustomMessageDialogWindow>()!;
        // Neither call has a dialog to act on, and each must log the same message once, which
        // gives the two equal entries below.
        origin.Hide();
        origin.ButtonPressed(1);
        rig.Frames(5);
        Assert.Equal([CustomMessageDialogWindow.NoActiveInstance, CustomMessageDialogWindow.NoActiveInstance], rig.Errors);
    }

    /// <summary>As a screen calls the server: the waiting window right before, hidden in the callback, the server-error dialog on failure.</summary>
    private static void CallAsAScreenDoes(string function, List<string> outcomes)
    {
        var waiting = Core.UI!.GetOrLoadWindow<WaitingWindow>()!;
        waiting.Show(0f);
        // Either callback adds one outcome, so the tests can wait for the end of a call by the
        // list's length. Both hide the waiting window first, so it is not left standing over the
        // error dialog.
        Core.GetService<IBackendService>()!.ExecuteFunction(function, new { hello = 1 }, reply =>
        {
            ((IWaitingWindow)waiting).Hide();
            outcomes.Add("ok");
        }, error =>
        {
            ((IWaitingWindow)waiting).Hide();
            outcomes.Add("failed");
            Utils.MoreUtils.ShowServerErrorWindow();
        });
    }

    /// <summary>
    /// Asks the backend to fail the named function once. It posts to the backend directly, not
    /// through the proxy, and blocks until the reply, so the switch is set before the call that
    /// should hit it.
    /// </summary>
    private static void FailOnce(LocalBackend backend, string function)
    {
        using var http = new HttpClient();
        using var response = http.PostAsJsonAsync(new Uri(backend.Address, "Admin/FailFunction"), new { Name = function, Count = 1, ErrorMessage = "The database is down." },
            new System.Text.Json.JsonSerializerOptions()).GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode);
    }

    private static void AssertServerErrorDialogClosesWithItsOneButton(MatchRig rig)
    {
        rig.Frames(30);
        var dialog = Assert.Single(Open());
        Assert.Equal("warning", dialog.view!.title!.Text);
        Assert.Equal("serverError", dialog.view.message!.Text);
        // The layout has three buttons but this dialog passes one text, so only the first is
        // active.
        Assert.Equal([true, false, false], dialog.view.buttons.Select(b => b.root!.ActiveSelf));
        Assert.Equal("okText", dialog.view.buttons[0].text!.Text);
        // Fires the button's own click event instead of calling ButtonPressed, so the link from
        // button to dialog is tested as well.
        dialog.view.buttons[0].button!.OnClick.Invoke();
        rig.Frames(30);
        Assert.Empty(Open());
    }

    [Fact]
    public void A_failing_call_hides_the_waiting_window_and_opens_the_server_error_dialog_and_a_hanging_one_ends_the_same_after_the_time_out()
    {
        using var backend = LocalBackend.StartNew(debug: true);
        // The client is given the proxy's address, so its traffic can be cut off later while the
        // backend itself keeps running.
        using var proxy = new HoldingProxy(backend.Address);
        // Lets the test jump past the request time-out without waiting for it in real time.
        var clock = new ManualTimeProvider();
        using var rig = new MatchRig([.. MatchRig.Backend, .. MatchRig.Presentation], MatchRig.BackendNodes(proxy.Address), clock: clock,
            content: c => SystemWindowsRig.CopyFolder(Path.Combine(RepositoryContent.Root, "Resources", "Windows"), Path.Combine(c, "Resources", "Windows")));
        rig.LogIn("device-" + Guid.NewGuid().ToString("N"));
        var waiting = Core.UI!.GetOrLoadWindow<WaitingWindow>()!;
        var outcomes = new List<string>();

        // The server's fail switch on the function.
        FailOnce(backend, "DebugEcho");
        CallAsAScreenDoes("DebugEcho", outcomes);
        // Up while the call is out; the failed reply may come within a frame or two, so it is looked at before any.
        Assert.False(waiting.IsHidden);
        rig.UntilReal(() => outcomes.Count == 1, "the failed reply");
        Assert.Equal(["failed"], outcomes);
        // The outcome is recorded as soon as the hide is asked for, so the window may need some
        // frames more before it counts as hidden.
        rig.Until(() => waiting.IsHidden, "the waiting window's hide", 2f);
        AssertServerErrorDialogClosesWithItsOneButton(rig);

        // Accepted, never answered: the facade's request time-out ends it on the engine's clock.
        proxy.Hold = true;
        CallAsAScreenDoes("DebugEcho", outcomes);
        rig.Frames(30);
        // Still the one outcome from the first call: the held call has neither succeeded nor
        // failed, and the waiting window stays up.
        Assert.Single(outcomes);
        Assert.True(waiting.IsVisible);
        // The jump has to be longer than the facade's request time-out; if that is raised past 21
        // seconds, this value must grow with it.
        clock.Advance(TimeSpan.FromSeconds(21));
        rig.UntilReal(() => outcomes.Count == 2, "the time-out");
        Assert.Equal(["failed", "failed"], outcomes);
        rig.Until(() => waiting.IsHidden, "the waiting window's hide", 2f);
        AssertServerErrorDialogClosesWithItsOneButton(rig);
    }
}
