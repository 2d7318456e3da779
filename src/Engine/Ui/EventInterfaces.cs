namespace Showroom.Engine.Ui;

/// <summary>Marker of components that take pointer events; the event system looks for these from the hit element upwards.</summary>
public interface IEventHandler { }
public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData eventData); }
/// <summary>Receives the press before a drag starts (lets scroll views stop their motion).</summary>
public interface IInitializePotentialDragHandler : IEventHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData eventData); }
