using System.Numerics;

namespace Showroom.Engine.CameraRig;

/// <summary>
/// A virtual camera placed by its body: with a <see cref="DollyTrackBody"/> on the same object it rides
/// that body's path, otherwise it stays where its object is. It aims at <see cref="LookAt"/> when one is
/// set, else it keeps its object's rotation.
/// </summary>
public sealed class VirtualCamera : VirtualCameraBase
{
    private DollyTrackBody? _body;
    private Quaternion _authoredRotation;
    private bool _rotationTaken;

    /// <summary>What the camera aims at; none keeps the rotation the object had when the camera was created.</summary>
    [Serialized] public Transform? LookAt { get; set; }
    /// <summary>Added to the aim point (world).</summary>
    [Serialized] public Vector3 LookAtOffset { get; set; }

    /// <summary>The dolly-track body on this camera's object, or null.</summary>
    public DollyTrackBody? Body
    {
        get
        {
            if (_body is null || _body.IsDestroyed) _body = SceneObject.GetComponent<DollyTrackBody>();
            return _body;
        }
    }

    protected internal override void OnCreate() => TakeRotation();

    private void TakeRotation()
    {
        if (_rotationTaken) return;
        _authoredRotation = Transform.Rotation;
        _rotationTaken = true;
    }

    protected override CameraState Compute(float deltaTime)
    {
        TakeRotation();
        var body = Body;
        var pos = body is not null ? body.ComputePosition() : Transform.Position;
        var state = new CameraState(pos, _authoredRotation, FramedFieldOfView);
        var look = LookAt;
        if (look is not null && !look.IsDestroyed)
        {
            var target = look.Position + LookAtOffset;
            state.Rotation = Aim(pos, target, state.Rotation);
            state.LookAt = target;
            state.HasLookAt = true;
        }
        return state;
    }
}
