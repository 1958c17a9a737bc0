/*
 * Holds one boolean that clicks, submits and code change through Set, which consults the group,
 * updates the graphic and then raises the event. Membership follows the enabled state: OnEnable
 * registers with the group and OnDisable unregisters, so a disabled toggle no longer takes part in
 * its exclusion.
 */
namespace Runtime.UI;

/// <summary>An on/off switch: a click flips it (unless its group forbids switching the last one off); the check graphic shows while on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] private bool isOn;
    [SerializeField] private ToggleGroup? group;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The graphic shown while on (a check mark).</summary>
    [SerializeField] private Graphic? graphic;

    public Graphic? Graphic { get => graphic; set => graphic = value; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            // The old group is left first; an inactive toggle joins the new one later, in
            // OnEnable.
            group?.Unregister(this);
            group = value;
            if (group is not null && IsActiveAndEnabled)
            {
                group.Register(this);
                if (isOn)
                    group.NotifyToggleOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
            Flip();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Flip();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        if (isOn)
            group?.NotifyToggleOn(this);
        ShowGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }

    private void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        IsOn = !isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
            return;
        // An active group without switch-off refuses to let its last lit toggle go off, for code
        // assignments as well as clicks.
        if (!value && group is { AllowSwitchOff: false } g && g.IsActiveAndEnabled && g.OnlyOn(this))
            return;
        // Stored before the group is told, so siblings' listeners already see this toggle on.
        // Clicking B while A is on raises A's false, then B's true.
        isOn = value;
        if (isOn && group is not null && IsActiveAndEnabled)
            group.NotifyToggleOn(this, notify);
        ShowGraphic();
        if (notify)
            OnValueChanged.Invoke(isOn);
    }

    private void ShowGraphic()
    {
        if (Graphic is not null)
            Graphic.Enabled = isOn;
    }
}
