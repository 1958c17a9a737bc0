using Veltrane.Localization;

namespace Veltrane.UI;

/// <summary>
/// A title, a message and one button per text; the press callback and event get the 0-based button index. The
/// text forms take every text as a localization key (a text without translation shows as it is).
/// </summary>
public interface IMessageDialogWindow
{
    event Action<int>? ButtonPressed;

    void Show(MessageDialogContent messageDialogContent, Action<int>? callback);

    void Show(string titleText, string messageText, IReadOnlyList<string> buttonsText);

    void Show(string titleText, string messageText, IReadOnlyList<string> buttonsText, Action<int>? dialogPressCallback);

    void Show(MessageDialogContent content);
}

/// <summary>Marker of the message dialog.</summary>
public interface IMessageDialog
{
}

