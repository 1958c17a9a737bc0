/*
 * Tests how the console's document restores stored values, when its sections are filled, and how a
 * slow fill is reported. Two small sections record their fills in one static list, because the rig
 * receives only their types and the tests hold no instance to ask. AlphaSection also moves the
 * hand-driven clock, so the measured fill time is the number the test chose. The static fields
 * outlive a test, so the fill tests reset the list and the duration before they build a rig.
 */
using System.Text.Json.Nodes;
using Runtime.Content;
using Runtime.UI.Elements;
using Veltrane.Platform;
using Veltrane.TesterGUI;
using Veltrane.TesterGUI.Configuration;
using Veltrane.TesterGUI.Launcher;

namespace Framework.Tests.TesterGUI;

/// <summary>The console's document: the stored split and DPI, the two fill moments, and the slow fills it reports.</summary>
[Collection("Engine")]
public sealed class DocumentTests
{
    /// <summary>A clock that moves only by hand: a fill takes exactly as long as a test says, however loaded the machine.</summary>
    private sealed class SteppedClock : TimeProvider
    {
        /// <summary>
        /// Counted in ticks of TimestampFrequency, starting one second in.
        /// </summary>
        public long Offset = TimeProvider.System.TimestampFrequency;

        public override long GetTimestamp() => Offset;
    }

    private static SteppedClock? clock;

    [RegisteredType]
    public sealed class AlphaSection : ITesterGUIFoldout
    {
        public static List<string> Filled = new();
        public static int Takes;

        public string Name => "Alpha";

        public void FillContent(IElementFactory factory)
        {
            Filled.Add(Name);
            // Converts milliseconds to timestamp ticks: at 10,000,000 ticks a second, 800 becomes
            // 8,000,000.
            clock!.Offset += Takes * TimeProvider.System.TimestampFrequency / 1000;
            factory.AddLabel("alpha");
        }
    }

    [RegisteredType]
    public sealed class BetaSection : ITesterGUIFoldout
    {
        public string Name => "Beta";

        public void FillContent(IElementFactory factory) => AlphaSection.Filled.Add(Name);
    }

    private static readonly Type[] Sections = [typeof(AlphaSection), typeof(BetaSection)];

    private static JsonObject Moment(string moment) => new() { ["generalConfiguration"] = new JsonObject { ["fillContentMoment"] = moment } };

    [Fact]
    public void A_stored_split_of_50_halves_the_screen_and_a_DPI_of_300_holds_after_reopening()
    {
        using var rig = new TesterRig(start: false);
        // Stored before Start, so that the document opens with it; a split of 50 gives both panels
        // a width of 640.
        EngineBinding.Preferences.SetString(PrefsParam<float>.GetKey(DocumentBinding.LayoutScaleKey), "50");
        rig.Start();
        rig.Show();
        Assert.Equal(640f, rig.Root.Q("ToolbarPanel")!.worldBound.Width, 1);
        Assert.Equal(640f, rig.Root.Q("OutputPanel")!.worldBound.Width, 1);

        // Setting the slider changes the panel's DPI within the call; no frame is run before the
        // check.
        rig.Root.Q<Slider>("ScreenScaleSlider")!.value = 300f;
        Assert.Equal(300f, rig.Handler.Doc!.panelSettings!.referenceDpi);
        rig.Service.Hide();
        rig.Show();
        Assert.Equal(300f, rig.Root.Q<Slider>("ScreenScaleSlider")!.value);
        Assert.Equal(300f, rig.Handler.Doc!.panelSettings!.referenceDpi);
    }

    [Theory]
    [InlineData("OnTesterGUIOpened", new[] { "Alpha", "Beta" })]
    // By default only the remembered section, opened again, is filled at the opening.
    [InlineData("OnFoldoutFirstExpanded", new[] { "Beta" })]
    public void The_fill_moment_fills_every_section_at_the_opening_or_only_the_remembered_one(string moment, string[] filled)
    {
        AlphaSection.Filled.Clear();
        AlphaSection.Takes = 0;
        using var rig = new TesterRig(Moment(moment), sections: Sections, start: false);
        // The remembered section has to be in the preferences before the console opens; it is then
        // filled and expanded without a click.
        EngineBinding.Preferences.SetString(PrefsParam<string>.GetKey(DocumentBinding.FoldoutPrefKey), "Beta");
        rig.Start();
        rig.Show();
        Assert.Equal(filled, AlphaSection.Filled);
        Assert.True(rig.Section("Beta").value);
    }

    /// <summary>
    /// The limit itself does not count as slow: 750 logs nothing, 800 does.
    /// </summary>
    [Theory]
    [InlineData(800, true)]
    [InlineData(750, false)]
    public void A_fill_slower_than_750_ms_is_logged_with_its_time(int takes, bool logged)
    {
        clock = new SteppedClock();
        AlphaSection.Filled.Clear();
        AlphaSection.Takes = takes;
        using var rig = new TesterRig(sections: Sections, clock: clock);
        rig.Show();
        rig.Open("Alpha");
        // Keeps only the fill reports, since the log may hold other lines too.
        var lines = rig.Bound.Log.Messages.Where(e => e.Contains("[TesterGUI:FillContent]", StringComparison.Ordinal)).ToList();
        Assert.Equal(logged ? [$"[TesterGUI:FillContent] Warning : Foldout 'Alpha' took {takes}ms to populate"] : [], lines);
    }
}
