namespace Platform.UI;

/// <summary>Receives the pointer-enter notification for its object.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
