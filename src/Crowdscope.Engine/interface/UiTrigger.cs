namespace Crowdscope.Engine;

/// <summary>
/// Event triggers of an interface element: calls and handlers for the press, the release and
/// each drag movement of a gesture that begins on the element (or on a widget under it). It takes
/// all three kinds of event, so a trigger on a child keeps them from its parents.
/// </summary>
public sealed class UiTrigger : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public UiPointerEvent PointerDown { get; set; } = new();

    public UiPointerEvent PointerUp { get; set; } = new();

    public UiPointerEvent Drag { get; set; } = new();

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => PointerDown?.Invoke(eventData, GameObject.Scene?.Loop);

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => PointerUp?.Invoke(eventData, GameObject.Scene?.Loop);

    void IDragHandler.OnDrag(PointerEventData eventData) => Drag?.Invoke(eventData, GameObject.Scene?.Loop);
}
