/*
 * Turns pointer events into one press and one release, and scales a transform down and back with
 * them. OnPointerDown sets isPressed and runs OnPress; pointer up and pointer exit share Release,
 * which runs OnUnPress only while a press is open, so leaving and then lifting raises one release.
 * Enabling and disabling reset the scale without raising an event.
 */
using System.Numerics;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Veltrane;

namespace UI.Widgets;

/// <summary>A press-and-release control: one event when pressed, one when released or left; no timer, no repeat.</summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public UIEvent onPressEvent = new();
    public UIEvent onReleaseEvent = new();
    public Transform? animationTransform;
    public bool playButtonSound = true;
    public bool clickAnimation = true;
    public Vector3 pressScale = new(0.95f, 0.95f, 0.95f);

    private bool isPressed;

    public bool IsPressed => isPressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        isPressed = true;
        OnPress();
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerExit(PointerEventData eventData) => Release();

    public void OnPress()
    {
        onPressEvent.Invoke();
        if (playButtonSound)
            Core.Audio?.PredefinedSounds?.ButtonClick.Play();
        if (Animates(out var target))
        {
            // The running tween goes first, or a quick press and release would leave two tweens
            // writing the same scale.
            target.KillTweens();
            target.TweenScale(pressScale, CustomButton.PressDuration).SetEase(Ease.OutCubic).SetUpdate(true);
        }
    }

    public void OnUnPress()
    {
        onReleaseEvent.Invoke();
        if (Animates(out var target))
        {
            target.KillTweens();
            target.TweenScale(Vector3.One, CustomButton.PressDuration).SetEase(Ease.OutBack, CustomButton.ReleaseOvershoot).SetUpdate(true);
        }
    }

    protected override void OnEnable()
    {
        // Disabling leaves isPressed set; without this, a pointer exit after enabling would raise
        // a release for the old press.
        isPressed = false;
        ResetScale();
    }

    // A held button switched off keeps its press and raises no release.
    protected override void OnDisable() => ResetScale();

    protected override void OnDestroy()
    {
        if (animationTransform is { IsAlive: true } target)
            target.KillTweens();
    }

    private void Release()
    {
        if (!isPressed)
            return;
        isPressed = false;
        OnUnPress();
    }

    private void ResetScale()
    {
        if (animationTransform is not { IsAlive: true } target)
            return;
        target.KillTweens();
        target.LocalScale = Vector3.One;
    }

    /// <summary>
    /// When this returns false the target may be null despite its type, so callers use it only in
    /// the true branch.
    /// </summary>
    private bool Animates(out Transform target)
    {
        target = animationTransform!;
        return clickAnimation && animationTransform is { IsAlive: true };
    }
}
