using Runtime.Scenes;

namespace UI.Windows;

/// <summary>A tab's toggle: its on and off pictures; the page sets which shows.</summary>
public sealed class CustomToggle : Component
{
    public GameObject? onObject;
    public GameObject? offObject;
    public Runtime.UI.Button? button;

    public bool IsOn { get; private set; }

    public void SetToggle(bool on)
    {
        IsOn = on;
        if (onObject is { IsAlive: true })
            onObject.SetActive(on);
        if (offObject is { IsAlive: true })
            offObject.SetActive(!on);
    }
}
