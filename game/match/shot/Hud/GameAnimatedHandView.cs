using System.Numerics;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Utils;

namespace UI.Windows;

/// <summary>
/// The HUD's hand hint: a hand that shows the drag gesture over and over (placed, faded in at once, moved along the
/// gesture, faded out), with an optional caption and the images of a ball shade. Positions are in the canvas's
/// units from the screen centre, which is where the hand's rectangle is anchored.
/// </summary>
public sealed class GameAnimatedHandView : Component
{
    /// <summary>Seconds the fade-out of one gesture takes, after the move.</summary>
    public const float FadeOutTime = 0.3f;

    /// <summary>Moved by the gesture; anchored at the centre of the view.</summary>
    public RectTransform? handParent;

    /// <summary>Shows or hides the whole view.</summary>
    public CanvasGroup? canvasGroupMain;

    /// <summary>Faded by the gesture.</summary>
    public CanvasGroup? canvasGroupAnimation;

    public Image? bgStencilImage;
    public Image? shadeStencilMaskNoColorImage;
    public Image? shadeStencilMaskImage;

    /// <summary>The caption beside the hand.</summary>
    public Transform? tutorialLabel;

    /// <summary>Seconds of one move of the gesture.</summary>
    public float animationTime = 0.9f;

    [NonSerialized]
    private Sequence? sequence;

    /// <summary>The running gesture, if any.</summary>
    public Sequence? Gesture => sequence is { IsActive: true } ? sequence : null;

    /// <summary>Where the current gesture starts and ends (anchored positions of the hand).</summary>
    public (Vector2 Start, Vector2 End) GesturePoints { get; private set; }

    /// <summary>The view is up: active with its main group opaque.</summary>
    public bool IsShown => GameObject.ActiveSelf && canvasGroupMain is not { IsAlive: true, Alpha: < 1f };

    public void Show()
    {
        if (canvasGroupMain is { IsAlive: true } main)
            main.Alpha = 1f;
        GameObject.SetActive(true);
        Transform.LocalScale = Vector3.One;
    }

    public void HideImmediately()
    {
        KillSequence();
        if (canvasGroupMain is { IsAlive: true } main)
            main.Alpha = 0f;
        GameObject.SetActive(false);
        Transform.LocalScale = Vector3.Zero;
    }

    public void EnableTutorialLabel(bool enabled) => tutorialLabel?.GameObject.SetActive(enabled);

    /// <summary>Puts the hand at <paramref name="startPoint"/> and shows it; with <paramref name="useAnimation"/> it loops the gesture to startPoint + offset.</summary>
    public void CreateInstantAnimation(Vector2 startPoint, Vector2 offset, bool useAnimation)
    {
        if (handParent is { IsAlive: true } hand)
            hand.AnchoredPosition = startPoint;
        Show();
        if (useAnimation)
            Loop(startPoint, startPoint + offset);
    }

    /// <summary>As above from the centre of <paramref name="startObj"/>'s screen rectangle.</summary>
    public void CreateInstantAnimation(GameObject startObj, Vector2 offset, bool useAnimation) =>
        CreateInstantAnimation(ScreenCentre(startObj), offset, useAnimation);

    /// <summary>Loops the gesture from the centre of <paramref name="startObj"/>'s screen rectangle to that point plus <paramref name="offset"/>.</summary>
    public void CreateAnimation(GameObject startObj, Vector2 offset)
    {
        var start = ScreenCentre(startObj);
        Loop(start, start + offset);
    }

    /// <summary>Loops the gesture from the centre of <paramref name="startObj"/>'s screen rectangle to where <paramref name="endTr"/> is.</summary>
    public void CreateAnimation(GameObject startObj, Transform endTr) => Loop(ScreenCentre(startObj), Anchored(endTr.Position));

    /// <summary>Puts the hand on the centre of <paramref name="rt"/>'s rectangle and shows it.</summary>
    public void CreateInstantAnimationFromSprite(RectTransform rt)
    {
        var centre = rt.Rect.Center;
        if (handParent is { IsAlive: true } hand)
            hand.AnchoredPosition = Anchored(rt.TransformPoint(new Vector3(centre, 0f)));
        Show();
    }

    /// <summary>
    /// The step-driven form: a hand with an object and an offset loops towards the offset; else a hand with an
    /// object and an end loops towards the end with the shade as asked; anything else hides the view.
    /// </summary>
    public void UpdateHand(bool hasHand, GameObject? startObj, Transform? endTr, Vector2 offset, bool hasShade)
    {
        if (hasHand && startObj is not null && offset.LengthSquared() >= 1e-10f)
        {
            Show();
            CreateAnimation(startObj, offset);
        }
        else if (hasHand && startObj is not null && endTr is not null)
        {
            Show();
            CreateAnimation(startObj, endTr);
            if (shadeStencilMaskNoColorImage is { IsAlive: true } noColor)
                noColor.Enabled = hasShade;
            if (shadeStencilMaskImage is { IsAlive: true } shade)
                shade.Enabled = hasShade;
        }
        else
        {
            HideImmediately();
        }
    }

    protected override void OnDestroy() => KillSequence();

    private void Loop(Vector2 start, Vector2 end)
    {
        KillSequence();
        GesturePoints = (start, end);
        var hand = handParent;
        var group = canvasGroupAnimation;
        var move = Tweens.Float(0f, 1f, animationTime, t =>
        {
            if (hand is { IsAlive: true })
                hand.AnchoredPosition = Vector2.Lerp(start, end, t);
        });
        var fade = Tweens.Float(1f, 0f, FadeOutTime, a =>
        {
            if (group is { IsAlive: true })
                group.Alpha = a;
        });
        sequence = Tweens.Sequence()
            .AppendCallback(() =>
            {
                if (hand is { IsAlive: true })
                    hand.AnchoredPosition = start;
                if (group is { IsAlive: true })
                    group.Alpha = 1f;
            })
            .Append(move)
            .Append(fade)
            .SetLoops(-1, LoopType.Restart)
            .SetEase(Ease.Linear)
            .SetTarget(this);
    }

    private void KillSequence()
    {
        sequence?.Kill();
        sequence = null;
    }

    /// <summary>The centre of the object's screen rectangle on the HUD's canvas, in canvas units from the screen centre.</summary>
    private Vector2 ScreenCentre(GameObject target) =>
        GetComponentInParent<Canvas>(includeInactive: true)?.RootCanvas is { } canvas ? canvas.GetRect(target).Center : Vector2.Zero;

    /// <summary>A world point as an anchored position of the hand.</summary>
    private Vector2 Anchored(Vector3 world)
    {
        if (handParent is not { IsAlive: true } hand || hand.Parent is not { } parent)
            return Vector2.Zero;
        // A hidden view has a scale of 0, which no world point maps back through: the place is taken as if shown.
        var scale = Transform.LocalScale;
        Transform.LocalScale = Vector3.One;
        var local = parent.InverseTransformPoint(world);
        Transform.LocalScale = scale;
        // The anchored position is the pivot's place in the parent less the anchors' reference point.
        var anchorReference = hand.PivotPositionInParent() - hand.AnchoredPosition;
        return new Vector2(local.X, local.Y) - anchorReference;
    }
}
