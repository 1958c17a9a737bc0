/*
 * Switches one CanvasGroup on and off from the Shown and Hidden events of the icon displays that
 * Awake collects below this object. A show turns the group on at once; a hide turns it off when
 * none of the collected displays is still visible. The handlers are attached while the component
 * is enabled.
 */
using Runtime.Scenes;
using Runtime.UI;

namespace Veltrane.CrossPromo;

/// <summary>Fades a group of single icon displays: shown while any of them is visible.</summary>
public sealed class IconContainer : Component
{
    public CanvasGroup? canvasGroup;
    private List<InteractiveIconsUiSingleDisplay> icons = [];

    public IReadOnlyList<InteractiveIconsUiSingleDisplay> Icons => icons;

    protected override void Awake()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        icons = GameObject.GetComponentsInChildren<InteractiveIconsUiSingleDisplay>();
    }

    protected override void OnEnable()
    {
        foreach (var display in icons)
        {
            display.Shown += HandleIconShow;
            display.Hidden += HandleIconHide;
        }
    }

    protected override void OnDisable()
    {
        foreach (var display in icons)
        {
            display.Shown -= HandleIconShow;
            display.Hidden -= HandleIconHide;
        }
    }

    public void HandleIconShow(InteractiveIconsUiSingleDisplay display) => Fade(true);

    public void HandleIconHide(InteractiveIconsUiSingleDisplay display)
    {
        // Relies on IsVisible being false before Hidden is raised. With two icons visible, hiding
        // one keeps the group on.
        if (!icons.Any(icon => icon.IsVisible))
            Fade(false);
    }

    private void Fade(bool visible)
    {
        if (canvasGroup is null)
            return;
        canvasGroup.Alpha = visible ? 1f : 0f;
        canvasGroup.Interactable = visible;
        canvasGroup.BlocksRaycasts = visible;
    }
}
