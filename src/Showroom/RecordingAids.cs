using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

namespace Showroom;

/// <summary>
/// Aids for recording the app's own product media (tools/make-media.sh), never part of the shipped scenes:
/// a turntable that turns the machine about its vertical axis at a fixed speed in game time (with the main
/// camera aimed at its middle), and a clean
/// picture with every canvas switched off. Combined with --record-fps the pictures of a run make a smooth video.
/// </summary>
internal sealed class RecordingAids : EngineSystem
{
    private readonly float _degreesPerSecond;
    private readonly bool _hideUi;
    private readonly string _machineName;
    private SceneObject? _machine;
    private Quaternion _startRotation;
    private Vector3 _startPosition, _pivot;
    private double _startTime;
    private readonly List<Canvas> _canvases = new();

    public RecordingAids(float degreesPerSecond, bool hideUi, string machineName = "KorvelaDrumDuo")
    {
        _degreesPerSecond = degreesPerSecond;
        _hideUi = hideUi;
        _machineName = machineName;
    }

    public override int Order => 900;

    protected override void LateUpdate()
    {
        if (_degreesPerSecond != 0) Turn();
        if (_hideUi)
        {
            EngineObject.FindObjectsByType(_canvases);
            foreach (var c in _canvases) c.Enabled = false;
            _canvases.Clear();
        }
    }

    private void Turn()
    {
        if (_machine is null || !_machine)
        {
            _machine = SceneObject.Find(_machineName);
            if (_machine is null || !_machine) return;
            _startRotation = _machine.Transform.Rotation;
            _startPosition = _machine.Transform.Position;
            _startTime = Time.GameTime;
            // Turn about the middle of what is drawn, not the model's origin, so the machine stays in frame.
            var renderers = _machine.GetComponentsInChildren<Showroom.Engine.Rendering.Renderer>();
            _pivot = _startPosition;
            if (renderers.Length > 0)
            {
                var b = renderers[0].Bounds;
                foreach (var r in renderers) b.Encapsulate(r.Bounds);
                _pivot = new Vector3(b.Center.X, _startPosition.Y, b.Center.Z);
                // and keep it in the middle of the picture
                if (Showroom.Engine.Rendering.Camera.Main is { } cam && cam)
                {
                    cam.Transform.LookAt(new Vector3(b.Center.X, b.Center.Y, b.Center.Z));
                    cam.FieldOfView = 36f; // a little closer than the viewer: the machine fills the picture
                }
            }
        }
        float angle = (float)((Time.GameTime - _startTime) * _degreesPerSecond % 360.0);
        var turn = QuaternionUtil.Euler(0, angle, 0);
        _machine.Transform.SetPositionAndRotation(_pivot + Vector3.Transform(_startPosition - _pivot, turn), turn * _startRotation);
    }
}
