using System.Numerics;

namespace Showroom.Engine.Ar;

public sealed partial class ArSystem
{
    private Pose _devicePose = Pose.Identity, _prevDevicePose = Pose.Identity;
    private float _yaw, _pitch;
    private float _speed, _turnRate;
    private ArCameraPath? _path;
    private float _pathTime;
    private bool _pathLoaded;

    /// <summary>Where the physical device is and where its camera looks (world space). The camera image is drawn from here.</summary>
    public Pose DevicePose => _devicePose;

    /// <summary>
    /// The camera pose the AR framework reports (written to the AR camera). It follows the device while
    /// tracking; after tracking was lost it stays at the last tracked pose until the device relocalizes.
    /// </summary>
    public Pose TrackedCameraPose { get; private set; } = Pose.Identity;

    /// <summary>The room lights are dimmed (key L, a path key, or set here).</summary>
    public bool LightDimmed { get; set; }

    /// <summary>Room light times dimming, 0..1: the brightness of the camera image.</summary>
    public float EffectiveLight => (_room?.LightLevel ?? 1f) * (LightDimmed ? DimFactor : 1f);

    /// <summary>Colour of the room's light, as the light estimate of the camera frames reports it.</summary>
    public Color LightColor => _room?.LightColor ?? SimulatedRoom.DefaultLightColor;

    /// <summary>Smoothed device speed (m/s) and turn rate (degrees/s), as tracking judges motion.</summary>
    public float DeviceSpeed => _speed;
    public float DeviceTurnRate => _turnRate;

    /// <summary>The scripted path being played, or null while the user moves the device.</summary>
    public ArCameraPath? Path => _path;

    /// <summary>Moves the device at once (no motion is felt), e.g. to start a test at a known place.</summary>
    public void SetDevicePose(Pose pose)
    {
        _devicePose = _prevDevicePose = new Pose(pose.Position, Quaternion.Normalize(pose.Rotation));
        var e = QuaternionUtil.ToEuler(pose.Rotation);
        _pitch = e.X > 180f ? e.X - 360f : e.X;
        _yaw = e.Y;
        _speed = _turnRate = 0f;
        if (!_everTracked || SessionState == ArSessionState.SessionTracking) TrackedCameraPose = _devicePose;
    }

    /// <summary>Moves the device at once to a position, looking along yaw and pitch (degrees; positive pitch looks down).</summary>
    public void SetDevicePose(Vector3 position, float yaw, float pitch) => SetDevicePose(ArCameraPath.ToPose(position, yaw, pitch));

    /// <summary>Plays a scripted path from its start (user control is off until <see cref="StopPath"/>).</summary>
    public void PlayPath(ArCameraPath path)
    {
        _path = path;
        _pathLoaded = true;
        _pathTime = 0f;
        SetDevicePose(path.Evaluate(0f, out var dim));
        if (dim is bool d) LightDimmed = d;
    }

    public void StopPath() { _path = null; _pathLoaded = true; }

    private void EnsurePath()
    {
        if (_pathLoaded) return;
        _pathLoaded = true;
        if (string.IsNullOrEmpty(_options.PathFile)) return;
        var p = ArCameraPath.Load(_options.PathFile);
        if (p is not null) PlayPath(p);
        else Log.Warning($"AR path: '{_options.PathFile}' could not be used; the device is moved by the user");
    }

    private void UpdateDevice(float dt)
    {
        if (Input.GetKeyDown(KeyCode.L)) LightDimmed = !LightDimmed;
        _prevDevicePose = _devicePose;
        if (_path is not null)
        {
            _pathTime += dt;
            _devicePose = _path.Evaluate(_pathTime, out var dim);
            if (dim is bool d) LightDimmed = d;
        }
        else if (dt > 0f)
        {
            MoveByUser(dt);
        }
        if (dt > 0f) MeasureMotion(dt);
    }

    private void MoveByUser(float dt)
    {
        float look = KeyLookSpeed * dt;
        if (Input.GetKey(KeyCode.LeftArrow)) _yaw -= look;
        if (Input.GetKey(KeyCode.RightArrow)) _yaw += look;
        if (Input.GetKey(KeyCode.UpArrow)) _pitch -= look;
        if (Input.GetKey(KeyCode.DownArrow)) _pitch += look;
        // Middle-button drag looks around; the right button is the second finger of a twist.
        if (Input.GetMouseButton(2))
        {
            var d = Input.MouseDelta * MouseLookSensitivity;
            float cap = MaxMouseLookSpeed * dt;
            // Mouse y grows upwards: dragging up looks up (negative pitch).
            _yaw += Math.Clamp(d.X, -cap, cap);
            _pitch -= Math.Clamp(d.Y, -cap, cap);
        }
        _pitch = Math.Clamp(_pitch, -85f, 85f);
        _yaw = MathUtil.Repeat(_yaw, 360f);

        var flatRot = QuaternionUtil.Euler(0f, _yaw, 0f);
        var fwd = Vector3.Transform(Vector3.UnitZ, flatRot);
        var right = Vector3.Transform(Vector3.UnitX, flatRot);
        var move = Vector3.Zero;
        if (Input.GetKey(KeyCode.W)) move += fwd;
        if (Input.GetKey(KeyCode.S)) move -= fwd;
        if (Input.GetKey(KeyCode.D)) move += right;
        if (Input.GetKey(KeyCode.A)) move -= right;
        if (Input.GetKey(KeyCode.E)) move += Vector3.UnitY;
        if (Input.GetKey(KeyCode.Q)) move -= Vector3.UnitY;
        var pos = _devicePose.Position;
        if (move.LengthSquared() > 0f)
        {
            float speed = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift) ? FastMoveSpeed : MoveSpeed;
            pos += Vector3.Normalize(move) * speed * dt;
        }
        if (_room is not null)
        {
            // The user stays inside the room, at a height a hand can hold a phone.
            var half = _room.FloorSize * 0.5f - new Vector2(0.15f);
            pos = new Vector3(Math.Clamp(pos.X, -half.X, half.X), Math.Clamp(pos.Y, 0.15f, _room.WallHeight - 0.15f), Math.Clamp(pos.Z, -half.Y, half.Y));
        }
        _devicePose = ArCameraPath.ToPose(pos, _yaw, _pitch);
    }

    private void MeasureMotion(float dt)
    {
        float lin = Vector3.Distance(_devicePose.Position, _prevDevicePose.Position) / dt;
        float ang = QuaternionUtil.Angle(_prevDevicePose.Rotation, _devicePose.Rotation) / dt;
        float a = 1f - MathF.Exp(-dt / 0.1f);
        _speed += (lin - _speed) * a;
        _turnRate += (ang - _turnRate) * a;
    }
}
