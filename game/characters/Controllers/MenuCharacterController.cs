/*
 * Turns the menu character while the mouse is dragged. SetRotatingActive(true) stops a running
 * turn-back and stores the pointer's x, LateUpdate then turns the parent by the movement since the
 * last frame, and releasing the button ends the drag.
 */
using System.Numerics;
using Project.Services;
using Runtime.Content;
using Runtime.Tweening;
using Veltrane;

namespace Systems.Game;

/// <summary>The menu character's holder: a horizontal drag turns it (blocking the menu's page switches for exactly the drag), and it turns back to its rest rotation.</summary>
[RegisteredType]
public class MenuCharacterController : CharacterControllerBase
{
    public float rotateSpeed = -0.33f;
    public float backToInitialTime = 1f;
    public float lastTouchPos;
    public bool rotating;
    public Vector3 defaultRotation;

    public void SetRotatingActive(bool active)
    {
        if (Core.GetService<MenuPagesService>() is { } pages)
            pages.Blocked = active;
        rotating = active;
        if (!active)
            return;
        charactersParent?.KillTweens();
        lastTouchPos = Engine.Input.MousePosition.X;
    }

    public void Rotate(float rotation) => charactersParent?.Rotate(Vector3.UnitY, rotation);

    public void RotateToInitial()
    {
        if (charactersParent is null)
            return;
        charactersParent.KillTweens();
        charactersParent.TweenRotation(defaultRotation, backToInitialTime);
    }

    protected override void LateUpdate()
    {
        if (!rotating)
            return;
        var input = Engine.Input;
        if (input.GetMouseButtonUp(0))
            SetRotatingActive(false);
        var x = input.MousePosition.X;
        // With the default speed, moving 10 units to the right gives 10 * -0.33 = -3.3 about the Y
        // axis. The frame of the release still applies its last movement.
        var delta = (x - lastTouchPos) * rotateSpeed;
        lastTouchPos = x;
        if (delta != 0f)
            Rotate(delta);
    }
}
