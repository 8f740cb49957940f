namespace Crowdscope.Engine;

/// <summary>A component that receives a click: a press and a release both on its object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
