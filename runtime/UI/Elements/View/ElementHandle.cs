namespace Runtime.UI.Elements;

/// <summary>
/// What the canvas sees of an element: a graphic that draws nothing but is hit over the element's box, and the
/// handler that turns the canvas event system's press, release and click into the element's events. It takes no
/// drag or scroll events, so those reach the scroll views and sliders above it.
/// </summary>
internal sealed class ElementHandle : Graphic, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    internal VisualElement? Element { get; set; }

    public override void PopulateMesh(UIMesh mesh) { }

    public void OnPointerDown(PointerEventData eventData) => Send<PointerDownEvent>(eventData);

    public void OnPointerUp(PointerEventData eventData) => Send<PointerUpEvent>(eventData);

    public void OnPointerClick(PointerEventData eventData) => Send<ClickEvent>(eventData);

    private void Send<T>(PointerEventData data) where T : PointerEventBase, new()
    {
        if (Element is not { panel: { } panel } element)
            return;
        var evt = new T { screenPosition = data.Position, position = panel.ScreenToPanel(data.Position), button = (int)data.Button };
        element.SendEvent(evt);
    }
}
