namespace Crowdscope.Engine;

/// <summary>A component that receives the release of a press that began on its object, wherever the pointer is by then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
