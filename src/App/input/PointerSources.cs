using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Whether a pointer is over the UI, through the event system captured at construction. The state is
/// shared by all users: the last construction wins.
/// </summary>
public struct PointerOverUiHandler
{
    private static EventSystem? _eventSystem;
    private static bool _eventSystemIsNotNull;

    public PointerOverUiHandler(EventSystem? eventSystem)
    {
        _eventSystem = eventSystem;
        _eventSystemIsNotNull = eventSystem is not null && eventSystem;
    }

    /// <summary>False without an event system; else whether the pointer with that finger id is over a UI element.</summary>
    public static bool IsPointerOverUi(int fingerId)
    {
        // An event system destroyed since construction counts as none.
        if (!_eventSystemIsNotNull || _eventSystem is null || !_eventSystem) return false;
        return _eventSystem.IsPointerOverUi(fingerId);
    }

    /// <summary>The same for the mouse pointer.</summary>
    public static bool IsPointerOverUi()
    {
        if (!_eventSystemIsNotNull || _eventSystem is null || !_eventSystem) return false;
        return _eventSystem.IsPointerOverUi();
    }

    internal static void ResetForTests() { _eventSystem = null; _eventSystemIsNotNull = false; }
}

/// <summary>The primary mouse button and the mouse position (on touch devices the first touch is the mouse too).</summary>
public class MouseInputHandler : IInputHandler
{
    protected Touch firstTouch;
    protected bool receiveTouchInput;
    public bool FrameDown { get; private set; }
    public bool Pressed { get; private set; }
    public bool FrameUp { get; private set; }
    protected Vector3 lastPosition;
    public Vector3 Position { get; private set; }
    public Vector3 DeltaPosition { get; private set; }
    protected bool checkedThisFrame;
    protected bool hasPointerStartedOverUi;

    public MouseInputHandler() { lastPosition = Input.MousePosition; }

    public void GetInputs()
    {
        FrameDown = Input.GetMouseButtonDown(0);
        Pressed = Input.GetMouseButton(0);
        FrameUp = Input.GetMouseButtonUp(0);
        Position = Input.MousePosition;
        DeltaPosition = Position - lastPosition;
        lastPosition = Position;
        receiveTouchInput = Input.TouchCount > 0;
        if (receiveTouchInput) firstTouch = Input.GetTouch(0);
        else hasPointerStartedOverUi = false;
        checkedThisFrame = false;
    }

    /// <summary>Over-UI state at the first query of the frame; a real mouse (no touch down) is never reported over UI.</summary>
    public bool HasPointerStartedOverUi
    {
        get
        {
            if (!checkedThisFrame)
            {
                if (receiveTouchInput) hasPointerStartedOverUi = PointerOverUiHandler.IsPointerOverUi(firstTouch.FingerId);
                checkedThisFrame = true;
            }
            return hasPointerStartedOverUi;
        }
    }
}

/// <summary>The first touch: Began is the down frame, Ended the up frame (Pressed is true in both).</summary>
public class TouchInputHandler : IInputHandler
{
    protected Touch firstTouch;
    protected bool receiveInput;
    public bool FrameDown { get; private set; }
    public bool Pressed { get; private set; }
    public bool FrameUp { get; private set; }
    public Vector3 Position { get; private set; }
    public Vector3 DeltaPosition { get; private set; }
    protected bool checkedThisFrame;
    protected bool hasPointerStartedOverUi;

    public void GetInputs()
    {
        receiveInput = Input.TouchCount > 0;
        if (receiveInput)
        {
            firstTouch = Input.GetTouch(0);
            Pressed = true;
            FrameDown = firstTouch.Phase == TouchPhase.Began;
            FrameUp = firstTouch.Phase == TouchPhase.Ended;
            Position = new Vector3(firstTouch.Position, 0f);
            DeltaPosition = new Vector3(firstTouch.DeltaPosition, 0f);
        }
        else
        {
            Pressed = FrameDown = FrameUp = false;
        }
        checkedThisFrame = false;
    }

    /// <summary>Over-UI state of the last seen finger at the first query of the frame (also when no finger is down now).</summary>
    public bool HasPointerStartedOverUi
    {
        get
        {
            if (!checkedThisFrame)
            {
                hasPointerStartedOverUi = PointerOverUiHandler.IsPointerOverUi(firstTouch.FingerId);
                checkedThisFrame = true;
            }
            return hasPointerStartedOverUi;
        }
    }
}
