using Runtime.UI;
using Tarvik.UI;
using Veltrane;
using Veltrane.Localization;
using Veltrane.UI;
using Veltrane.UI.Internal;
using DialogContent = Veltrane.UI.MessageDialogContent;

namespace UI.Windows;

/// <summary>
/// The game's message dialog: a title, a message and up to as many buttons as its layout holds, each reporting its
/// index. The registered window is a pool origin, so every show hands out a fresh instance and several dialogs can
/// be open at once, each with its own callback, called at most once per show: by a press, or with the content's
/// <c>buttonToPressWhenHiding</c> when the dialog is hidden without one.
/// </summary>
public class CustomMessageDialogWindow : BaseModalWindow<CustomMessageDialogWindowView>, IMessageDialogWindow, IMessageDialog
{
    public const string NoActiveInstance = "Methods of a window that uses pooling cannot be used when there are no active instances.";

    private Action<int>? showCallback;
    private int backButtonIndex;
    private readonly List<Action> listeners = [];

    public event Action<int>? ButtonWasPressed;

    event Action<int>? IMessageDialogWindow.ButtonPressed
    {
        add => ButtonWasPressed += value;
        remove => ButtonWasPressed -= value;
    }

    public void Show(string titleText, string messageText, string[] buttonsText) => Show(titleText, messageText, buttonsText, null, false);

    public void Show(string titleText, string messageText, string[] buttonsText, Action<int>? dialogPressCallback) => Show(titleText, messageText, buttonsText, dialogPressCallback, false);

    public void Show(string titleText, string messageText, string[] buttonsText, bool fadeInteractable) => Show(titleText, messageText, buttonsText, null, fadeInteractable);

    /// <summary>
    /// The key form: every text is a localization key; the caller's callback runs before the press reaches the dialog.
    /// The press goes to the instance this show handed out, so answering an older dialog leaves a newer one up.
    /// </summary>
    public void Show(string titleText, string messageText, string[] buttonsText, Action<int>? dialogPressCallback, bool fadeInteractable)
    {
        var content = new DialogContent(new LocalizedText(titleText ?? ""), new LocalizedText(messageText ?? ""),
            (buttonsText ?? []).Select(b => new LocalizedText(b ?? "")).ToArray());
        CustomMessageDialogWindow? shown = null;
        void Wrapper(int index)
        {
            dialogPressCallback?.Invoke(index);
            shown?.ButtonPressed(index);
        }
        shown = ShowInstance(content, Wrapper, fadeInteractable);
    }

    public void Show(DialogContent content) => Show(content, null, false);

    public string Show(DialogContent content, Action<int>? dialogPressCallback) => Show(content, dialogPressCallback, false);

    public void Show(DialogContent content, bool fadeInteractable) => Show(content, null, fadeInteractable);

    /// <summary>The content form: feeds a fresh pooled instance, shows it and returns its window key.</summary>
    public string Show(DialogContent content, Action<int>? dialogPressCallback, bool fadeInteractable) =>
        ShowInstance(content, dialogPressCallback, fadeInteractable).Key;

    private CustomMessageDialogWindow ShowInstance(DialogContent content, Action<int>? dialogPressCallback, bool fadeInteractable)
    {
        ArgumentNullException.ThrowIfNull(content);
        var dialog = IsPoolOrigin() ? GetNewWindowInstance<CustomMessageDialogWindow>() : this;
        dialog.backButtonIndex = content.buttonToPressWhenHiding;
        dialog.FeedContent(content, fadeInteractable);
        dialog.showCallback = dialogPressCallback;
        dialog.Show();
        return dialog;
    }

    void IMessageDialogWindow.Show(DialogContent messageDialogContent, Action<int>? callback) => Show(messageDialogContent, callback, false);

    void IMessageDialogWindow.Show(string titleText, string messageText, IReadOnlyList<string> buttonsText) => Show(titleText, messageText, buttonsText.ToArray(), null, false);

    void IMessageDialogWindow.Show(string titleText, string messageText, IReadOnlyList<string> buttonsText, Action<int>? dialogPressCallback) =>
        Show(titleText, messageText, buttonsText.ToArray(), dialogPressCallback, false);

    /// <summary>What button <paramref name="buttonIndex"/> of the layout calls: the press, then the hide. On the
    /// origin it reaches the dialog shown last; with none open it logs an error and does nothing.</summary>
    public void ButtonPressed(int buttonIndex)
    {
        if (Active() is not { } dialog)
            return;
        dialog.ProcessButtonAction(buttonIndex);
        dialog.Hide();
    }

    /// <summary>The origin hides its last shown instance; with none open it logs an error and does nothing.</summary>
    public override void Hide(HideCallArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (IsPoolOrigin())
        {
            Active()?.Hide(args);
            return;
        }
        base.Hide(args);
    }

    /// <summary>Hidden without a press (back, code): the show's callback still gets its one answer, once the hide went through.</summary>
    protected override void HideSuccessful(HideCallArgs args)
    {
        base.HideSuccessful(args);
        ProcessButtonAction(backButtonIndex);
    }

    /// <summary>Whether a callback of the current show is still due.</summary>
    public bool HasPendingCallback => showCallback is not null;

    protected override void Initialize()
    {
        base.Initialize();
        view?.Initialize();
        if (view is null)
            return;
        for (var i = 0; i < view.buttons.Length; i++)
        {
            var index = i;
            void Listener() => ButtonPressed(index);
            listeners.Add(Listener);
            view.buttons[i].button?.OnClick.AddListener(Listener);
        }
    }

    protected override void Deinitialize()
    {
        if (view is not null)
        {
            for (var i = 0; i < view.buttons.Length && i < listeners.Count; i++)
                view.buttons[i].button?.OnClick.RemoveListener(listeners[i]);
            view.Deinitialize();
        }
        listeners.Clear();
        base.Deinitialize();
    }

    // A stray press or hide on the origin (a late callback, a back key) must not throw into the caller.
    private CustomMessageDialogWindow? Active()
    {
        if (!IsPoolOrigin())
            return this;
        if (GetLastWindowInstance<CustomMessageDialogWindow>() is { } last)
            return last;
        Log.Error(NoActiveInstance);
        return null;
    }

    private void ProcessButtonAction(int buttonIndex)
    {
        if (showCallback is not { } callback)
            return;
        showCallback = null;
        var count = view?.ButtonsCount ?? 0;
        if (buttonIndex < 0 || buttonIndex >= count)
        {
            Log.ErrorFormat("Button index '{0}' is out of bounds.", buttonIndex);
            callback(-1);
        }
        else
            callback(buttonIndex);
        ButtonWasPressed?.Invoke(buttonIndex);
    }

    private void FeedContent(DialogContent content, bool fadeInteractable)
    {
        if (view is null)
            return;
        if (view.fadeButton is { IsAlive: true } fade)
            fade.Interactable = fadeInteractable;
        FeedContentToLabel(content.titleContent, view.title);
        FeedContentToLabel(content.textContent, view.message);
        if (content.buttonsContent is not { } texts)
            return;
        for (var i = 0; i < view.buttons.Length; i++)
        {
            var shown = i < texts.Length;
            view.buttons[i].root?.SetActive(shown);
            if (shown)
                FeedContentToLabel(texts[i], view.buttons[i].text);
        }
    }

    /// <summary>A text without an entry hides its label; otherwise the label shows the key translated (or the raw text) with its parameters.</summary>
    private static void FeedContentToLabel(LocalizedText? content, Label? label)
    {
        if (label is not { IsAlive: true })
            return;
        var missing = content?.Entry is not { } entry || string.IsNullOrEmpty(entry.isValueLocalizedStringKey ? entry.localizedStringKey : entry.rawString);
        label.GameObject.SetActive(!missing);
        if (!missing)
            label.Text = content!.Value;
    }
}
