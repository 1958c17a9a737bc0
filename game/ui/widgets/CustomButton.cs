/*
 * Tracks one pointer press at a time for a UI button through two shared flags, pressed and inside.
 * A pointer down sets both, leaving and re-entering toggles inside and the scale, and a click or
 * submit is passed to the base class only while pressed is still set. OnClicked, OnEndDrag,
 * OnBeginScrollHandler and OnEnable clear pressed, which ends the press. Start collects the parent
 * drag handlers and subscribes to the window transition events, and OnDestroy undoes the
 * subscription.
 */
using System.Numerics;
using Runtime.Scenes;
using Runtime.Tweening;
using Runtime.UI;
using Veltrane;
using Veltrane.Localization;
using Veltrane.UI;

namespace UI.Widgets;

/// <summary>Told by a scroll view that a drag started inside it has turned into scrolling.</summary>
public interface IBeginScrollHandler
{
    void OnBeginScrollHandler();
}

/// <summary>
/// The game's button: a press scale, the click sound, a click only for a press that began here and was not taken
/// by a scroll, drags handed to the scroll view around it, and no input while windows change.
/// </summary>
public class CustomButton : Button, IBeginScrollHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float PressDuration = 0.2f;
    public const float ReleaseOvershoot = 8f;

    public bool playButtonSound = true;
    public bool clickAnimation = true;
    public Transform? animationTransform;
    /// <summary>
    /// Gates the scroll cancel in OnBeginScrollHandler as well as the forwarding of drags.
    /// </summary>
    public bool notifyParentDragHandlers;
    /// <summary>
    /// Read only by CacheHandlers, so a change after Start takes effect at the next call of that
    /// method.
    /// </summary>
    public bool notifyOnlyFirstParent = true;
    public Vector3 pressScale = new(0.95f, 0.95f, 0.95f);

    private bool pressed;
    /// <summary>
    /// Has meaning only while pressed is true: OnEndDrag leaves it as it was, and the enter and
    /// exit handlers test pressed first.
    /// </summary>
    private bool inside;
    /// <summary>
    /// The three lists stay null until CacheHandlers runs, and the drag methods then forward
    /// nothing.
    /// </summary>
    private List<IDragHandler>? parentDragHandlers;
    private List<IEndDragHandler>? parentEndDragHandlers;
    private List<IBeginDragHandler>? parentBeginDragHandlers;
    private LocalizedTextLabel? _label;
    private UIService? transitions;
    private bool disabledByTransition;

    public bool Pressed => pressed;

    public bool Inside => inside;

    /// <summary>
    /// Searches the children again when the cached label is missing or no longer alive; a failed
    /// search stores null, so the next read repeats it.
    /// </summary>
    public LocalizedTextLabel? label => _label is { IsAlive: true } ? _label : _label = GameObject.GetComponentInChildren<LocalizedTextLabel>(true);

    public virtual void OnBeginScrollHandler()
    {
        if (!pressed || !IsInteractable() || !notifyParentDragHandlers)
            return;
        // With pressed cleared, a click event that still arrives for this press stops at the first
        // test in OnPointerClick.
        pressed = false;
        inside = false;
        ResetAnimation();
    }

    /// <summary>The button's own feedback after its click event (named apart from the event itself); subclasses add their reaction.</summary>
    public virtual void OnClicked()
    {
        if (playButtonSound)
            Core.Audio?.PredefinedSounds?.ButtonClick.Play();
        // Cleared only after the base class has handled the click, so IsValidClick still returns
        // true during that call; another click then needs a new pointer down.
        pressed = false;
        inside = false;
        if (Animates(out var target))
        {
            target.KillTweens();
            target.TweenScale(Vector3.One, PressDuration).SetEase(Ease.OutBack, ReleaseOvershoot).SetUpdate(true);
        }
    }

    public bool IsValidClick() => pressed;

    public void PressAnimation()
    {
        if (!Animates(out var target))
            return;
        target.KillTweens();
        target.TweenScale(pressScale, PressDuration).SetEase(Ease.OutCubic).SetUpdate(true);
    }

    /// <summary>
    /// Jumps to scale one without a tween, so one is the rest scale whatever the target had before.
    /// </summary>
    public void ResetAnimation()
    {
        if (!Animates(out var target))
            return;
        target.KillTweens();
        target.LocalScale = Vector3.One;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        base.OnPointerDown(eventData);
        pressed = true;
        inside = true;
        PressAnimation();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        base.OnPointerExit(eventData);
        // Pressed survives the exit. Down, exit, enter, click therefore shrinks, restores and
        // shrinks the button again, and the click still counts.
        if (!pressed || !inside)
            return;
        inside = false;
        ResetAnimation();
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        base.OnPointerEnter(eventData);
        if (!pressed || inside)
            return;
        inside = true;
        PressAnimation();
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!pressed || !IsInteractable())
            return;
        base.OnPointerClick(eventData);
        OnClicked();
    }

    public override void OnSubmit(BaseEventData eventData)
    {
        if (!pressed || !IsInteractable())
            return;
        base.OnSubmit(eventData);
        OnClicked();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || !notifyParentDragHandlers || parentBeginDragHandlers is null)
            return;
        foreach (var handler in parentBeginDragHandlers)
            handler.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || !notifyParentDragHandlers || parentDragHandlers is null)
            return;
        foreach (var handler in parentDragHandlers)
            handler.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        if (notifyParentDragHandlers && parentEndDragHandlers is not null)
        {
            foreach (var handler in parentEndDragHandlers)
                handler.OnEndDrag(eventData);
        }
        // Runs even when nothing is forwarded, so a click that comes after the end of a drag is
        // ignored.
        pressed = false;
    }

    /// <summary>Finds the drag handlers above the button, each kind on its own, from the parent up.</summary>
    public void CacheHandlers()
    {
        parentDragHandlers = new List<IDragHandler>();
        parentEndDragHandlers = new List<IEndDragHandler>();
        parentBeginDragHandlers = new List<IBeginDragHandler>();
        // The search starts at the parent because this class implements the three interfaces
        // itself; a list holding this button would make its drag methods call themselves without
        // end.
        if (Transform.Parent?.GameObject is not { } parent)
            return;
        if (notifyOnlyFirstParent)
        {
            AddIfFound(parentDragHandlers, parent.GetComponentInParent<IDragHandler>());
            AddIfFound(parentEndDragHandlers, parent.GetComponentInParent<IEndDragHandler>());
            AddIfFound(parentBeginDragHandlers, parent.GetComponentInParent<IBeginDragHandler>());
        }
        else
        {
            parentDragHandlers.AddRange(parent.GetComponentsInParent<IDragHandler>());
            parentEndDragHandlers.AddRange(parent.GetComponentsInParent<IEndDragHandler>());
            parentBeginDragHandlers.AddRange(parent.GetComponentsInParent<IBeginDragHandler>());
        }
    }

    protected override void Start()
    {
        base.Start();
        // Setting the flag later, or moving the button to another parent, needs a call to
        // CacheHandlers by hand.
        if (notifyParentDragHandlers)
            CacheHandlers();
        if (Core.UI is UIService ui)
        {
            // Keeps the instance subscribed to, so OnDestroy detaches from that same one without
            // asking Core.UI again.
            transitions = ui;
            ui.HistoryTransitionWillStart += OnTransitionWillStart;
            ui.HistoryTransitionEnded += OnTransitionEnded;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        pressed = false;
        inside = false;
        ResetAnimation();
    }

    protected override void OnDestroy()
    {
        if (transitions is { } ui)
        {
            ui.HistoryTransitionWillStart -= OnTransitionWillStart;
            ui.HistoryTransitionEnded -= OnTransitionEnded;
        }
        transitions = null;
        // Leaves clickAnimation out of the test, so a tween begun before that flag was turned off
        // is stopped too.
        if (animationTransform is { IsAlive: true } target)
            target.KillTweens();
        base.OnDestroy();
    }

    // Only a button this switched off comes back on: one disabled on purpose stays off after the transition.
    internal void OnTransitionWillStart(IHistoryTrigger? from, IHistoryTrigger? to)
    {
        // A second start before the end finds the button already off and keeps the flag, so the
        // first end event turns it back on.
        if (!Enabled)
            return;
        disabledByTransition = true;
        Enabled = false;
    }

    internal void OnTransitionEnded(IHistoryTrigger? from, IHistoryTrigger? to)
    {
        if (!disabledByTransition)
            return;
        disabledByTransition = false;
        Enabled = true;
    }

    private bool Animates(out Transform target)
    {
        // Assigned even when the result is false, and may be null then; callers use it only after
        // true.
        target = animationTransform!;
        return clickAnimation && animationTransform is { IsAlive: true };
    }

    private static void AddIfFound<T>(List<T> list, T? handler) where T : class
    {
        if (handler is not null)
            list.Add(handler);
    }
}
