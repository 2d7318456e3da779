namespace Showroom.Engine.Physics;

/// <summary>Base of all colliders. (The physics layer fills this in.)</summary>
public abstract partial class Collider : Behaviour
{
}
