/*
 * Checks how a message dialog turns its content into labels, visible buttons and a single answer.
 * xUnit constructs the class for every test, so each one has its own fixture, ended in Dispose.
 * Show starts that fixture, opens the dialog and returns the instance the tests then press or
 * hide. The last test does without Show and works on the content objects directly.
 */
using Veltrane.Localization;
using Veltrane.UI.PredefinedWindows;
using States.Tests.States;
using DialogContent = Veltrane.UI.MessageDialogContent;

namespace States.Tests.UI;

/// <summary>The message dialog's localized content: what its labels show, and the answer of a dialog closed without a press.</summary>
[Collection("Engine")]
public sealed class MessageDialogTests : IDisposable
{
    /// <summary>
    /// The last test reads a failure from fixture.Errors, so throwExceptions has to stay false
    /// here.
    /// </summary>
    private readonly StatesFixture fixture = new(TestConfig.States(extra: "\"diagnostics\": { \"throwExceptions\": \"false\" },"), StatesFixture.UIServices, TestConfig.Admitted);

    public void Dispose() => fixture.Dispose();

    private MessageDialogWindow Show(DialogContent content, Action<int> callback)
    {
        fixture.Start();
        // The call goes to the predefined dialog, but the window that opens is registered as
        // MessageDialog1, so it is looked up by that key after some frames.
        fixture.UI.PredefinedWindows!.MessageDialogWindow!.Show(content, callback);
        fixture.Frame(30);
        var instance = Assert.IsType<MessageDialogWindow>(fixture.UI.GetWindow("MessageDialog1"));
        Assert.True(instance.IsVisible);
        return instance;
    }

    [Fact]
    public void The_labels_show_the_contents_texts_and_unused_buttons_hide()
    {
        var content = new DialogContent(new LocalizedText("Account conflict", false), new LocalizedText("Robin owns it", false), [new LocalizedText("okText")]);
        var instance = Show(content, _ => { });
        Assert.Equal(("Account conflict", "Robin owns it"), (instance.title!.Text, instance.message!.Text));
        // Without a translation a key shows as it is.
        Assert.Equal("okText", instance.buttonLabels[0].Text);
        // The content has one text, so the second of the two buttons is inactive.
        Assert.Equal([true, false], instance.buttons.Select(b => b.GameObject.ActiveSelf));
        Assert.Same(content, instance.Content);
    }

    [Fact]
    public void A_dialog_hidden_without_a_press_answers_its_button_to_press_when_hiding_once()
    {
        var answers = new List<int>();
        var content = DialogContent.FromKeys("title", "message", ["okText", "cancel"]);
        content.buttonToPressWhenHiding = 1;
        var instance = Show(content, answers.Add);
        instance.Hide();
        // The instance may be destroyed after its hide, so either outcome ends the wait.
        fixture.RunUntil(() => instance.IsHidden || !instance.IsAlive, "the dialog's hide");
        // The extra frames leave time for a second answer, which would make the list longer than
        // one.
        fixture.Frame(5);
        Assert.Equal([1], answers);
    }

    [Fact]
    public void A_pressed_button_is_the_only_answer()
    {
        var answers = new List<int>();
        var content = DialogContent.FromKeys("title", "message", ["okText", "cancel"]);
        content.buttonToPressWhenHiding = 1;
        var instance = Show(content, answers.Add);
        // Button 0 is pressed while the answer for hiding is 1, so a result of [0] shows that the
        // hide that follows adds no answer.
        instance.buttons[0].OnClick.Invoke();
        fixture.RunUntil(() => instance.IsHidden || !instance.IsAlive, "the dialog's hide");
        fixture.Frame(5);
        Assert.Equal([0], answers);
    }

    [Fact]
    public void The_raw_fields_fill_the_localized_texts_keys_first_and_parameters_as_literal_text()
    {
        var content = new MessageDialogContent
        {
            title = "accountsConflict",
            text = "accountsConflictDescription",
            textParams = ["Robin"],
            buttons = ["okText", "cancel"],
        };
        // OnValidate builds titleContent, textContent and buttonsContent from the raw fields; the
        // title is flagged as a key (true), the parameter "Robin" as plain text (false).
        content.OnValidate();
        Assert.Equal(("accountsConflict", true), (content.titleContent.localizedEntry.localizedStringKey, content.titleContent.localizedEntry.isValueLocalizedStringKey));
        var parameter = Assert.Single(content.textContent.localizedTextParams);
        Assert.Equal(("Robin", false), (parameter.rawString, parameter.isValueLocalizedStringKey));
        Assert.Equal(["okText", "cancel"], content.buttonsContent!.Select(b => b.localizedEntry.localizedStringKey));
        Assert.IsAssignableFrom<DialogContent>(content);
        // This configuration logs thrown errors instead of throwing them.
        DialogContent.FillLabelContent(null!, "key", null);
        Assert.Contains(fixture.Errors, e => e.Contains("content", StringComparison.Ordinal));
    }
}
