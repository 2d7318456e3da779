using Showroom.Engine;

/// <summary>Kept for scene data that names it; it has no behaviour of its own.</summary>
public class EnableDisbaleTrackingWhenViewInAR : Behaviour
{
}
