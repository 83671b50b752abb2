/*
 * Keeps the pointer notifications that reach its scene object as short words in one list. Each
 * handler appends its own word, so Seen gives both the kinds and their order, and repeated
 * notifications stay as repeated entries.
 */
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Writes down every pointer notification its object receives.</summary>
internal sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public List<string> Seen { get; } = [];

    public void OnPointerDown(PointerEventData eventData) => Seen.Add("down");

    public void OnPointerUp(PointerEventData eventData) => Seen.Add("up");

    public void OnPointerEnter(PointerEventData eventData) => Seen.Add("enter");

    public void OnPointerExit(PointerEventData eventData) => Seen.Add("exit");

    public void OnPointerClick(PointerEventData eventData) => Seen.Add("click");
}
