using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.CameraRig;

/// <summary>
/// The one component that knows the current view of the viewer. Every view change goes through
/// <see cref="ChangeView"/>, in this order: the material exchange, the listeners of
/// <see cref="ViewChangedAction"/>, the view's camera made live, its orbit limits handed to the touch
/// control, the highlighted and hidden parts, and last the view's callback list (which shows its UI).
/// In the AR scene only the materials and the callbacks take part.
/// </summary>
public partial class ViewManager : Singleton<ViewManager>
{
    /// <summary>The views. Values 7 to 11 are the overlay range; 0 and 7 to 13 have no camera of their own.</summary>
    public enum ViewStatus
    {
        None = 0, Main = 1, Flexibility = 2, Efficiency = 3, Reliability = 4, MaintenanceFree = 5, Innovation = 6,
        OverlayFlexibility = 7, OverlayEfficiency = 8, OverlayInnovation = 9, OverlayMaintFree = 10, OverlayReliability = 11,
        Info_Overlay = 12, AR_Info_Overlay = 13, KorvelaDrumDuo = 14,
    }

    /// <summary>The axis values of a free-look camera: x the heading (X axis), y the height (Y axis).</summary>
    public class StartValuesCamera
    {
        public Vector2 AxisControl;
    }

    /// <summary>Called with the new view on every change, before <see cref="currentView"/> changes; handlers run in the order added.</summary>
    public Action<ViewStatus>? ViewChangedAction;

    public TouchManager? touchManagerinScene;
    public MaterialManager? materialManager;
    public MaterialManagerChange? materialManagerChange;
    public ViewStatus currentView;
    public ViewStatus startView = ViewStatus.Main;

    public CallbackList MainView = new();
    public CallbackList FlexibilityView = new();
    public CallbackList EfficiencyView = new();
    public CallbackList ReliabilityView = new();
    public CallbackList MaintenanceFreeView = new();
    public CallbackList InnovationView = new();
    public CallbackList KorvelaDrumDuoView = new();

    /// <summary>The MaintenanceFree view flies in on <see cref="MaintenanceFreeFreePath"/> instead of showing its orbit camera at once.</summary>
    public bool usePath;

    public FreeLookCamera? mainFreeLook;
    public StartValuesCamera? startValueCam_Main;
    public VirtualCamera? FlexibilityVirtualCam;
    public StartValuesCamera? startValueCam_Flexibility;
    public FreeLookCamera? EfficiencyFreeLook;
    public StartValuesCamera? startValueCam_Efficiency;
    public FreeLookCamera? ReliabilityFreeLook;
    public StartValuesCamera? startValueCam_Reliability;
    public FreeLookCamera? MaintenanceFreeFreeLook;
    public StartValuesCamera? startValueCam_MaintenanceFree;
    public FreeLookCamera? InnovationFreeLook;
    public StartValuesCamera? startValueCam_Innovation;
    public FreeLookCamera? KorvelaDrumDuoFreeLook;
    public StartValuesCamera? startValueCam_KorvelaDrumDuo;
    public VirtualCamera? MaintenanceFreeFreePath;

    [NotSerialized] public VirtualCameraBase? currentCamera;
    [NotSerialized] public VirtualCamera? currentVirtualCamera;
    public ViewStatus previewView;

    internal const string NoTouchManagerMessage = "Set Touch Manager in ViewManager.cs";
    internal const string NoSceneMessage = "SceneManger has no 3D or AR Scene set !";

    /// <summary>The camera of the current view (what the touch control moves).</summary>
    public VirtualCameraBase? GetCurrentCamera => currentCamera;

    protected override void OnStart()
    {
        currentView = startView;
        if (In3D())
        {
            if (!touchManagerinScene) Log.Error(NoTouchManagerMessage);
            currentCamera = mainFreeLook;
            startValueCam_Main = SetStartValuesCamera(mainFreeLook);
            startValueCam_Efficiency = SetStartValuesCamera(EfficiencyFreeLook);
            startValueCam_Reliability = SetStartValuesCamera(ReliabilityFreeLook);
            startValueCam_MaintenanceFree = SetStartValuesCamera(MaintenanceFreeFreeLook);
            startValueCam_Innovation = SetStartValuesCamera(InnovationFreeLook);
            if (KorvelaDrumDuoFreeLook) startValueCam_KorvelaDrumDuo = SetStartValuesCamera(KorvelaDrumDuoFreeLook);
        }
        ChangeView(startView);
    }

    /// <summary>
    /// Goes to the view with this name, spelled exactly as in <see cref="ViewStatus"/>, or back with "Reset":
    /// to the view shown before (to Main from the AR information overlay), which also ends a pause.
    /// Any other text is reported and changes nothing.
    /// </summary>
    public void ChangeViewTo(string viewStatusName)
    {
        if (viewStatusName == "Reset")
        {
            var back = previewView;
            if (back == ViewStatus.AR_Info_Overlay) { previewView = ViewStatus.Main; back = ViewStatus.Main; }
            ChangeView(back);
            Time.TimeScale = 1f;
            return;
        }
        if (!TryParseView(viewStatusName, out var status))
        {
            Log.Error($"ViewManager: '{viewStatusName}' is not a view name (expected Reset or one of {string.Join(", ", Enum.GetNames<ViewStatus>())})");
            return;
        }
        ChangeView(status);
    }

    /// <summary>Exact names only: numbers, lists, other cases and surrounding spaces are not view names.</summary>
    public static bool TryParseView(string? name, out ViewStatus status)
    {
        status = ViewStatus.None;
        if (string.IsNullOrEmpty(name)) return false;
        foreach (var v in Enum.GetValues<ViewStatus>())
            if (v.ToString() == name) { status = v; return true; }
        return false;
    }

    /// <summary>The one road of every view change (see the class summary for the order).</summary>
    private void ChangeView(ViewStatus newViewStatus)
    {
        if (materialManagerChange) materialManagerChange!.ChangeView(newViewStatus);
        ViewChangedAction?.Invoke(newViewStatus);
        var flow = SceneManagerLoadLevel.Instance;
        if (!flow || flow!.activeScene == SceneManagerLoadLevel.LoadedSceneEnum.Scene_3D) SwitchCase_3D(newViewStatus);
        else if (flow.activeScene == SceneManagerLoadLevel.LoadedSceneEnum.Scene_AR) SwitchCase_AR(newViewStatus);
        else Log.Error(NoSceneMessage);
        previewView = currentView;
        currentView = newViewStatus;
    }

    private static bool In3D()
    {
        var flow = SceneManagerLoadLevel.Instance;
        return !flow || flow!.activeScene == SceneManagerLoadLevel.LoadedSceneEnum.Scene_3D;
    }

    /// <summary>A record of the camera's current axis values (none without a camera).</summary>
    public StartValuesCamera? SetStartValuesCamera(FreeLookCamera? target)
    {
        if (!target) return null;
        return new StartValuesCamera { AxisControl = new Vector2(target!.XAxis.Value, target.YAxis.Value) };
    }

    /// <summary>Puts the camera's axes back to the recorded values.</summary>
    public void ResetCameraToStartValues(FreeLookCamera? target, StartValuesCamera? startValues)
    {
        if (!target || startValues is null) return;
        target!.XAxis.Value = startValues.AxisControl.X;
        target.YAxis.Value = startValues.AxisControl.Y;
    }

    /// <summary>The start values recorded for a view's orbit camera (null for views without one).</summary>
    public StartValuesCamera? StartValuesOf(ViewStatus view) => view switch
    {
        ViewStatus.Main => startValueCam_Main,
        ViewStatus.Efficiency => startValueCam_Efficiency,
        ViewStatus.Reliability => startValueCam_Reliability,
        ViewStatus.MaintenanceFree => startValueCam_MaintenanceFree,
        ViewStatus.Innovation => startValueCam_Innovation,
        ViewStatus.KorvelaDrumDuo => startValueCam_KorvelaDrumDuo,
        _ => null,
    };
}
