/*
 * Checks how ConfigDiffService combines title data, Firebase and A/B diffs, when it merges, and
 * what it keeps for the next start. A test sets texts on the two fakes, hands over the Firebase
 * text with HandleFirebaseConfigDiff and then calls ResolveConfigDiffs; the merge applies once the
 * sources have answered or the wait has run out. Results are read from the static Core.Config,
 * against packed values of "0" for x and y and "packed" for z. Time passes through a manual clock,
 * so waits of many seconds are tested without waiting.
 */
using Game.Tests.Support;
using Project.ConfigDiff;
using Runtime.Time;
using Tarvik.Backend.ABTests;
using Veltrane;
using Veltrane.Engine;

namespace Game.Tests.ConfigDiff;

using Core = Veltrane.Core;

/// <summary>The merge of the three sources, with fakes for the title data and the A/B tests and the Firebase diff handed over directly.</summary>
[Collection("Engine")]
public sealed class ConfigDiffServiceTests : IDisposable
{
    // No remote-configuration handler: these tests hand the Firebase diff over themselves.
    private const string Nodes = """
        "servicesFacade": { "remoteConfigHandlerTypeName": "" },
        "a": { "x": "0", "y": "0", "z": "packed" },
        "logger-free": { "v": "1" }
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so the clock exists when the rig takes
    /// it. A test moves it with Advance and then runs frames to let the service notice.
    /// </summary>
    private readonly ManualTimeProvider clock = new();
    private readonly FacadeRig rig;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own rig, and Dispose
    /// takes it down before the next begins.
    /// </summary>
    public ConfigDiffServiceTests() =>
        rig = new FacadeRig(Nodes, [typeof(ICallbackHostService), typeof(FakeRemoteConfigService), typeof(FakeABTestsService), typeof(ConfigDiffService)], clock);

    public void Dispose() => rig.Dispose();

    private static ConfigDiffService Service => Core.GetService<ConfigDiffService>()!;

    private static FakeRemoteConfigService Remote => Core.GetService<FakeRemoteConfigService>()!;

    private static FakeABTestsService AbTests => Core.GetService<FakeABTestsService>()!;

    private static string? Value(string path) => Core.Config!.GetProperty(path)?.Value;

    [Fact]
    public void Later_sources_win_and_the_patch_stays_applied_at_the_next_start()
    {
        Remote.Diff = """{"a": {"x": "1"}}""";
        // Of the two A/B texts only the first counts: x ends as "3" and not as "ignored".
        AbTests.Diffs = ["""{"a": {"x": "3"}}""", """{"a": {"x": "ignored"}}"""];
        // Handing over the Firebase text alone must not merge; the other sources are asked only by
        // ResolveConfigDiffs.
        Service.HandleFirebaseConfigDiff("""{"a": {"y": "2"}}""");
        Assert.False(Service.IsConfigDiffApplied);
        Service.ResolveConfigDiffs();

        Assert.True(Service.IsConfigDiffApplied);
        Assert.Equal(("3", "2", "packed"), (Value("a/x"), Value("a/y"), Value("a/z")));

        // The kept patch is in force from the start, yet IsConfigDiffApplied is false again,
        // because the flag speaks of a merge made in this run.
        rig.Restart();
        Assert.Equal(("3", "2", "packed"), (Value("a/x"), Value("a/y"), Value("a/z")));
        Assert.False(Service.IsConfigDiffApplied);
    }

    /// <summary>One key set by several sources: title data, then Firebase, then the A/B variant win in that order.</summary>
    [Theory]
    [InlineData("title", "firebase", null, "firebase")]
    [InlineData(null, "firebase", "ab", "ab")]
    [InlineData("title", null, "ab", "ab")]
    [InlineData("title", "firebase", "ab", "ab")]
    [InlineData("title", null, null, "title")]
    public void A_key_set_by_several_sources_takes_the_value_of_the_last_in_order(string? title, string? firebase, string? ab, string expected)
    {
        // A source left null gives the empty diff "{}" and so leaves the key to the others; "ab"
        // gives {"a": {"x": "ab"}}.
        static string Diff(string? x) => x is null ? "{}" : "{\"a\": {\"x\": \"" + x + "\"}}";
        Remote.Diff = Diff(title);
        AbTests.Diffs = [Diff(ab)];
        Service.HandleFirebaseConfigDiff(Diff(firebase));
        Service.ResolveConfigDiffs();

        Assert.True(Service.IsConfigDiffApplied);
        Assert.Equal(expected, Value("a/x"));
    }

    [Fact]
    public void Three_empty_sources_apply_an_empty_patch()
    {
        Service.HandleFirebaseConfigDiff("");
        Service.ResolveConfigDiffs();
        Assert.True(Service.IsConfigDiffApplied);
        // Layout is stripped before comparing, since only the content of the merged text matters.
        Assert.Equal("{}", Service.MergedDiff.Replace(" ", "").Replace("\n", ""));
        Assert.Equal("0", Value("a/x"));
    }

    [Fact]
    public void A_debug_diff_waits_for_the_main_sources_and_a_later_one_merges_again()
    {
        // The debug diff is held until the main sources have merged, and then wins over Firebase's
        // value for the same key.
        Service.DebugAddConfigDiff("""{"a": {"z": "debug"}}""");
        Assert.False(Service.IsConfigDiffApplied);
        Assert.Equal("packed", Value("a/z"));
        Service.HandleFirebaseConfigDiff("""{"a": {"z": "firebase"}}""");
        Service.ResolveConfigDiffs();
        Assert.Equal("debug", Value("a/z"));
        // The second debug diff takes the place of the first instead of adding to it: z falls back
        // to "firebase" while y becomes "debug". It merges at once, without another
        // ResolveConfigDiffs.
        Service.DebugAddConfigDiff("""{"a": {"y": "debug"}}""");
        Assert.Equal(("firebase", "debug"), (Value("a/z"), Value("a/y")));
    }

    [Fact]
    public void A_new_title_data_diff_merges_with_the_other_sources_latest_texts()
    {
        Remote.Diff = """{"a": {"x": "1"}}""";
        Service.HandleFirebaseConfigDiff("""{"a": {"y": "2"}}""");
        Service.ResolveConfigDiffs();
        // Receiving new title data starts another merge by itself. Firebase's y = "2" is
        // remembered, while x = "1" goes with the title data text that held it.
        Remote.Receive("""{"a": {"z": "remote"}}""");
        // The packed value comes back where the new title data no longer says otherwise.
        Assert.Equal(("0", "2", "remote"), (Value("a/x"), Value("a/y"), Value("a/z")));
    }

    [Fact]
    public void A_disabled_feature_counts_as_an_empty_diff()
    {
        // Both fakes still hold a diff while switched off, so x staying at "0" shows that their
        // texts are passed over and that they do not hold up the merge.
        Remote.Enabled = false;
        Remote.Diff = """{"a": {"x": "1"}}""";
        AbTests.Enabled = false;
        AbTests.Diffs = ["""{"a": {"x": "3"}}"""];
        Service.HandleFirebaseConfigDiff("""{"a": {"y": "2"}}""");
        Service.ResolveConfigDiffs();
        Assert.Equal(("0", "2"), (Value("a/x"), Value("a/y")));
    }

    [Fact]
    public void The_A_B_source_waits_for_its_outside_sources_a_frame_at_a_time()
    {
        // The A/B service has no diffs yet and names DevToDev as a source that must report first,
        // so thirty frames pass without a merge.
        AbTests.AreConfigDiffsResolved = false;
        AbTests.Relevant.Add(ABTestSource.DevToDev);
        Service.HandleFirebaseConfigDiff("");
        Service.ResolveConfigDiffs();
        rig.Frames(30);
        Assert.False(Service.IsConfigDiffApplied);

        // Once DevToDev is marked handled the merge goes ahead within two frames, even though the
        // A/B diffs are still unresolved; they count as empty until Resolve brings x = "3" and a
        // further merge.
        AbTests.Handled.Add(ABTestSource.DevToDev);
        rig.Frames(2);
        Assert.True(Service.IsConfigDiffApplied);
        Assert.Equal("", Service.GetRecordedDiff(ConfigDiffSource.AbTests));

        // The participation reply that follows the report brings the variant's diff.
        AbTests.Resolve("""{"a": {"x": "3"}}""");
        Assert.Equal("3", Value("a/x"));
    }

    [Fact]
    public void Outside_sources_that_never_report_hold_the_merge_for_the_longer_wait_only()
    {
        // Two sources are relevant and neither is ever marked handled, so only the time limit can
        // end this wait.
        AbTests.AreConfigDiffsResolved = false;
        AbTests.Relevant.UnionWith([ABTestSource.DevToDev, ABTestSource.Firebase]);
        Service.HandleFirebaseConfigDiff("");
        Service.ResolveConfigDiffs();
        // The limit is 15 seconds: 14.9 still holds the merge, and 0.2 more makes 15.1 and lets it
        // through. The warning names the sources that did not report.
        clock.Advance(TimeSpan.FromSeconds(14.9));
        rig.Frames(3);
        Assert.False(Service.IsConfigDiffApplied);
        clock.Advance(TimeSpan.FromSeconds(0.2));
        rig.Frames(3);
        Assert.True(Service.IsConfigDiffApplied);
        Assert.Contains(rig.Log.Warnings, w => w.Contains("DevToDev, Firebase") && w.Contains("15 s"));
    }

    [Fact]
    public void An_invalid_text_is_replaced_by_the_last_valid_diff_of_its_source()
    {
        Remote.Diff = """{"a": {"x": "1"}}""";
        Service.HandleFirebaseConfigDiff("""{"a": {"y": "2"}}""");
        Service.ResolveConfigDiffs();

        // The restart comes between the good text and the bad one, so the y = "2" used as the
        // fallback has to come from what was kept on the earlier run.
        rig.Restart();
        Remote.Diff = """{"a": {"x": "4"}}""";
        Service.HandleFirebaseConfigDiff("{\"a\": {\"y\": ");
        Service.ResolveConfigDiffs();
        Assert.Equal(("4", "2"), (Value("a/x"), Value("a/y")));
        Assert.Contains(rig.Log.Errors, e => e.Contains("FirebaseCoreConfigDiff diff is not valid JSON") && e.Contains("last valid diff"));

        // A valid empty text replaces what was kept; a bad text after it then counts as empty.
        Service.HandleFirebaseConfigDiff("");
        // "[1, 2]" is well-formed JSON but not an object, and is refused as a diff. The empty text
        // just before has replaced the kept one, so y returns to the packed "0" while the title
        // data's x = "4" stays.
        Service.HandleFirebaseConfigDiff("[1, 2]");
        Assert.Equal(("4", "0"), (Value("a/x"), Value("a/y")));
        Assert.Contains(rig.Log.Errors, e => e.Contains("counts as empty"));
    }

    [Fact]
    public void A_diff_touching_the_facade_or_the_logger_applies_without_those_nodes()
    {
        // A diff that mixes barred nodes with an ordinary one: the barred leaves are dropped and
        // listed by full path in one warning, and a/x is still applied.
        Remote.Diff = """{"servicesFacade": {"remoteConfigHandlerTypeName": "Evil.Handler", "servicesConfig": {"dataServiceType": "Evil.Data"}}, "logger": {"x": "1"}, "a": {"x": "1"}}""";
        Service.HandleFirebaseConfigDiff("");
        Service.ResolveConfigDiffs();
        Assert.Equal("1", Value("a/x"));
        // The empty handler name is the one set in Nodes, so the diff did not replace it.
        Assert.Equal("", Value("servicesFacade/remoteConfigHandlerTypeName"));
        Assert.DoesNotContain("servicesFacade", Service.MergedDiff);
        Assert.DoesNotContain("logger", Service.MergedDiff);
        Assert.Contains(rig.Log.Warnings, w => w.Contains("servicesFacade/remoteConfigHandlerTypeName, servicesFacade/servicesConfig/dataServiceType, logger/x"));

        // The facade reads its node at start, so the patch kept for the next start must be free of
        // it too.
        rig.Restart();
        Assert.Equal("", Value("servicesFacade/remoteConfigHandlerTypeName"));
        Assert.Equal("1", Value("a/x"));
    }
}
