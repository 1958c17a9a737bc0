/*
 * Checks the setters that fill a localized label with a key and parameters, on both the UI label
 * and the world label. Each call goes through Check, which runs one setter, counts the updates it
 * raises and then compares the key and every parameter. The labels keep their state between calls,
 * so the order of the checks matters.
 */
using Runtime.Scenes;
using Runtime.UI;
using Utils;
using Veltrane.Localization;

namespace Game.Tests.Services.Utils;

[Collection("Engine")]
public sealed class LocalizedTextLabelExtensionsTests
{
    [Fact]
    public void Each_setter_fills_the_key_and_parameters_as_keys_or_raw_texts_in_one_update()
    {
        using var bound = new BoundEngine();
        var label = new GameObject("Label");
        label.AddComponent<Label>();
        var ui = label.AddComponent<LocalizedTextLabel>();
        var world = new GameObject("Sign").AddComponent<LocalizedWorldTextLabel>();

        Check(ui.Text, () => ui.SetTextRawParams("score", "7", "bogey"), key: "score", ("7", false), ("bogey", false));
        Check(world.Text, () => world.SetTextLocalizedParams("score", "par", "eagle"), key: "score", ("par", true), ("eagle", true));
        // Only parameter 1 changes; the "7" expected at 0 is left over from the first check.
        Check(ui.Text, () => ui.SetParameterRaw(1, "12"), key: "score", ("7", false), ("12", false));
        // Without an index the setter replaces parameter 0.
        Check(ui.Text, () => ui.SetParameterLocalized("birdie"), key: "score", ("birdie", true), ("12", false));
        Check(world.Text, () => world.SetParameter(1, "hole"), key: "score", ("par", true), ("hole", true));

        ui.SetText("title");
        Assert.True(ui.Text.Entry.isValueLocalizedStringKey);
        Assert.Equal("title", ui.Text.Entry.localizedStringKey);
        // The same word is now taken as plain text, so the key flag must go off while the value
        // still reads "title".
        ui.SetTextDirectly("title");
        Assert.False(ui.Text.Entry.isValueLocalizedStringKey);
        Assert.Equal("title", ui.Text.Value);
    }

    private static void Check(LocalizedText text, Action set, string key, params (string Value, bool AsKey)[] parameters)
    {
        var updates = 0;
        text.ValueUpdated += Count;
        set();
        // Unsubscribing keeps a later Check on the same text from raising this call's counter too.
        text.ValueUpdated -= Count;
        Assert.Equal(1, updates);
        Assert.True(text.Entry.isValueLocalizedStringKey);
        Assert.Equal(key, text.Entry.localizedStringKey);
        Assert.Equal(parameters.Length, text.localizedTextParams.Count);
        for (var i = 0; i < parameters.Length; i++)
        {
            var entry = text.localizedTextParams[i];
            Assert.Equal(parameters[i].AsKey, entry.isValueLocalizedStringKey);
            // An entry holds its value in one of two fields, and the flag tells which one to read.
            Assert.Equal(parameters[i].Value, entry.isValueLocalizedStringKey ? entry.localizedStringKey : entry.rawString);
        }
        void Count() => updates++;
    }
}
