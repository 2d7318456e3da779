using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.CameraRig;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;

/// <summary>
/// Scales a label with the camera's zoom so it stays readable: in the 3D scene from the orbit camera's Y
/// axis or the dolly camera's sideways offset, in the AR scene from its distance to the device camera.
/// The scale follows smoothly on real time.
/// </summary>
public class ScaleUIWithCinematicDistance : Behaviour
{
    public float minScale = 1f;
    public float maxScale = 1f;
    [NotSerialized] public RectTransform? attachedRT;
    public FreeLookCamera? attachedCameraFL;
    public VirtualCamera? attachedCameraDolly;
    public bool useDolly;
    public float scaleLerpSpeed = 10f;
    public Transform? mainCameraT;
    public bool isARScene;
    public float arScale = 1f;
    [NotSerialized] public DollyTrackBody? trackedDolly;
    [NotSerialized] public DollyAdditionalVariables? additionalVar;
    private bool _missingReported;

    public void ChangeMinScale(float min) => minScale = min;
    public void ChangeMaxScale(float max) => maxScale = max;

    protected override void OnCreate() => attachedRT = Transform as RectTransform;

    protected override void OnStart()
    {
        var flow = SceneManagerLoadLevel.Instance;
        if (flow && flow!.activeScene == SceneManagerLoadLevel.LoadedSceneEnum.Scene_AR)
        {
            var main = Camera.Main;
            mainCameraT = main ? main!.Transform : null;
            isARScene = true;
        }
        if (useDolly && attachedCameraDolly)
        {
            trackedDolly = attachedCameraDolly!.Body;
            additionalVar = attachedCameraDolly.SceneObject.GetComponent<DollyAdditionalVariables>();
        }
    }

    protected override void OnUpdate()
    {
        if (useDolly) DoCalculationDolly(); else DoCalculation();
    }

    private void DoCalculation()
    {
        float s;
        if (isARScene) { if (!ArScale(out s)) return; }
        else
        {
            if (!attachedCameraFL) { ReportMissing("attachedCameraFL"); return; }
            s = MathUtil.Lerp(minScale, maxScale, attachedCameraFL!.YAxis.Value);
        }
        Apply(s);
    }

    /// <summary>
    /// The dolly's sideways offset across its whole range [minOffsetX, maxOffsetX] gives the whole scale
    /// range (the offset measured from the low end, so every offset the camera can take has its own scale).
    /// </summary>
    private void DoCalculationDolly()
    {
        float s;
        if (isARScene) { if (!ArScale(out s)) return; }
        else
        {
            if (!trackedDolly) { ReportMissing("attachedCameraDolly"); return; }
            float lo = additionalVar ? additionalVar!.minOffsetX : TouchManager.DefaultMinOffsetX;
            float hi = additionalVar ? additionalVar!.maxOffsetX : TouchManager.DefaultMaxOffsetX;
            float f = hi > lo ? (trackedDolly!.PathOffset.X - lo) / (hi - lo) : 0f;
            s = MathUtil.Lerp(minScale, maxScale, f);
        }
        Apply(s);
    }

    private bool ArScale(out float s)
    {
        s = 0f;
        if (!mainCameraT) return false;
        s = Vector3.Distance(mainCameraT!.Position, Transform.Position) * arScale;
        return true;
    }

    private void Apply(float s)
    {
        float k = MathUtil.Clamp01(Time.UnscaledDeltaTime * scaleLerpSpeed);
        var cur = Transform.LocalScale;
        var next = cur + k * (new Vector3(s) - cur);
        if (next != cur) Transform.LocalScale = next;
    }

    private void ReportMissing(string field)
    {
        if (_missingReported) return;
        _missingReported = true;
        Log.Error($"ScaleUIWithCinematicDistance on '{SceneObject.Path}': {field} is not set; the label keeps its size");
    }
}
