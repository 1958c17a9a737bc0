using Runtime.Scenes;

namespace Runtime.UI;

/// <summary>Runs its click event on a click (or submit) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] private UIEvent onClick = new();

    /// <summary>The click event; content binds its calls as "onClick".</summary>
    public UIEvent OnClick => onClick;

    // The last click (main thread): a window shown in the frames right after it was opened by it, for the log.
    private static string? lastPress;
    private static int lastPressFrame;

    /// <summary>
    /// The name of the button clicked in this frame or the <paramref name="frames"/> before it (what it asked for
    /// may run a frame later, through an event), or null; taken, so it names one window only.
    /// </summary>
    public static string? TakeRecentPress(Engine engine, int frames = 2)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (lastPress is null || engine.Time.FrameCount - lastPressFrame > frames)
            return null;
        var name = lastPress;
        lastPress = null;
        return name;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
            return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        lastPress = GameObject.Name;
        lastPressFrame = GameObject.Engine.Time.FrameCount;
        OnClick.Invoke();
    }
}
