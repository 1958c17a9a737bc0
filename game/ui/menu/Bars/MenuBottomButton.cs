/*
 * Keeps a bottom bar button in step with the window named by its key. Initialize takes the
 * window's present state and then listens to the UI service, whose show and hide events switch the
 * button between its selected and normal looks. A click only asks the pages service for the page,
 * so the look changes through those same events. Whether the button can be clicked is set
 * separately by SetButtonActive. Deinitialize ends the listening and also runs on destruction.
 */
using System.Numerics;
using Project.Services;
using Runtime.Rendering;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Tarvik.UI;
using UI.Sprites;
using Veltrane;
using Veltrane.Localization;
using Veltrane.UI;

namespace UI.Windows;

/// <summary>
/// One page button of the bottom bar. It follows its page's window whichever way that is shown or hidden: raised
/// and enlarged with its name while the page shows; disabled and grey while the page is locked.
/// </summary>
public class MenuBottomButton : Component
{
    public const float SelectedIconY = 45f;
    public const float SelectedIconScale = 1.2f;
    public const float AnimationTime = 0.25f;

    public Button? button;
    public RectTransform? buttonTransform;
    public Image? backgroundImage;
    public Image? iconImage;
    public RectTransform? iconImageRectTransform;
    public LocalizedTextLabel? nameLabel;
    public LayoutElement? layoutElement;
    /// <summary>
    /// Indexed by look: 0 normal, 1 selected, 2 highlighted. A missing or null entry leaves the
    /// current sprite in place.
    /// </summary>
    public List<Sprite?> backgroundSprites = new();
    public string windowKey = "";

    private bool isSelected;
    private UIService? listened;

    public bool IsSelected => isSelected;

    public bool IsActiveButton => button is { IsAlive: true } b && b.Interactable;

    public void Initialize()
    {
        // A page whose window is not made yet gets no button: nothing on screen does nothing.
        var path = UIExtensions.WindowsFolder + windowKey;
        // The button is hidden when the window does not exist and no template for it is found;
        // having no current engine counts as not found. The rest of the setup still runs.
        if (Core.UI?.GetWindow(windowKey) is null && Runtime.Engine.CurrentOrNull?.Resources.Exists(path, typeof(Runtime.Content.Template)) != true)
        {
            GameWindows.ReportOnce(windowKey, $"There is no window template '{path}' yet: the bottom bar hides its button.");
            GameObject.SetActive(false);
        }
        // A window shown before the subscription below has already raised its event, so its state
        // is read directly here.
        if (Core.UI?.GetWindow(windowKey) is { } window && (window.IsVisible || window.IsShowing))
            SetSelected();
        else
            SetNormal();
        if (Core.UI is UIService ui)
        {
            // Kept so that Deinitialize detaches from this same service, whatever Core.UI returns
            // by then.
            listened = ui;
            ui.WindowWillShow += UIOnWindowWillShow;
            ui.WindowWillHide += UIOnWindowHidden;
        }
    }

    public void Deinitialize()
    {
        if (listened is not null)
        {
            listened.WindowWillShow -= UIOnWindowWillShow;
            listened.WindowWillHide -= UIOnWindowHidden;
        }
        // Clearing the field makes a repeated call, such as the one from OnDestroy, do nothing.
        listened = null;
    }

    public void ButtonClick() => Core.GetService<MenuPagesService>()?.SetPage(windowKey);

    public void SetSelected()
    {
        SetBackground(1);
        isSelected = true;
        AnimateToSelected(AnimationTime);
    }

    public void SetNormal()
    {
        SetBackground(0);
        isSelected = false;
        AnimateToNormal(AnimationTime);
    }

    /// <summary>The highlighted background, over the normal state only.</summary>
    public void SetHighlighted()
    {
        // No flag records the highlight: it lasts until SetSelected or SetNormal next changes the
        // background.
        if (!isSelected)
            SetBackground(2);
    }

    /// <summary>
    /// Changes only clicks and the icon's material; selection, background and icon height stay as
    /// they are.
    /// </summary>
    public void SetButtonActive(bool active)
    {
        if (button is { IsAlive: true } b)
            b.Interactable = active;
        if (iconImage is { IsAlive: true } icon)
            icon.Material = active ? SpritesProvider.Instance?.FastUiMaterial : SpritesProvider.Instance?.GrayscaleMaterial;
    }

    public void ShakeIcon()
    {
        if (iconImageRectTransform is not { IsAlive: true } icon)
            return;
        // Completing the running tweens first brings the icon to its final scale, so the punch
        // starts from 1 or 1.2 and not from a value in between.
        icon.KillTweens(complete: true);
        icon.TweenPunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.5f, 4, 1f);
    }

    public void AnimateToSelected(float duration) => AnimateTo(SelectedIconY, SelectedIconScale, 1f, duration);

    public void AnimateToNormal(float duration) => AnimateTo(0f, 1f, 0f, duration);

    public string GetWindowKey() => windowKey;

    public RectTransform? GetTransform() => buttonTransform;

    public void UIOnWindowWillShow(IWindow window)
    {
        if (window.Key == windowKey)
            SetSelected();
    }

    /// <summary>Raised when a window starts to hide.</summary>
    public void UIOnWindowHidden(IWindow window)
    {
        if (window.Key == windowKey)
            SetNormal();
    }

    protected override void OnDestroy()
    {
        Deinitialize();
        base.OnDestroy();
    }

    private void AnimateTo(float iconY, float scale, float labelAlpha, float duration)
    {
        var label = nameLabel?.TextComponent;
        if (iconImageRectTransform is { IsAlive: true } icon)
        {
            // Killed without completing, so a quick page change turns the icon back from where it
            // is instead of jumping to the end first.
            icon.KillTweens();
            icon.TweenLocalMoveY(iconY, duration);
            icon.TweenScale(new Vector3(scale, scale, 1f), duration);
        }
        if (label is { IsAlive: true })
        {
            Tweens.Kill(label);
            label.TweenFade(labelAlpha, duration);
        }
        if (layoutElement is { IsAlive: true } element)
            Tweens.Kill(element);
    }

    private void SetBackground(int index)
    {
        if (backgroundImage is { IsAlive: true } background && index < backgroundSprites.Count && backgroundSprites[index] is { } sprite)
            background.Sprite = sprite;
    }
}
