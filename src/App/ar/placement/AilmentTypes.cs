namespace AR.DevelopmentKit.Core;

/// <summary>Alignment of the surface under the cursor.</summary>
public enum AilmentTypes
{
    Horizontal = 0,
    Vertical = 1,
}
