using Runtime.Rendering;
using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>
/// The base of widgets the pointer works: an interactable flag (also switched off by canvas groups above),
/// the hover, press and selection state, and a colour tint of its target graphic per state.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    [SerializeField] private bool interactable = true;
    private Graphic? tintedGraphic;
    private Color tintBase;
    private Color lastTint;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            ApplyState();
        }
    }

    [SerializeField] private Graphic? targetGraphic;

    public Graphic? TargetGraphic { get => targetGraphic; set => targetGraphic = value; }

    [SerializeField] private SelectionTransition transition = SelectionTransition.ColorTint;

    public SelectionTransition Transition { get => transition; set => transition = value; }

    [SerializeField] private ColorBlock colors = ColorBlock.Default;

    public ColorBlock Colors { get => colors; set => colors = value; }

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool HasSelection { get; private set; }

    public RectTransform RectTransform => GameObject.RectTransform
        ?? throw new InvalidOperationException($"The {GetType().Name} on '{Name}' needs a rect transform; create its object with GameObject.CreateUI.");

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.Effective(GameObject).Interactable;

    public SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : HasSelection ? SelectionState.Selected
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        if (IsInteractable() && eventData.EventSystem is { } system)
            system.SetSelectedGameObject(GameObject);
        IsPointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        ApplyState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        ApplyState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        ApplyState();
    }

    public void Select() => EventSystem.Current?.SetSelectedGameObject(GameObject);

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
    }

    /// <summary>Re-applies the tint after something above changed whether the widget is interactable.</summary>
    internal void RefreshState() => ApplyState();

    protected void ApplyState()
    {
        if (Transition != SelectionTransition.ColorTint || TargetGraphic is null || !IsAlive)
            return;
        var colors = Colors;
        var tint = CurrentSelectionState switch
        {
            SelectionState.Highlighted => colors.Highlighted,
            SelectionState.Pressed => colors.Pressed,
            SelectionState.Selected => colors.Selected,
            SelectionState.Disabled => colors.Disabled,
            _ => colors.Normal,
        };
        // The graphic's own colour is the base the tint multiplies; a colour set by other code since the
        // last tint becomes the new base, so tints never compound.
        var graphic = TargetGraphic;
        if (graphic != tintedGraphic || graphic.Color != lastTint)
        {
            tintBase = graphic.Color;
            tintedGraphic = graphic;
        }
        lastTint = tintBase * (tint * colors.ColorMultiplier);
        graphic.Color = lastTint;
    }
}
