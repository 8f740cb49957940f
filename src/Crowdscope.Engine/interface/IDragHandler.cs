namespace Crowdscope.Engine;

/// <summary>A drag receiver: gets every movement of a press that began on its object, even outside it.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
