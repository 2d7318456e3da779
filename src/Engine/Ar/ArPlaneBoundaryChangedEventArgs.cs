namespace Showroom.Engine.Ar;

/// <summary>Passed to <see cref="ArPlane.BoundaryChanged"/>.</summary>
public readonly record struct ArPlaneBoundaryChangedEventArgs(ArPlane Plane);
