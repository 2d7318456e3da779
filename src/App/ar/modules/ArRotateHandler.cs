using System.Numerics;
using AR.DevelopmentKit.Core;
using Showroom.Engine;

/// <summary>
/// Turns a two-finger twist into a rotation of the placed model (the selected module, else slot 0) about world up: the
/// model turns by minus the twist angle, so a counter-clockwise twist on the screen turns it
/// counter-clockwise seen from above. Reads the touch list directly; hands nothing on.
/// </summary>
public struct ArRotateHandler : IInputReceiver, IPostUpdate
{
    private HandlerOutputData outputData;
    public KeyCode editorPinchKey;
    public bool Enabled { get; set; }
    private PinchInteractionData pinchInteractionData;

    public ArRotateHandler()
    {
        outputData = new HandlerOutputData { handlerDataList = new List<IHandlerData>() };
        editorPinchKey = KeyCode.P;
        Enabled = true;
        pinchInteractionData = default;
    }

    /// <summary>Memory of the last multi-touch frame.</summary>
    public struct PinchInteractionData
    {
        public bool blockCompleteAfterPinch;
        public float delayInteractionAfterPinch;
        public float minimalWaitFrameAfterInput;
        public float lastDetectedPinchTime;
        public int lastDetectedFrame;
        public bool changed;

        public PinchInteractionData(bool blockComplete, float waitTime, float waitForFrames)
        {
            blockCompleteAfterPinch = blockComplete;
            delayInteractionAfterPinch = waitTime;
            minimalWaitFrameAfterInput = waitForFrames;
            lastDetectedFrame = -1;
            changed = false;
            lastDetectedPinchTime = -waitTime;
        }

        public void DetectPinch()
        {
            lastDetectedPinchTime = Time.RealtimeSinceStartup;
            lastDetectedFrame = Time.FrameCount;
            changed = true;
        }

        /// <summary>Whether input after a pinch is still held back (fully, or until the wait time and frames passed).</summary>
        public bool IsBlockedAfterPinch()
        {
            if (changed)
            {
                if (blockCompleteAfterPinch) return true;
                if (Time.RealtimeSinceStartup - lastDetectedPinchTime > delayInteractionAfterPinch
                    && Time.FrameCount - lastDetectedFrame > minimalWaitFrameAfterInput) changed = false;
            }
            return changed;
        }

        public void ReleasePinch() => changed = false;
    }

    /// <summary>The pinch memory (read-only view for diagnostics and tests).</summary>
    public readonly PinchInteractionData Pinches => pinchInteractionData;

    public bool HandleInput(IInputHandler inputHandler, out HandlerOutputData handlerDataList)
    {
        var touches = Input.Touches;
        if (touches.Count > 1)
        {
            pinchInteractionData.DetectPinch();
            Pinch(touches);
        }
        handlerDataList = outputData;
        return true;
    }

    public readonly void PostUpdate() { }

    private readonly void Pinch(IReadOnlyList<Touch> touches)
    {
        var t0 = touches[0];
        var t1 = touches[1];
        float angle;
        if (t1.Phase == TouchPhase.Moved && t0.Phase == TouchPhase.Moved) angle = ReturnAngleFromTouch(t1, t0, true);
        else if (t1.Phase == TouchPhase.Moved && t0.Phase == TouchPhase.Stationary) angle = ReturnAngleFromTouch(t1, t0, false);
        else if (t1.Phase != TouchPhase.Moved && t0.Phase == TouchPhase.Moved && t1.Phase == TouchPhase.Stationary) angle = ReturnAngleFromTouch(t0, t1, false);
        else return;
        RotateSpawnedModel(angle);
    }

    /// <summary>Signed angle in degrees (counter-clockwise positive, y up) by which the line between the fingers turned this frame.</summary>
    internal static float ReturnAngleFromTouch(Touch moved, Touch stationary, bool bothMoved)
    {
        var prevMoved = moved.Position - moved.DeltaPosition;
        var prevOther = bothMoved ? stationary.Position - stationary.DeltaPosition : stationary.Position;
        var from = prevMoved - prevOther;
        var to = moved.Position - stationary.Position;
        return VectorUtil.SignedAngle(from, to);
    }

    /// <summary>
    /// Turns the placed module the user picked last (the one being dragged or last touched). Without one,
    /// module slot 0, but only while slot 0 is the next to place or every slot is placed: with several
    /// modules, turning only slot 0 once all are placed would leave a placed module that cannot be turned.
    /// </summary>
    private static void RotateSpawnedModel(float angle)
    {
        var data = ArModuleSelection.SelectedModule;
        if (data is null)
        {
            if (VisualModelHolder.GetSpawnedIndex >= 1) return;
            data = VisualModelHolder.GetCurrentSpawnData;
        }
        if (data is null || !data.ModuleTransform) return;
        RotateObject(angle, data.ModuleTransform);
    }

    internal static void RotateObject(float angle, Transform transform) => transform.Rotate(Vector3.UnitY, -angle, Space.World);

    /// <summary>Whether a pinch was seen and not yet released.</summary>
    public readonly bool HasDetectedPinch() => pinchInteractionData.changed;

    /// <summary>Holds the pinch flag while the desk key is down.</summary>
    public void EditorPinch(bool overrideVar)
    {
        if (overrideVar || Input.GetKey(editorPinchKey)) pinchInteractionData.changed = true;
    }
}
