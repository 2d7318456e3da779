/*
 * Lets a component be told when a pointer drag ends.
 */
namespace Showroom.Engine.Ui;

public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData eventData); }
