namespace Platform.UI;

/// <summary>Receives the pointer-click notification for its object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
