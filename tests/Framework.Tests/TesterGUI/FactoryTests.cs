/*
 * Checks the controls an ElementFactory builds on its own, then the factories a section receives
 * while the console is open. The stand-alone tests hold a BoundEngine for their own length and
 * read the returned elements directly. The last test works through TesterRig: opening "Probe" runs
 * ProbeSection.FillContent, which leaves its factories and counters in static fields for the test
 * to read. Those statics outlive a rig, so the test zeroes the counters before it creates one.
 * Sharing the "Engine" collection keeps the tests from running in parallel with others of that
 * collection.
 */
using Runtime.Content;
using Runtime.UI.Elements;
using Veltrane.Platform;
using Veltrane.TesterGUI;
using Veltrane.TesterGUI.Configuration;
using Veltrane.TesterGUI.Foldouts;

namespace Framework.Tests.TesterGUI;

/// <summary>The element factory's controls, the log foldout and the progress bar, and a section's factories over an opening.</summary>
[Collection("Engine")]
public sealed class FactoryTests
{
    [RegisteredType]
    public sealed class ProbeSection : ITesterGUIFoldout
    {
        /// <summary>
        /// The rig is given only the section's type, so the test reaches the factories through
        /// statics. Each opening overwrites them, which means they must be read again after a
        /// reopen.
        /// </summary>
        public static IElementFactory? Top, Row, Sub;
        public static int Ticks, Destroyed;

        public string Name => "Probe";

        public void FillContent(IElementFactory factory)
        {
            Top = factory;
            Row = factory.AddRow("row");
            Sub = factory.AddSubFactory("inner");
            // Each filling subscribes once, to that opening's factory alone. An old factory that
            // raised the event again would therefore push the count above the number of openings.
            factory.Destroyed += () => Destroyed++;
            // The tick hangs on the nested factory, so it depends on Sub being expanded as well as
            // on the section around it.
            Sub.ExecuteEvery(() => Ticks++, 10, onlyWhenExpanded: true);
        }
    }

    private static List<string> Texts(VisualElement root) => root.Query<Label>().Select(l => l.text).ToList();

    [Fact]
    public void A_log_foldout_keeps_ten_lines_says_how_many_went_and_clears_to_its_title()
    {
        using var bound = new BoundEngine();
        var log = new ElementFactory().GetLogFoldout("Calls");
        var foldout = log.Foldout!;
        Assert.Equal("Calls (0)", foldout.text);
        // Without times each row is a bare Label, which the cast below needs; with times on, a row
        // holds several labels.
        log.LogTimes = false;
        for (var i = 1; i <= 12; i++)
            log.Log("line " + i);

        Assert.Equal("Calls (12)", foldout.text);
        var lines = foldout.contentContainer.Children().Select(c => ((Label)c).text).ToList();
        // Of 12 lines the last ten stay, 3 to 12, below a notice for the 2 that went. The title
        // still counts all 12.
        Assert.Equal(["<color=#888888>2 lines removed</color>", .. Enumerable.Range(3, 10).Select(i => "line " + i)], lines);

        log.Clear();
        Assert.Equal("Calls (0)", foldout.text);
        Assert.Empty(foldout.contentContainer.Children());
        // The button sits in the title's toggle, not in the content container, so emptying the
        // lines leaves it in place.
        Assert.Single(foldout.toggle.Query<Button>(), b => b.text == "Clear");

        log.LogTimes = true;
        log.LogSent("load");
        log.LogIncoming("ok");
        var rows = foldout.contentContainer.Children().Select(r => r.Query<Label>().Select(l => l.text).ToList()).ToList();
        Assert.Matches(@"^\d+\.\d\ds$", rows[0][0]);
        Assert.Equal(["→ load", "← ok"], rows.Select(r => r[1]));
    }

    [Fact]
    public void Sliders_take_their_range_from_the_default_and_a_remembered_value()
    {
        using var bound = new BoundEngine();
        var factory = new ElementFactory();
        // Both results fit a 0 to 1 range stretched to hold the default: 5 gives 0 to 5, and -2
        // gives -2 to 1.
        var five = factory.GetSlider("five", 5f, null);
        Assert.Equal((0f, 5f, 5f), (five.lowValue, five.highValue, five.value));
        var negative = factory.GetSlider("negative", -2f, null);
        Assert.Equal((-2f, 1f, -2f), (negative.lowValue, negative.highValue, negative.value));

        // This slider has to be built before the key is written below, or it would start at the
        // stored 3 instead of its default.
        Assert.Equal(0.5f, factory.GetSlider("fresh", "slider", 0.5f, null).value);
        EngineBinding.Preferences.SetString(PrefsParam<float>.GetKey("slider"), "3");
        string? storedInCallback = null;
        // The callback reads the preference back, so finding "2" there shows that the new value is
        // stored before the callback runs.
        var remembered = factory.GetSlider("remembered", "slider", 0.5f, _ => storedInCallback = EngineBinding.Preferences.GetString(PrefsParam<float>.GetKey("slider")));
        Assert.Equal((0f, 3f, 3f), (remembered.lowValue, remembered.highValue, remembered.value));
        remembered.value = 2f;
        Assert.Equal("2", storedInCallback);
    }

    [Fact]
    public void A_drop_down_starts_at_its_first_choice_when_the_default_is_not_among_them()
    {
        using var bound = new BoundEngine();
        string? chosen = null;
        var field = new ElementFactory().GetDropdownField("pick", c => chosen = c, ["a", "b", "c"], "z");
        Assert.Equal("a", field.value);
        field.value = "c";
        Assert.Equal("c", chosen);
    }

    [Fact]
    public void A_value_box_shows_no_value_without_copy_and_a_copiable_one_copies_exactly_its_text()
    {
        using var bound = new BoundEngine();
        var factory = new ElementFactory();
        // A null value wins over copyable: the caption is followed by "no value" and no button is
        // added.
        var missing = factory.GetValueLabel("token", null, copyable: true);
        Assert.Equal(["token", "no value"], Texts(missing));
        Assert.Empty(missing.Query<Button>());

        var value = factory.GetCopiableValue("id", "abc-123");
        Assert.Equal(["id", "abc-123"], Texts(value));
        Assert.Single(value.Query<Button>(), b => b.text == "Copy");
        value.Query<Button>().First().SendEvent(new ClickEvent());
        Assert.Equal("abc-123", bound.Engine.UI.Clipboard.Text);
    }

    /// <summary>
    /// Columns are value, right to left, expected percent and fill width. 1.5 is capped at 100. The
    /// halves go to the even number, 12.5 to 12 and 37.5 to 38, while the width keeps the fraction.
    /// Right to left changes the width only: 0.25 still reports 25.
    /// </summary>
    public static TheoryData<float, bool, int, float> Bars => new()
    {
        { 1.5f, false, 100, 100f },
        { 0.125f, false, 12, 12.5f },
        { 0.375f, false, 38, 37.5f },
        // Right to left paints what is left.
        { 0.25f, true, 25, 75f },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void A_progress_bar_fills_its_share_of_the_track(float value, bool rightToLeft, int percent, float width)
    {
        using var bound = new BoundEngine();
        var bar = (ProgressBar)new ElementFactory().GetProgressBar("load");
        bar.RightToLeft = rightToLeft;
        bar.NormalizedValue = value;
        Assert.Equal(percent, bar.Percent);
        Assert.Equal(Length.Percent(width), bar.Fill!.style.width);
        bar.IsActive = false;
        Assert.Equal(0.4f, bar.style.opacity);
    }

    [Fact]
    public void A_sections_factories_expand_with_their_branch_tick_only_when_open_and_end_with_their_opening()
    {
        ProbeSection.Ticks = ProbeSection.Destroyed = 0;
        using var rig = new TesterRig(sections: [typeof(ProbeSection)]);
        rig.Show();
        rig.Open("Probe");
        Assert.False(ProbeSection.Row!.IsBranchExpanded);
        Assert.False(ProbeSection.Sub!.IsBranchExpanded);
        // Sixty milliseconds of frames give a tick that ignored the closed state time to show
        // itself.
        WaitTicks(rig, 60);
        Assert.Equal(0, ProbeSection.Ticks);

        ProbeSection.Sub.IsExpanded = true;
        Assert.True(ProbeSection.Sub.IsBranchExpanded);
        // Waits for the first tick instead of a fixed time, so a slow machine passes; after five
        // seconds the assert below fails.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (ProbeSection.Ticks == 0 && DateTime.UtcNow < until)
            WaitTicks(rig, 10);
        Assert.True(ProbeSection.Ticks > 0);
        // Closing the outer factory is enough to close the branch: Sub's own flag is not touched,
        // yet its IsBranchExpanded turns false.
        ProbeSection.Top!.IsExpanded = false;
        Assert.False(ProbeSection.Sub.IsBranchExpanded);

        // Each opening's factories end with its hide, once: reopening and hiding again raises the new ones only.
        rig.Service.Hide();
        Assert.Equal(1, ProbeSection.Destroyed);
        rig.Show();
        rig.Open("Probe");
        rig.Service.Hide();
        Assert.Equal(2, ProbeSection.Destroyed);
    }

    // The scheduler runs on real time: frames until enough of it passed.
    private static void WaitTicks(TesterRig rig, int ms)
    {
        // The clock is checked before each pass, so the wait can overrun by one frame and one
        // sleep, and 0 ms runs no frame.
        var until = DateTime.UtcNow.AddMilliseconds(ms);
        while (DateTime.UtcNow < until)
        {
            rig.Frames();
            Thread.Sleep(5);
        }
    }
}
