namespace Platform.UI;

/// <summary>Receives the pointer-up notification for its object.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
