namespace AR.DevelopmentKit.Core;

/// <summary>What the placement cursor shows.</summary>
public enum AnchorSpawnerVisualType
{
    None = 0,
    Room = 1,
    Object = 2,
}
