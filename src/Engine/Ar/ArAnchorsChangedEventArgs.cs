namespace Showroom.Engine.Ar;

/// <summary>Passed to <see cref="ArAnchorManager.AnchorsChanged"/>; the lists are reused, read them inside the handler.</summary>
public readonly record struct ArAnchorsChangedEventArgs(List<ArAnchor> Added, List<ArAnchor> Updated, List<ArAnchor> Removed);
