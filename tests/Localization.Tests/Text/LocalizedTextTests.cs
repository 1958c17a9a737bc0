/*
 * Checks how LocalizedText turns a key or raw text plus parameters into a string, and how label
 * components keep that string on screen. The first half reads Value directly, with and without a
 * running service. The second half attaches components to game objects and advances the engine a
 * frame so that they start before anything is asserted. Language switches reach a registered
 * component by themselves, while a bare LocalizedText has to be marked dirty.
 */
using Localization.Tests.Service;
using Runtime;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane.Localization;

namespace Localization.Tests.Text;

[Collection("Engine")]
public sealed class LocalizedTextTests
{
    [Fact]
    public void A_key_translates_in_the_active_language_and_again_after_a_switch()
    {
        using var setup = new LocalizationSetup();
        var text = new LocalizedText("title");
        Assert.Equal("Hello", text.Value);
        setup.Service.SetActiveLanguage("French");
        // The old translation is still returned: the value is cached and a bare text does not
        // follow the switch until MarkDirty discards it.
        Assert.Equal("Hello", text.ToString());
        text.MarkDirty();
        Assert.Equal("Bonjour", text.Value);
    }

    [Fact]
    public void Parameters_fill_keys_and_raw_texts()
    {
        using var setup = new LocalizationSetup();
        // An entry is a key unless its second argument is false, so "player" is translated to
        // "Player" while "7" is used as it stands.
        var text = new LocalizedText("pair", [new LocalizedEntry("player"), new LocalizedEntry("7", false)]);
        Assert.Equal("Player and 7", text.Value);
        Assert.Equal(["Player", "7"], text.Parameters);
        // The false applies to the format string only; each parameter chooses for itself whether
        // it is a key, so "title" becomes "Hello" and "x" stays.
        var raw = new LocalizedText("{0}: {1}", false);
        raw.SetLocalizedStringParameter(0, "title");
        raw.SetRawStringParameter(1, "x");
        Assert.Equal("Hello: x", raw.Value);
    }

    [Fact]
    public void A_parameter_beyond_the_list_pads_it_with_empty_keys()
    {
        using var setup = new LocalizationSetup();
        var text = new LocalizedText("[{0}|{1}|{2}]", false);
        // Setting index 2 on an empty list creates entries 0 and 1 as well, because parameters are
        // addressed by position.
        text.SetRawStringParameter(2, "c");
        Assert.Equal(3, text.localizedTextParams.Count);
        Assert.True(text.localizedTextParams[0].isValueLocalizedStringKey);
        // The padded entries are empty keys, and these render as nothing rather than as an error,
        // which gives "[||c]".
        Assert.Equal("[||c]", text.Value);
        // Padding works only upwards; a negative index is refused with an exception.
        Assert.Throws<ArgumentException>(() => text.SetRawStringParameter(-1, "x"));
    }

    [Fact]
    public void A_translation_that_wants_more_parameters_logs_and_shows_unformatted()
    {
        using var setup = new LocalizationSetup();
        var text = new LocalizedText("pair", [new LocalizedEntry("one", false)]);
        // "pair" needs two parameters and gets one. The FormatException is caught and logged, and
        // the translated pattern is returned with its placeholders intact.
        Assert.Equal("{0} and {1}", text.Value);
        Assert.Contains(setup.Log, l => l.StartsWith("Incorrect parameters count (1) in LocalizedText using localized string key \"pair\". FormatException message:", StringComparison.Ordinal));
        var raw = new LocalizedText("{0} {1}", false, [new LocalizedEntry("a", false)]);
        Assert.Equal("{0} {1}", raw.Value);
    }

    [Fact]
    public void A_batch_edit_translates_once_at_its_end_and_value_still_rebuilds_inside_it()
    {
        using var setup = new LocalizationSetup();
        var text = new LocalizedText();
        var updates = 0;
        text.ValueUpdated += () => updates++;
        // Batches nest: two Begin calls need two End calls, and only the outer End translates.
        text.BeginBatchEdit();
        text.BeginBatchEdit();
        text.SetLocalizedStringKey("score");
        text.SetRawStringParameter(0, "3");
        Assert.Equal(0, updates);
        text.EndBatchEdit();
        Assert.Equal(0, updates);
        // Reading Value inside the open batch rebuilds it at once, so the caller never sees a
        // stale string; this raises the first update.
        Assert.Equal("Score: 3", text.Value);
        text.SetRawStringParameter(0, "4");
        text.EndBatchEdit();
        // One update comes from the read inside the batch and one from the outer EndBatchEdit; the
        // parameter changes themselves raise none.
        Assert.Equal(2, updates);
        Assert.Equal("Score: 4", text.Value);
    }

    [Fact]
    public void Without_a_localization_service_the_key_or_raw_text_shows()
    {
        // Binds an engine without starting a localization service, so keys have nothing to be
        // looked up in and are shown themselves.
        using var bound = new BoundEngine();
        var engine = bound.Engine;
        Assert.Equal("title", new LocalizedText("title").Value);
        Assert.Equal("raw", new LocalizedText("raw", false).Value);
        Assert.Equal("title", new LocalizedEntry("title").Value);
    }

    [Fact]
    public void A_text_label_shows_the_translation_and_follows_language_switches_until_destroyed()
    {
        using var setup = new LocalizationSetup();
        var (label, localized) = CreateLabel("title");
        // The label registers with the service and writes its text during this frame; before it,
        // there is nothing to assert.
        setup.Engine.Frame(1f / 60f);
        Assert.Equal("Hello", label.Text);
        Assert.True(localized.RegisteredInLocalizationService);
        setup.Service.SetActiveLanguage("Hebrew");
        // The label draws left to right: the right-to-left translation is handed over in display order.
        const string hebrew = "\u05E9\u05DC\u05D5\u05DD \u05E2\u05D5\u05DC\u05DD";
        Assert.Equal(hebrew, localized.Text.Value);
        Assert.Equal(setup.Service.ApplyBiDi(hebrew), label.Text);
        // Shin is the first letter in reading order, so in display order it must stand last.
        Assert.EndsWith("\u05E9", label.Text, StringComparison.Ordinal);
        GameObject.Destroy(localized.GameObject);
        // Destruction takes effect as the frame runs, and the component leaves the service there.
        setup.Engine.Frame(1f / 60f);
        Assert.False(localized.RegisteredInLocalizationService);
        setup.Service.SetActiveLanguage("French");
        // The French switch must not reach the destroyed component, so the label keeps the Hebrew
        // text it last received.
        Assert.Equal(setup.Service.ApplyBiDi(hebrew), label.Text);
    }

    [Fact]
    public void A_label_made_while_no_service_runs_shows_the_key_until_the_text_changes()
    {
        using var setup = new LocalizationSetup(start: false);
        var (label, localized) = CreateLabel("title");
        setup.Engine.Frame(1f / 60f);
        Assert.Equal("title", label.Text);
        setup.Start();
        // The component came up before the service existed, so this change to its text is what
        // triggers the translation; starting the service is not relied on to refresh it.
        localized.Text.MarkDirty();
        Assert.Equal("Hello", label.Text);
    }

    [Fact]
    public void A_text_setter_moves_a_legacy_key_into_an_empty_text_and_hands_out_the_value()
    {
        using var setup = new LocalizationSetup();
        var received = new List<string>();
        var setter = new GameObject("Setter").AddComponent<LegacySetter>();
        // Set before the first frame, because the setter moves the old key into its text when it
        // starts.
        setter.LegacyLocalizedStringKey = "player";
        setter.TextChanged.AddListener(received.Add);
        setup.Engine.Frame(1f / 60f);
        Assert.Equal("Player", received[^1]);
        // The old key is emptied once it has been moved.
        Assert.Equal("", setter.LegacyLocalizedStringKey);

        var filled = new GameObject("Filled").AddComponent<LegacySetter>();
        filled.Text.SetLocalizedStringKey("title");
        // Here both are filled. The text keeps its own key, and the conflict is logged instead of
        // overwriting "title" with "player".
        filled.LegacyLocalizedStringKey = "player";
        setup.Engine.Frame(1f / 60f);
        Assert.Contains("LocalizedTextSetter contains legacy localization key (player), but it cannot be restored to already filled localizedText (title).", setup.Log);
        Assert.Equal("Hello", filled.Text.Value);
    }

    [Fact]
    public void A_world_text_label_writes_into_the_world_text_of_its_object_and_finds_a_new_one_when_it_is_replaced()
    {
        using var setup = new LocalizationSetup();
        var item = new GameObject("Sign");
        var first = item.AddComponent<WorldText>();
        var localized = item.AddComponent<LocalizedWorldTextLabel>();
        localized.Text.SetLocalizedStringKey("title");
        setup.Engine.Frame(1f / 60f);
        Assert.Equal("Hello", first.Text);
        GameObject.Destroy(first);
        setup.Engine.Frame(1f / 60f);
        // The new WorldText is added after the component has already started, so the language
        // switch has to look the target up again instead of writing to the destroyed one.
        var second = item.AddComponent<WorldText>();
        setup.Service.SetActiveLanguage("French");
        Assert.Equal("Bonjour", second.Text);
    }

    private static (Label Label, LocalizedTextLabel Localized) CreateLabel(string key)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var item = new GameObject("Label");
        item.Transform.SetParent(canvas.Transform, false);
        var label = item.AddComponent<Label>();
        var localized = item.AddComponent<LocalizedTextLabel>();
        // Set after the component is added but before any frame, so the label starts with its key
        // in place.
        localized.Text.SetLocalizedStringKey(key);
        return (label, localized);
    }

    private sealed class LegacySetter : LocalizedTextSetter;

    private sealed class WorldText : Component, IWorldText
    {
        public string Text { get; set; } = "";
    }
}
