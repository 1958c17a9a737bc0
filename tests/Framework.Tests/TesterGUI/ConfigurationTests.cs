/*
 * Checks what decides whether the console is open after the first frames: the build's
 * configuration, the answer of a remote fetch, and a visibility state kept in the preferences.
 * Those tests build a TesterRig from a JSON configuration, supply the remote answer or the stored
 * text, run a few frames, and then read the service. The last test needs no rig: it works on the
 * parameter classes directly, over the bound engine's preferences.
 */
using System.Text.Json.Nodes;
using Veltrane.Platform;
using Veltrane.TesterGUI.Configuration;
using Veltrane.TesterGUI.Output;

namespace Framework.Tests.TesterGUI;

/// <summary>The start rule with the remote flag, the remembered state, and the stored parameters.</summary>
[Collection("Engine")]
public sealed class ConfigurationTests
{
    private static JsonObject General(bool disable, bool showOnStartup) => new()
    {
        ["generalConfiguration"] = new JsonObject { ["disableTesterGUI"] = disable, ["showOnStartup"] = showOnStartup },
    };

    /// <summary>
    /// Each row holds disableTesterGUI, the remote text (null when the key is missing) and whether
    /// the console ends up open. Case and a trailing space do not matter, so "TRUE " counts as
    /// true, while "yes" does not. In an enabled build "false" keeps the console closed and a
    /// missing key lets it open.
    /// </summary>
    public static TheoryData<bool, string?, bool> StartRules => new()
    {
        // Switched off in the build: only the remote flag opens it.
        { true, null, false },
        { true, "true", true },
        { true, "TRUE ", true },
        { true, "yes", false },
        { false, "false", false },
        { false, null, true },
    };

    [Theory]
    [MemberData(nameof(StartRules))]
    public void The_console_opens_at_start_as_the_build_and_the_remote_flag_decide(bool disable, string? remote, bool shown)
    {
        using var rig = new TesterRig(General(disable, showOnStartup: true), remote: true);
        Assert.False(rig.Service.IsVisible);
        // For null the fetch still succeeds, but with an unrelated key, so the row tests a missing
        // flag and not a failed fetch.
        rig.Remote!.Answer(remote is null ? [("other", "1")] : [(FirebaseRemoteEnableCheck.FirebaseKey, remote)]);
        rig.Frames(4);
        Assert.Equal(shown, rig.Service.IsVisible);
        Assert.Equal(shown, rig.Launcher.IsTracking);
        // The capture starts with a console the build switched on, or when the remote flag switches it on.
        Assert.Equal(shown || !disable, rig.Service.console!.IsCapturing);
    }

    [Fact]
    public void A_console_switched_on_remotely_captures_the_lines_logged_after_the_check()
    {
        using var rig = new TesterRig(General(disable: true, showOnStartup: false), remote: true);
        rig.Engine.Log.Info("before the check");
        Assert.False(rig.Service.console!.IsCapturing);
        rig.Remote!.Answer((FirebaseRemoteEnableCheck.FirebaseKey, "true"));
        rig.Frames(3);
        rig.Engine.Log.Info("after the check");
        var texts = OutputPanel.allMessages.list.Select(m => m.message).ToList();
        Assert.Contains("after the check", texts);
        Assert.DoesNotContain("before the check", texts);
    }

    [Fact]
    public void A_failed_fetch_is_logged_and_leaves_the_console_as_the_build_says()
    {
        using var rig = new TesterRig(General(disable: false, showOnStartup: true), remote: true);
        rig.Remote!.FailFetches();
        rig.Frames(3);
        Assert.Contains(rig.Bound.Log.Errors, e => e.StartsWith("[TesterGUI] Exception when getting remote configuration", StringComparison.Ordinal));
        Assert.False(rig.Service.IsVisible);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("2", false)]
    [InlineData("0", false)]
    [InlineData("one", false)]
    public void The_remembered_state_opens_the_console_only_when_it_holds_1(string stored, bool shown)
    {
        // Created unstarted, because the stored state has to be in the preferences before Start.
        using var rig = new TesterRig(General(disable: false, showOnStartup: false), start: false);
        EngineBinding.Preferences.SetString(TesterGUIConfigNode.VisibilityPrefsKey, stored);
        rig.Start();
        rig.Frames(3);
        Assert.Equal(shown, rig.Service.ConfigNode.SavedState);
        Assert.Equal(shown, rig.Service.IsVisible);
    }

    [Fact]
    public void Stored_parameters_read_once_write_only_changes_and_report_a_bad_value_by_its_full_key()
    {
        using var bound = new BoundEngine();
        var prefs = EngineBinding.Preferences;
        prefs.SetString("TesterGuiPrefs_TESTERGUI_DPI", "abc");
        var dpi = new FloatParam("TESTERGUI_DPI", 160f);
        // The text abc does not parse as a float, so the default is used.
        Assert.Equal(160f, dpi.Value);
        Assert.Contains(bound.Log.Errors, e => e.Contains("TesterGuiPrefs_TESTERGUI_DPI=abc", StringComparison.Ordinal));

        var flag = new BoolParam("flag", true);
        var changes = 0;
        flag.onChanged += () => changes++;
        flag.Value = true;
        // Assigning the value it already has, here the default, neither stores a text nor raises
        // onChanged.
        Assert.False(prefs.HasKey(flag.Key));
        Assert.Equal(0, changes);
        flag.Value = false;
        Assert.Equal(("False", 1), (prefs.GetString(flag.Key), changes));

        // Without a default or a stored text, even the empty text is saved.
        var text = new StringParam("text");
        text.Value = "";
        Assert.True(prefs.HasKey(text.Key));
        text.onChanged += () => changes++;
        text.Value = "";
        // Still the one change counted for flag: the text already held the empty string when the
        // handler was added.
        Assert.Equal(1, changes);
    }
}
