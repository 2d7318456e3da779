namespace Showroom.Engine.Ui;

/// <summary>Marker of components that take pointer events; the event system looks for these from the hit element upwards.</summary>
public interface IEventHandler { }
