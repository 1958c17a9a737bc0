using Runtime.UI;

namespace Veltrane.UI.PredefinedWindows;

/// <summary>
/// The framework's message dialog: a title, a message and up to as many buttons as it has. A press hands the
/// 0-based button index to the show's callback and to <see cref="ButtonPressed"/>, then hides the dialog.
/// </summary>
public class MessageDialogWindow : ModalWindow, IMessageDialogWindow, IMessageDialog
{
    public Label? title;
    public Label? message;
    public List<Button> buttons = [];
    public List<Label> buttonLabels = [];

    private Action<int>? pressCallback;
    private MessageDialogWindow? origin;
    private readonly List<Action> listeners = [];

    public event Action<int>? ButtonPressed;

    public void Show(MessageDialogContent messageDialogContent, Action<int>? callback)
    {
        ArgumentNullException.ThrowIfNull(messageDialogContent);
        Show(messageDialogContent.Title, messageDialogContent.Message, messageDialogContent.Buttons, callback);
    }

    public void Show(string titleText, string messageText, IReadOnlyList<string> buttonsText) => Show(titleText, messageText, buttonsText, null);

    public void Show(string titleText, string messageText, IReadOnlyList<string> buttonsText, Action<int>? dialogPressCallback)
    {
        var dialog = GetNewWindowInstance<MessageDialogWindow>();
        // Callers subscribe to the dialog they know, which is the pool origin: its instances report to it.
        dialog.origin = ReferenceEquals(dialog, this) ? null : this;
        dialog.Fill(titleText, messageText, buttonsText ?? [], dialogPressCallback);
        dialog.Show();
    }

    public void Show(MessageDialogContent content) => Show(content, null);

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

    private void Fill(string titleText, string messageText, IReadOnlyList<string> buttonsText, Action<int>? callback)
    {
        if (buttonsText.Count > buttons.Count)
            Log.ErrorFormat("[ui] Message dialog '{0}' has {1} buttons but was asked to show {2}; the extra texts are dropped.", Key, buttons.Count, buttonsText.Count);
        if (title is not null)
            title.Text = titleText ?? "";
        if (message is not null)
            message.Text = messageText ?? "";
        for (var i = 0; i < listeners.Count && i < buttons.Count; i++)
            buttons[i].OnClick.RemoveListener(listeners[i]);
        listeners.Clear();
        for (var i = 0; i < buttons.Count; i++)
        {
            var index = i;
            void Listener() => Press(index);
            listeners.Add(Listener);
            buttons[i].OnClick.AddListener(Listener);
            buttons[i].GameObject.SetActive(i < buttonsText.Count);
            if (i < buttonLabels.Count && i < buttonsText.Count)
                buttonLabels[i].Text = buttonsText[i];
        }
        pressCallback = callback;
    }
}
