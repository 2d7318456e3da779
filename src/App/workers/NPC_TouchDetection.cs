using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;

/// <summary>
/// Finds the worker under a tap: a ray from the main camera through the pointer, against the "Workers"
/// layer only, reaches the <see cref="NPC_Touchdown"/> of the collider it hits. With the mouse a tap is a
/// press and release that moved no farther than <see cref="tapSlop"/> pixels (a longer move drags the
/// camera); a touch screen's first finger counts in every frame its phase is <see cref="touchPhase"/>
/// (for the Ended phase, again only when it did not move farther than the slop).
/// </summary>
public class NPC_TouchDetection : Behaviour
{
    public Vector3 touchPosWorld;
    public Ray cursorRay;
    public Ray touchRay;
    public LayerMask ignoreUIMask;
    public RaycastHit hitInformation;
    private Camera? _camera;
    public TouchPhase touchPhase = TouchPhase.Ended;
    /// <summary>Pixels a press may move and still count as a tap.</summary>
    public float tapSlop = 10f;

    /// <summary>The longest ray, in metres.</summary>
    public const float MaxDistance = 5000f;
    /// <summary>The layer workers' colliders are on.</summary>
    public const string WorkersLayer = "Workers";

    private bool _mousePressed;
    private Vector2 _mousePressAt;
    private float _mouseTravel;
    private Vector2 _touchStart;
    private float _touchTravel;
    private bool _touchOnUi;

    protected override void OnStart()
    {
        _camera = Camera.Main;
        if (!_camera) Log.Warning("Unable to find main Camera");
        int layer = LayerMask.NameToLayer(WorkersLayer);
        if (layer < 0) Log.Warning($"NPC_TouchDetection on '{SceneObject.Path}': no layer is named \"{WorkersLayer}\" (assets/layers.json); taps reach no worker");
        ignoreUIMask = layer >= 0 ? LayerMask.FromLayer(layer) : LayerMask.Nothing;
    }

    protected override void OnUpdate()
    {
        var mouse = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        // A press that lands on the UI belongs to the UI (a button over a worker must not also make it react).
        if (Input.GetMouseButtonDown(0)) { _mousePressed = !PointerOnUi(-1); _mousePressAt = mouse; _mouseTravel = 0f; }
        if (_mousePressed) _mouseTravel = MathF.Max(_mouseTravel, Vector2.Distance(mouse, _mousePressAt));
        if (Input.GetMouseButtonUp(0) && _mousePressed)
        {
            _mousePressed = false;
            if (_mouseTravel <= tapSlop && CastFrom(mouse, out var ray)) cursorRay = ray;
        }

        // touches made from the mouse are the mouse itself, handled above
        if (Input.TouchesFromMouse || Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) { _touchStart = touch.Position; _touchTravel = 0f; _touchOnUi = PointerOnUi(touch.FingerId); }
        _touchTravel = MathF.Max(_touchTravel, Vector2.Distance(touch.Position, _touchStart));
        if (touch.Phase != touchPhase || _touchOnUi) return;
        if (touchPhase == TouchPhase.Ended && _touchTravel > tapSlop) return;
        if (CastFrom(touch.Position, out var tray)) touchRay = tray;
    }

    private static bool PointerOnUi(int pointerId)
    {
        var es = EventSystem.Current;
        return es && es!.IsPointerOverUi(pointerId);
    }

    private bool CastFrom(Vector2 screen, out Ray ray)
    {
        ray = default;
        var main = Camera.Main; // the main camera of this moment (a camera may come or change after the start)
        if (main) _camera = main;
        if (!_camera) return false; // none at all: nothing to aim with
        ray = _camera!.ScreenPointToRay(screen);
        if (!Physics.Raycast(ray, out hitInformation, MaxDistance, ignoreUIMask, QueryTriggerInteraction.Collide)) return true;
        touchPosWorld = hitInformation.Point;
        var hit = hitInformation.SceneObject;
        var target = hit ? hit!.GetComponent<NPC_Touchdown>() : null;
        if (target) target!.TouchDown();
        return true;
    }
}
