using Showroom.Engine;

namespace AR.DevelopmentKit.Core;

/// <summary>A part of the cursor that turns to the surface under it.</summary>
public interface ISetAilment
{
    /// <summary>Turns to lie on the surface of the object <paramref name="target"/> (floor: facing the user; wall: in the wall).</summary>
    void SetAilmentType(AilmentTypes type, Transform target);
}
