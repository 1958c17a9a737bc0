using Veltrane;
using Veltrane.UI;

namespace Backend.Tests;

/// <summary>A window service that has only the message dialog, which records what it shows; a test presses its buttons by index.</summary>
public sealed class DialogUI : UIServiceStub, IUIService
{
    /// <summary>Every dialog shown since the test began, across framework restarts.</summary>
    internal static List<ShownDialog> Shown { get; } = new();

    private readonly RecordingDialog dialog = new();

    public object? GetCurrentFocusedWindow() => null;

    public void HideCurrentFocusedWindow()
    {
    }

    public T? GetWindow<T>() where T : class => dialog as T;

    // Started as a plain service, so it takes the facade's window slot itself.
    protected override void Initialize() => Core.UI = this;

    protected override void Deinitialize()
    {
        if (ReferenceEquals(Core.UI, this))
            Core.UI = null;
    }

    private sealed class RecordingDialog : IMessageDialogWindow
    {
        public event Action<int>? ButtonPressed;

        public void Show(MessageDialogContent messageDialogContent, Action<int>? callback)
            => Shown.Add(new ShownDialog(messageDialogContent, index =>
            {
                callback?.Invoke(index);
                ButtonPressed?.Invoke(index);
            }));

        public void Show(string titleText, string messageText, IReadOnlyList<string> buttonsText) => Show(titleText, messageText, buttonsText, null);

        public void Show(string titleText, string messageText, IReadOnlyList<string> buttonsText, Action<int>? dialogPressCallback)
            => Show(MessageDialogContent.FromKeys(titleText, messageText, buttonsText), dialogPressCallback);

        public void Show(MessageDialogContent content) => Show(content, null);
    }
}

/// <summary>A dialog the player sees: its keys, its parameters, and its buttons to press.</summary>
internal sealed record ShownDialog(MessageDialogContent Content, Action<int> Press)
{
    public string TitleKey => Content.titleContent.localizedEntry.localizedStringKey;

    public string MessageKey => Content.textContent.localizedEntry.localizedStringKey;

    public IReadOnlyList<string> MessageParameters => Content.textContent.localizedTextParams.Select(p => p.rawString).ToArray();

    public IReadOnlyList<string> ButtonKeys => (Content.buttonsContent ?? []).Select(b => b.localizedEntry.localizedStringKey).ToArray();
}
