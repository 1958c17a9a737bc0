namespace Veltrane.UI;

/// <summary>A window that takes the focus when shown.</summary>
public interface IFocusable
{
    event Action? Focused;

    event Action? Unfocused;

    bool IsFocused { get; }

    void Focus();

    void Unfocus();
}
