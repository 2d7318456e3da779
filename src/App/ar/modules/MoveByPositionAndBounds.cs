using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;

/// <summary>
/// Jumps the module to the target only when a flat box of the module's footprint can slide there from
/// where it stands without meeting a collider of <see cref="LayerMask"/> (the plane layer): a module
/// slides over a floor but does not cross a wall plane.
/// </summary>
public class MoveByPositionAndBounds : IMoveTo
{
    /// <summary>Steps shorter than this (in world units) are ignored.</summary>
    public const float MinStep = 0.0001f;

    public Vector3 startPosition;
    public Vector3 startMoveDelta;

    public MoveByPositionAndBounds(Transform transform, Bounds bounds)
    {
        Transform = transform;
        Bounds = bounds;
        var cam = Camera.Main;
        MainCam = cam ? cam : null;
        startPosition = Vector3.Zero;
        startMoveDelta = Vector3.Zero;
    }

    public Transform Transform { get; }
    /// <summary>The module's world-space box; its x and z extents size the cast.</summary>
    public Bounds Bounds { get; set; }
    public Camera? MainCam { get; }
    public int LayerMask { get; set; }

    public Vector3 GetStartPos => startPosition;

    public void StartMoveTo(Vector3 position)
    {
        startPosition = position;
        startMoveDelta = Vector3.Zero;
    }

    public void MoveTo(Vector3 position) => BoxCast(position);

    private void BoxCast(Vector3 rawPosition)
    {
        var step = rawPosition - startPosition;
        float length = step.Length();
        if (length < MinStep) return;
        var halfExtents = new Vector3(Bounds.Extents.X, 0f, Bounds.Extents.Z);
        if (Physics.BoxCast(Transform.Position, halfExtents, step / length, out _, Transform.Rotation, length, LayerMask)) return;
        Transform.Position = rawPosition - startMoveDelta;
        startPosition = rawPosition;
    }
}
