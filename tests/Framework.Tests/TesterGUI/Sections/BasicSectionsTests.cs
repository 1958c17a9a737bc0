/*
 * Opens built-in sections in a running console and checks both the texts they list and what their
 * controls change in the engine. Each test creates its own TesterRig, shows the console, opens a
 * section by its title, and then reads its labels or presses its buttons. "Custom Params" also
 * gets a configuration that enables it, and a probe component, Knob, to edit. The two cleanup
 * tests look past the console as well: one restarts the engine to see what was really written, the
 * other lists the data folder on disk.
 */
using System.Text.Json.Nodes;
using Runtime.Content;
using Runtime.Scenes;
using Runtime.Storage;
using Runtime.UI.Elements;
using Veltrane;
using Veltrane.Platform;
using Veltrane.TesterGUI;
using Veltrane.TesterGUI.Configuration;

namespace Framework.Tests.TesterGUI.Sections;

/// <summary>"Basic App Info", "Cleanup", "Time" and "Custom Params" filled in the open console.</summary>
[Collection("Engine")]
public sealed class BasicSectionsTests
{
    private static readonly Type[] Basic = [typeof(BasicAppInfoFoldout), typeof(CleanupFoldout), typeof(TimeFoldout), typeof(CustomParameters)];

    /// <summary>
    /// The entry is matched by the type's name, CustomParameters, whereas the tests open the
    /// section by its title, "Custom Params".
    /// </summary>
    private static JsonObject ShowCustomParams() => new()
    {
        ["enabledStatusConfiguration"] = new JsonObject
        {
            ["foldoutStatus"] = new JsonArray(new JsonObject { ["foldoutName"] = nameof(CustomParameters), ["enabled"] = true }),
        },
    };

    [RegisteredType]
    public sealed class Knob : Component, ICustomParameter
    {
        /// <summary>
        /// Starts above the top of Range, 5, so the test can tell the slider's limited value from
        /// the component's own.
        /// </summary>
        public float value = 7f;

        public string ParameterName => "Wind";

        public float Value { get => value; set => this.value = value; }

        public (float Low, float High) Range => (0f, 5f);

        /// <summary>
        /// Supplies the bracketed part of the slider's caption: with ParameterName it gives "[Ball
        /// (3)] Wind".
        /// </summary>
        string ICustomParameter.Name => GameObject.Name;
    }

    public static TheoryData<string, bool> Installers => new() { { "", false }, { "com.android.vending", true } };

    [Theory]
    [MemberData(nameof(Installers))]
    public void App_info_lists_the_facts_and_leaves_the_installer_out_when_there_is_none(string installer, bool listed)
    {
        using var rig = new TesterRig(shown: Basic, installer: installer);
        rig.Show();
        var texts = rig.Open("Basic App Info").Texts();

        // Contains compares whole texts, so the empty case looks for a bare "Installer: " caption,
        // which must not be listed.
        Assert.Equal(listed, texts.Contains("Installer: " + installer));
        Assert.Contains("Region :" + SystemLocaleProvider.RegionInfo.TwoLetterISORegionName, texts);
        Assert.Contains("Platform: " + PlatformInfo.CurrentPlatformName, texts);
        Assert.Contains("Company name: Halvessa", texts);
        // Each copiable value: its caption, then its value.
        foreach (var (caption, value) in new[] { ("Product Name", "Halvessa"), ("Engine Version", BasicAppInfoFoldout.EngineVersion),
            ("Persistent Data Path", rig.Engine.Storage.PersistentDataPath), ("Console log path", BasicAppInfoFoldout.NoLogFile) })
            Assert.Equal(value, texts[texts.IndexOf(caption) + 1]);
    }

    [Fact]
    public void Time_scale_buttons_move_the_slider_quietly_and_the_frame_rate_keeps_whole_numbers()
    {
        using var rig = new TesterRig(shown: Basic);
        rig.Show();
        var section = rig.Open("Time");
        // Fetches the live section from the service, since the test needs its slider fields as
        // well as the elements on screen.
        var time = (TimeFoldout)rig.Service.ToolFoldouts!.Single(s => s is TimeFoldout);

        time.slider!.value = 0.5f;
        Assert.Equal(0.5f, rig.Engine.Time.TimeScale);
        Assert.Contains("Time scale: 0.5", section.Texts());
        section.Press("Time Scale=4");
        // The slider can only follow to 2. Had moving it raised its change callback, 2 would have
        // been written back over the 4, so this also shows that the button moves it without
        // notifying.
        Assert.Equal(4f, rig.Engine.Time.TimeScale);
        // The slider ends at 2; the label keeps its last text.
        Assert.Equal(2f, time.slider.value);
        Assert.Contains("Time scale: 0.5", section.Texts());

        // The fraction is cut off, not rounded: 37.8 gives 37 and not 38, and the slider itself is
        // set back to 37.
        time.slider2!.value = 37.8f;
        Assert.Equal(37, rig.Engine.Application.TargetFrameRate);
        Assert.Equal(37f, time.slider2.value);
        Assert.Contains("Target Frame Rate =37", section.Texts());
        Assert.Equal("Set target frame rate = 37 ", rig.Service.StatusDisplayer!.Label!.text);
        section.Press("Freeze time");
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void Custom_params_hide_without_a_parameter_and_start_a_slider_above_its_range_at_the_end()
    {
        // The block disposes this rig before the second one is created, so the two never overlap.
        using (var empty = new TesterRig(ShowCustomParams(), shown: Basic))
        {
            empty.Show();
            var section = empty.Open("Custom Params");
            // The section still exists and can be looked up by its title; only its display style
            // hides it.
            Assert.Equal(DisplayStyle.None, section.style.display);
        }

        using var rig = new TesterRig(ShowCustomParams(), shown: Basic, sections: [typeof(Knob)]);
        // Created before the section is opened, so the component is already in the scene when the
        // sliders are built.
        var knob = new GameObject("Ball (3)").AddComponent<Knob>();
        rig.Show();
        var filled = rig.Open("Custom Params");
        Assert.Contains("[Ball (3)] Wind", filled.Texts());
        var slider = filled.Query<Slider>().First();
        Assert.Equal(5f, slider.value);
        // Building the slider must not write its limited 5 back. The component keeps 7 until the
        // slider is moved.
        Assert.Equal(7f, knob.value);
        slider.value = 2f;
        Assert.Equal(2f, knob.value);
    }

    [Fact]
    public void Clearing_the_preferences_forgets_the_consoles_own_keys()
    {
        using var rig = new TesterRig(shown: Basic);
        rig.Show();
        var prefs = rig.Engine.Preferences;
        prefs.SetFloat(PrefsParam<float>.KeyPrefix + "fpsOpacity", 0.3f);
        prefs.SetString(Veltrane.TesterGUI.Launcher.DocumentBinding.FoldoutPrefKey, "Time");
        // The test did not set this key itself; the check makes sure the clearing below also has a
        // key written by the console to remove.
        Assert.True(prefs.HasKey(TesterGUIConfigNode.VisibilityPrefsKey));

        rig.Open("Cleanup").Confirm("Clear Player Prefs");
        Assert.Empty(prefs.Keys);
        Assert.Contains("Preferences.DeleteAll() performed", rig.Section("Cleanup").Texts());
        // Written: a new engine on the folder reads none of them.
        rig.Restart();
        // Goes through rig.Engine again, because the prefs variable still refers to the engine
        // from before the restart.
        Assert.False(rig.Engine.Preferences.HasKey(PrefsParam<float>.KeyPrefix + "fpsOpacity"));
    }

    [Fact]
    public void Clearing_the_data_folder_keeps_the_four_entries_and_lists_what_it_could_not_delete()
    {
        // Only deleting a path whose file name is locked.bin fails; every other delete goes
        // through.
        var files = new FailingFileSystem { Failing = FileOperations.Delete, PathFilter = p => Path.GetFileName(p) == "locked.bin" };
        using var rig = new TesterRig(shown: Basic, fileSystem: files);
        rig.Show();
        var root = rig.Engine.Storage.PersistentDataPath;
        foreach (var folder in new[] { "backend", "store", "Packs", "crash-reports" })
            Directory.CreateDirectory(Path.Combine(root, folder));
        File.WriteAllText(Path.Combine(root, "backend", "halvessa.db"), "db");
        // A file inside makes Packs non-empty, so removing it takes a recursive delete.
        File.WriteAllText(Path.Combine(root, "Packs", "forest.pack"), "pack");
        foreach (var file in new[] { "device-id", "advertising-id", "lastPatch.json", "locked.bin" })
            File.WriteAllText(Path.Combine(root, file), file);
        _ = rig.Engine.Device.DeviceUniqueIdentifier;

        var section = rig.Open("Cleanup");
        section.Confirm("Clear Persistent Data Path");

        // Four of these are kept by rule: backend, store, device-id and advertising-id. The fifth,
        // locked.bin, is left only because its delete failed. Packs, crash-reports and
        // lastPatch.json are gone, so one failure does not stop the rest. Ordinal sorting makes
        // the result independent of the order the file system returns.
        Assert.Equal(["advertising-id", "backend", "device-id", "locked.bin", "store"],
            Directory.EnumerateFileSystemEntries(root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(File.Exists(Path.Combine(root, "backend", "halvessa.db")));
        var texts = section.Texts();
        Assert.Contains("Deleting persistent data directory (recursive)", texts);
        Assert.Contains(texts, t => t.StartsWith("Could not delete locked.bin: ", StringComparison.Ordinal));
        Assert.Contains("1 entries could not be deleted.", texts);
    }
}
