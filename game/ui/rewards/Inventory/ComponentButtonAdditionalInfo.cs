using System.Collections;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.UI;
using Veltrane.Localization;

/// <summary>An extra line under a component card: an icon and a text, laid out once and then left as they are.</summary>
public sealed class ComponentButtonAdditionalInfo : Component
{
    public Image? icon;
    public LocalizedTextLabel? label;
    public LayoutGroup? layoutGroup;

    public void SetActive(bool active) => GameObject.SetActive(active);

    /// <summary>The group lays the line out for one frame, then stays fixed.</summary>
    public void SetInfo(string labelKey, Sprite? sprite) => StartRoutine(Apply(labelKey, sprite));

    private IEnumerator Apply(string labelKey, Sprite? sprite)
    {
        if (layoutGroup is { IsAlive: true } group)
            group.Enabled = true;
        if (icon is { IsAlive: true } image)
            image.Sprite = sprite;
        label?.Text.SetLocalizedStringKey(labelKey);
        yield return null;
        if (layoutGroup is { IsAlive: true } after)
            after.Enabled = false;
    }
}
