using Runtime.Scenes;
using Runtime.UI;
using Tarvik.UI;

namespace UI.Windows;

/// <summary>One dialog button: its object (shown or hidden) and its label.</summary>
[Serializable]
public class ButtonWithText
{
    public GameObject? root;
    public Label? text;
    public Button? button;
}

/// <summary>The message dialog's title, message, buttons and the dimmed background's button.</summary>
[Serializable]
public class CustomMessageDialogWindowView : BaseWindowView
{
    public Label? title;
    public Label? message;
    public ButtonWithText[] buttons = [];
    public Button? fadeButton;

    public int ButtonsCount => buttons.Length;
}
