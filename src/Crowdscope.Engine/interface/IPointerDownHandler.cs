namespace Crowdscope.Engine;

/// <summary>A component that receives presses on its object's widgets (or its descendants' widgets).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
