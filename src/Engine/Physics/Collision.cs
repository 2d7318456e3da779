namespace Showroom.Engine.Physics;

/// <summary>A contact between two colliders, handed to collision handlers. (The physics layer fills this in.)</summary>
public partial class Collision
{
}
