using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>A component that clips what is below it to a screen rectangle.</summary>
public interface IClipper
{
    bool IsActiveAndEnabled { get; }

    Rect ClipRect { get; }
}
