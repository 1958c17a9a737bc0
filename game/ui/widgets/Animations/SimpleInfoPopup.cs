using System.Numerics;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;

namespace UI.Widgets;

/// <summary>
/// An info bubble that closes on the next press anywhere (or, with <see cref="mustClickOnFrame"/>, on a press on
/// itself). The press that closes it cannot open it again in the same frame, so the info button that opened it
/// does not reopen it at once.
/// </summary>
public sealed class SimpleInfoPopup : Component, IPointerDownHandler
{
    public Transform? frame;
    public bool mustClickOnFrame;
    public bool visible;
    public bool canShow = true;

    public bool IsVisible() => visible;

    public void Show()
    {
        if (visible || !canShow || frame is not { IsAlive: true } bubble)
            return;
        visible = true;
        bubble.KillTweens();
        bubble.LocalScale = new Vector3(0.95f);
        bubble.GameObject.SetActive(true);
        bubble.TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutBack, 8f);
    }

    public void Hide()
    {
        visible = false;
        if (frame is { IsAlive: true } bubble)
            bubble.GameObject.SetActive(false);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!visible || !mustClickOnFrame)
            return;
        Hide();
        canShow = false;
    }

    protected override void Awake() => Hide();

    protected override void Update()
    {
        canShow = true;
        if (visible && !mustClickOnFrame && GameObject.Engine.Input.GetMouseButtonDown(0))
        {
            Hide();
            canShow = false;
        }
    }
}
