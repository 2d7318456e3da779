using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>Makes a row of a list answer the pointer: hover in, hover out and click, handed to code.</summary>
public class PartRow : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public Action? Entered, Exited, Clicked;

    public void OnPointerEnter(PointerEventData eventData) => Entered?.Invoke();
    public void OnPointerExit(PointerEventData eventData) => Exited?.Invoke();
    public void OnPointerClick(PointerEventData eventData) => Clicked?.Invoke();
}
