using Runtime.Rendering;
using Runtime.Scenes;
using Veltrane.Localization;

namespace UI.Windows;

/// <summary>A two-state switch drawn by its owner: the on and the off picture, and the label's colour for each.</summary>
public sealed class CustomToggle : Component
{
    public bool isOn;
    public GameObject? onTransform;
    public GameObject? offTransform;
    public LocalizedTextLabel? label;
    public Color onLabelColor = Color.White;
    public Color offLabelColor = Color.White;

    /// <summary>The button in front of the toggle, for owners that bind its click.</summary>
    public Runtime.UI.Button? button;

    public bool IsOn => isOn;

    public LocalizedTextLabel? Label => label;

    protected override void Start() => UpdateGraphics(isOn);

    /// <summary>The current value redraws nothing, even when the pictures were changed by other means.</summary>
    public void SetState(bool on)
    {
        if (on == isOn)
            return;
        isOn = on;
        UpdateGraphics(on);
    }

    public void ChangeState()
    {
        isOn = !isOn;
        UpdateGraphics(isOn);
    }

    public void UpdateGraphics(bool on)
    {
        if (onTransform is { IsAlive: true })
            onTransform.SetActive(on);
        if (offTransform is { IsAlive: true })
            offTransform.SetActive(!on);
        if (label is { IsAlive: true } text && text.TextComponent is { } graphic)
            graphic.Color = on ? onLabelColor : offLabelColor;
    }
}
