using System.Numerics;

/// <summary>Moves a module: <see cref="StartMoveTo"/> once when a move begins, then <see cref="MoveTo"/> with each new target (world space).</summary>
public interface IMoveTo
{
    Vector3 GetStartPos { get; }
    void StartMoveTo(Vector3 position);
    void MoveTo(Vector3 position);
}
