namespace Showroom.Engine.Ui;

/// <summary>Receives the press before a drag starts (lets scroll views stop their motion).</summary>
public interface IInitializePotentialDragHandler : IEventHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
