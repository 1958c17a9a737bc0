using Runtime.UI;
using Veltrane.Localization;
using Veltrane.UI.Internal;
using DialogContent = Veltrane.UI.MessageDialogContent;

namespace Veltrane.UI.PredefinedWindows;

/// <summary>
/// The framework's message dialog: a title, a message and up to as many buttons as it has. A press hands the
/// 0-based button index to the show's callback and to <see cref="ButtonPressed"/>, then hides the dialog; a dialog
/// hidden without a press reports the content's <c>buttonToPressWhenHiding</c> to the callback.
/// </summary>
public class MessageDialogWindow : ModalWindow, IMessageDialogWindow, IMessageDialog
{
    public Label? title;
    public Label? message;
    public List<Button> buttons = [];
    public List<Label> buttonLabels = [];

    private Action<int>? pressCallback;
    private int buttonToPressWhenHiding;
    private MessageDialogWindow? origin;
    private readonly List<Action> listeners = [];

    public event Action<int>? ButtonPressed;

    /// <summary>The content of the current or last show.</summary>
    public DialogContent? Content { get; private set; }

    public void Show(DialogContent messageDialogContent, Action<int>? callback)
    {
        ArgumentNullException.ThrowIfNull(messageDialogContent);
        var dialog = GetNewWindowInstance<MessageDialogWindow>();
        // Callers subscribe to the dialog they know, which is the pool origin: its instances report to it.
        dialog.origin = ReferenceEquals(dialog, this) ? null : this;
        dialog.Fill(messageDialogContent, callback);
        dialog.Show();
    }

    public void Show(string titleText, string messageText, IReadOnlyList<string> buttonsText) => Show(titleText, messageText, buttonsText, null);

    public void Show(string titleText, string messageText, IReadOnlyList<string> buttonsText, Action<int>? dialogPressCallback)
        => Show(DialogContent.FromKeys(titleText, messageText, buttonsText ?? []), dialogPressCallback);

    public void Show(DialogContent content) => Show(content, null);

    /// <summary>What a press of button <paramref name="index"/> does.</summary>
    public void Press(int index)
    {
        var callback = pressCallback;
        pressCallback = null;
        callback?.Invoke(index);
        ButtonPressed?.Invoke(index);
        origin?.ButtonPressed?.Invoke(index);
        Hide();
    }

    protected override void HideSuccessful(HideCallArgs args)
    {
        base.HideSuccessful(args);
        // Hidden without a press (back, code): the caller still gets its one answer.
        if (pressCallback is { } callback)
        {
            pressCallback = null;
            callback(buttonToPressWhenHiding);
            ButtonPressed?.Invoke(buttonToPressWhenHiding);
            origin?.ButtonPressed?.Invoke(buttonToPressWhenHiding);
        }
    }

    private void Fill(DialogContent content, Action<int>? callback)
    {
        Content = content;
        Feed(title, content.titleContent);
        Feed(message, content.textContent);
        if (content.buttonsContent is { } texts)
        {
            if (texts.Length > buttons.Count)
                Log.ErrorFormat("[ui] Message dialog '{0}' has {1} buttons but was asked to show {2}; the extra texts are dropped.", Key, buttons.Count, texts.Length);
            for (var i = 0; i < listeners.Count && i < buttons.Count; i++)
                buttons[i].OnClick.RemoveListener(listeners[i]);
            listeners.Clear();
            for (var i = 0; i < buttons.Count; i++)
            {
                var index = i;
                void Listener() => Press(index);
                listeners.Add(Listener);
                buttons[i].OnClick.AddListener(Listener);
                buttons[i].GameObject.SetActive(i < texts.Length);
                if (i < buttonLabels.Count && i < texts.Length)
                    Feed(buttonLabels[i], texts[i]);
            }
        }
        buttonToPressWhenHiding = content.buttonToPressWhenHiding;
        pressCallback = callback;
    }

    /// <summary>A label shows its text translated; a missing text hides the label.</summary>
    private static void Feed(Label? label, LocalizedText? text)
    {
        if (label is null)
            return;
        label.GameObject.SetActive(text is not null);
        label.Text = text?.Value ?? "";
    }
}
