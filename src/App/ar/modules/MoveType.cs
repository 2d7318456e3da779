/// <summary>How a module is moved (see <see cref="ArModuleData"/>).</summary>
public enum MoveType
{
    /// <summary>Move the transform directly.</summary>
    MovePosition = 0,
    /// <summary>Push a rigid body.</summary>
    MoveByForce = 1,
    /// <summary>Move the transform, kept from crossing planes.</summary>
    MoveByPositionsAndBounds = 2,
}
