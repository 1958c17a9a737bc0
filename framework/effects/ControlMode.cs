namespace Veltrane.Effects;

/// <summary>Who drives an effect: itself, or the show and hide transitions of the UI element above it.</summary>
public enum ControlMode
{
    Independent = 0,
    Transition = 1,
    TransitionShow = 2,
    TransitionHide = 3,
}
