namespace Platform.UI;

/// <summary>Receives the pointer-exit notification for its object.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
