namespace Platform.UI;

/// <summary>Receives the pointer-down notification for its object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
