using System.Numerics;
using Showroom.Engine;

/// <summary>Moves the module's transform straight to the target, keeping the offset at which it was grabbed.</summary>
public struct MoveByPosition : IMoveTo
{
    public Vector3 startPosition;
    public Vector3 startMoveDelta;

    public MoveByPosition(Transform transform)
    {
        Transform = transform;
        startPosition = Vector3.Zero;
        startMoveDelta = Vector3.Zero;
    }

    public readonly Transform Transform { get; }

    public readonly Vector3 GetStartPos => startPosition;

    /// <summary>Remembers where the grab happened and its offset from the module's position.</summary>
    public void StartMoveTo(Vector3 position)
    {
        startPosition = position;
        startMoveDelta = position - Transform.Position;
    }

    public readonly void MoveTo(Vector3 position) => Transform.Position = position - startMoveDelta;
}
