/*
 * Sets the toggles, text field and sliders of the "Console" section and reads which entries the
 * output panel then shows and how it colours them. Open creates a rig from a Node configuration,
 * clears the panel, logs four known entries and opens the section; its caller must dispose the
 * returned rig. The custom-text test takes these steps itself, because its preferences have to be
 * stored between creating the rig and starting it. Expected totals come from the static
 * OutputPanel.allMessages, not from a fixed number.
 */
using System.Text.Json.Nodes;
using Runtime.UI.Elements;
using Veltrane.Platform;
using Veltrane.TesterGUI.Output;

namespace Framework.Tests.TesterGUI;

/// <summary>The console's text and colour filters and its zoom, driven through the "Console" section's controls.</summary>
[Collection("Engine")]
public sealed class FilterTests
{
    /// <summary>
    /// The predefined texts turn up as toggles labelled "error" and "warning". The colour entry is
    /// marked off on purpose: the colour test checks that its toggle starts on regardless.
    /// </summary>
    private static JsonObject Node(string colourFilter = "red") => new()
    {
        ["console"] = new JsonObject
        {
            ["predefinedFilters"] = new JsonArray("error", "warning"),
            ["colorFilters"] = new JsonArray(new JsonObject
            {
                ["filterString"] = colourFilter, ["color"] = new JsonObject { ["r"] = 1, ["g"] = 0, ["b"] = 0, ["a"] = 1 }, ["enabled"] = false,
            }),
        },
    };

    /// <summary>
    /// The two error lines differ in case, so exact, any-case and inverted matching each give a
    /// different list.
    /// </summary>
    private static readonly string[] Entries = ["an error here", "a warning there", "AN ERROR LOUD", "plain"];

    private static (TesterRig Rig, OutputPanel Panel, Foldout Console) Open(JsonObject node)
    {
        var rig = new TesterRig(node);
        var panel = rig.Service.console!;
        // Drops whatever was logged during start-up, so the shown list can be compared with
        // Entries as a whole.
        panel.Clear();
        foreach (var e in Entries)
            panel.HandleLog(e, "", 3);
        rig.Show();
        return (rig, panel, rig.Open("Console"));
    }

    /// <summary>
    /// Takes the first match below root. "Enabled" occurs in more than one group, so it must be
    /// looked up from its own group and not from the whole section.
    /// </summary>
    private static Toggle Toggle(VisualElement root, string label) => root.Query<Toggle>().First(t => t.label == label);

    private static Foldout Group(Foldout console, string text) => console.Query<Foldout>().First(f => f.text == text);

    private static string[] Shown(OutputPanel panel) => panel.ShownList.list.Select(m => m.message).ToArray();

    /// <summary>
    /// Rows are worked out for "error" as the only selected text. Exact case finds one entry;
    /// inverting that gives the other three, "AN ERROR LOUD" among them; any case finds both error
    /// lines.
    /// </summary>
    public static TheoryData<bool, bool, string[]> TextMatches => new()
    {
        { false, false, ["an error here"] },
        { true, false, ["a warning there", "AN ERROR LOUD", "plain"] },
        { false, true, ["an error here", "AN ERROR LOUD"] },
    };

    [Theory]
    [MemberData(nameof(TextMatches))]
    public void The_text_match_shows_entries_holding_a_selected_text_inverted_or_in_any_case(bool invert, bool anyCase, string[] expected)
    {
        var (rig, panel, console) = Open(Node());
        using (rig)
        {
            var group = Group(console, "Text match");
            // Before the group is enabled its options (both on by default) count for nothing, and cannot be pressed.
            Toggle(console, "Exclude (invert)").value = invert;
            Toggle(console, "Case insensitive").value = anyCase;
            Assert.Equal(Entries, Shown(panel));
            Assert.False(Toggle(group, "warning").enabledInHierarchy);

            Toggle(group, "Enabled").value = true;
            // Both predefined texts start selected, so "warning" is switched off to leave "error"
            // alone.
            Toggle(group, "warning").value = false;
            // The key joins the prefix, the option's label and "Preconfigured Filters" with no
            // separator before the last part, and the value is stored as text.
            Assert.Equal("False", EngineBinding.Preferences.GetString("TesterGuiPrefs_warningPreconfigured Filters"));
            Assert.Equal(expected, Shown(panel));
            Assert.Equal($"Filtered {panel.filteredMessages.Count} vs {OutputPanel.allMessages.Count} (error)", rig.Service.StatusDisplayer!.Label!.text);
            Assert.Equal(2f, panel.listView.style.borderTopWidth);

            // No option left: the full list, no frame.
            Toggle(group, "error").value = false;
            // The group's own toggle is still on here, and the inverted row passes through too: an
            // empty selection means no filtering, not an empty list.
            Assert.Equal(Entries, Shown(panel));
            Assert.Equal("Filters disabled. ", rig.Service.StatusDisplayer!.Label!.text);
            Assert.Equal(0f, panel.listView.style.borderTopWidth);
        }
    }

    [Fact]
    public void A_stored_custom_text_waits_to_be_used_and_an_edit_replaces_the_old_word()
    {
        using var rig = new TesterRig(Node(), start: false);
        EngineBinding.Preferences.SetString("TesterGuiPrefs_Custom Filter", "plain");
        // With both predefined texts stored as off, only the custom text can narrow the list.
        EngineBinding.Preferences.SetString("TesterGuiPrefs_errorPreconfigured Filters", "False");
        EngineBinding.Preferences.SetString("TesterGuiPrefs_warningPreconfigured Filters", "False");
        rig.Start();
        var panel = rig.Service.console!;
        panel.Clear();
        foreach (var e in Entries)
            panel.HandleLog(e, "", 3);
        rig.Show();
        var group = Group(rig.Open("Console"), "Text match");
        var field = group.Query<TextField>().First();
        Assert.Equal("plain", field.value);

        Toggle(group, "Enabled").value = true;
        // The group is on and "plain" is already in the field, but nothing is filtered until the
        // custom text is switched on.
        Assert.Equal(Entries, Shown(panel));
        Toggle(group, "Use Custom Filter").value = true;
        Assert.Equal(["plain"], Shown(panel));

        field.value = "warning";
        // Had the old word stayed active beside the new one, "plain" would still be listed.
        Assert.Equal(["a warning there"], Shown(panel));
        Assert.Equal("warning", EngineBinding.Preferences.GetString("TesterGuiPrefs_Custom Filter"));
    }

    /// <summary>
    /// The flags follow the order of the lines array in the test: "red alert", "an error here",
    /// "plain", "a warning there".
    /// </summary>
    [Theory]
    [InlineData("red", new[] { true, false, false, false })]
    // An empty text is in every line.
    [InlineData("", new[] { true, true, true, true })]
    public void A_colour_entry_marked_off_in_the_configuration_starts_on_and_colours_the_lines_holding_its_text(string text, bool[] red)
    {
        var (rig, panel, console) = Open(Node(text));
        using (rig)
        {
            // None of the four standard entries contains "red", so a fifth line is logged for the
            // filter to hit.
            panel.HandleLog("red alert", "", 3);
            var group = Group(console, "Custom colors");
            // The option is found by position, as the last toggle in the group, because its label
            // is the text under test and can be empty.
            var option = group.Query<Toggle>().Last();
            Assert.Equal(text, option.label);
            Assert.True(option.value);
            Toggle(group, "Enabled").value = true;
            var redColour = new Runtime.Rendering.Color(1f, 0f, 0f, 1f);
            var lines = new[] { "red alert", "an error here", "plain", "a warning there" }
                .Select(m => panel.lineHandler.LineColor(panel.ShownList.list.First(e => e.message == m)) == redColour);
            Assert.Equal(red, lines);
        }
    }

    [Fact]
    public void The_zoom_length_keeps_ten_past_the_start_and_a_stored_file_is_filtered_too()
    {
        var (rig, panel, console) = Open(Node());
        using (rig)
        {
            var zoom = Group(console, "Substring zoom");
            var sliders = zoom.Query<Slider>().ToList();
            Assert.Equal(20f, sliders[0].value);
            // The start slider is at 20, so the smallest length is 20 + 10. Asking for 25 moves
            // the slider itself to 30, and the line configuration gets the same number.
            sliders[1].value = 25f;
            Assert.Equal(30f, sliders[1].value);
            Assert.Equal(30, panel.lineConfig.zoomLength);

            var path = Path.Combine(OutputPanel.DataFolder, "stored.log");
            Directory.CreateDirectory(OutputPanel.DataFolder);
            File.WriteAllText(path, "file error\nfile plain\n");
            // The file is opened before the filter is enabled, so its two lines, not the logged
            // entries, are what gets narrowed.
            panel.OpenFile(path);
            var group = Group(console, "Text match");
            Toggle(group, "warning").value = false;
            Toggle(group, "Enabled").value = true;
            Assert.Equal(["file error"], Shown(panel));
            // The counts are the live lists'.
            Assert.EndsWith($" vs {OutputPanel.allMessages.Count} (error)", rig.Service.StatusDisplayer!.Label!.text, StringComparison.Ordinal);
        }
    }
}
