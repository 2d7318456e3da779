using Showroom.Engine;
using Showroom.Engine.CameraRig;

public partial class ViewManager
{
    /// <summary>The 3D scene's part of a change: the view's camera, its limits, its parts and its callback list.</summary>
    private void SwitchCase_3D(ViewStatus newViewStatus)
    {
        switch (newViewStatus)
        {
            case ViewStatus.Main:
                if (usePath && currentVirtualCamera) currentVirtualCamera!.SceneObject.SetActive(false);
                EnterCamera(newViewStatus, mainFreeLook, startValueCam_Main);
                if (materialManager) materialManager!.MainView();
                MainView.Invoke();
                break;
            case ViewStatus.Flexibility:
                EnterCamera(newViewStatus, FlexibilityVirtualCam, null);
                if (materialManager) materialManager!.FlexibilityView();
                FlexibilityView.Invoke();
                break;
            case ViewStatus.Efficiency:
                EnterCamera(newViewStatus, EfficiencyFreeLook, startValueCam_Efficiency);
                if (materialManager) materialManager!.EfficiencyView();
                EfficiencyView.Invoke();
                break;
            case ViewStatus.Reliability:
                EnterCamera(newViewStatus, ReliabilityFreeLook, startValueCam_Reliability);
                if (materialManager) materialManager!.ReliabilityView();
                ReliabilityView.Invoke();
                break;
            case ViewStatus.MaintenanceFree:
                EnterCamera(newViewStatus, MaintenanceFreeFreeLook, startValueCam_MaintenanceFree);
                if (materialManager) materialManager!.MaintenancheView();
                MaintenanceFreeView.Invoke();
                break;
            case ViewStatus.Innovation:
                EnterCamera(newViewStatus, InnovationFreeLook, startValueCam_Innovation);
                if (materialManager) materialManager!.InnovationView();
                InnovationView.Invoke();
                break;
            case ViewStatus.KorvelaDrumDuo:
                EnterCamera(newViewStatus, KorvelaDrumDuoFreeLook, startValueCam_KorvelaDrumDuo);
                KorvelaDrumDuoView.Invoke();
                break;
            default:
                // None, the overlays and the information overlays keep the camera and the parts as they are.
                break;
        }
    }

    /// <summary>
    /// Makes a view's camera the current one: the old camera's object off, the new camera's axes back to
    /// their start values, its object on (with <see cref="usePath"/> the MaintenanceFree path camera's
    /// instead, while the orbit camera stays current), and its limits handed over. A view without its camera
    /// keeps the one shown and says so.
    /// </summary>
    private void EnterCamera(ViewStatus view, VirtualCameraBase? camera, StartValuesCamera? startValues)
    {
        if (!camera)
        {
            Log.Error($"ViewManager: the view {view} has no camera assigned; the camera stays as it is");
            return;
        }
        if (currentCamera) currentCamera!.SceneObject.SetActive(false);
        bool flyIn = view == ViewStatus.MaintenanceFree && usePath && MaintenanceFreeFreePath;
        // The path camera of an earlier MaintenanceFree visit would stay active beside the new view's camera
        // and compete for the screen: every other view puts it away.
        if (!flyIn && currentVirtualCamera) currentVirtualCamera!.SceneObject.SetActive(false);
        currentCamera = camera;
        if (camera is FreeLookCamera freeLook) ResetCameraToStartValues(freeLook, startValues);
        if (flyIn)
        {
            currentVirtualCamera = MaintenanceFreeFreePath;
            currentVirtualCamera!.SceneObject.SetActive(true);
        }
        else camera!.SceneObject.SetActive(true);
        CheckBoundaries();
    }

    /// <summary>The AR scene's part of a change: no cameras, only the parts and the callback lists.</summary>
    private void SwitchCase_AR(ViewStatus newViewStatus)
    {
        var mm = materialManager ? materialManager : null;
        switch (newViewStatus)
        {
            case ViewStatus.Main: if (mm) mm!.MainView(); MainView.Invoke(); break;
            case ViewStatus.Flexibility: if (mm) mm!.FlexibilityView(); FlexibilityView.Invoke(); break;
            case ViewStatus.Efficiency: if (mm) mm!.EfficiencyView(); EfficiencyView.Invoke(); break;
            case ViewStatus.Reliability: if (mm) mm!.ReliabilityView(); ReliabilityView.Invoke(); break;
            case ViewStatus.MaintenanceFree: if (mm) mm!.MaintenancheView(); MaintenanceFreeView.Invoke(); break;
            case ViewStatus.Innovation: if (mm) mm!.InnovationView(); InnovationView.Invoke(); break;
            case ViewStatus.KorvelaDrumDuo: KorvelaDrumDuoView.Invoke(); break;
        }
    }

    /// <summary>Hands the current camera's orbit limits (its <see cref="FreeLookBoundaries"/>) to the touch control.</summary>
    private void CheckBoundaries()
    {
        var touch = touchManagerinScene;
        if (!touch) return;
        var cam = currentCamera;
        var limits = cam ? cam!.SceneObject.GetComponent<FreeLookBoundaries>() : null;
        if (!limits)
        {
            touch!.UseXValueBoundaries = false;
            return;
        }
        touch!.MinMaxXValues = new System.Numerics.Vector2(limits!.minValue, limits.maxValue);
        touch.MinMaxYValues = new System.Numerics.Vector2(limits.minClampY, limits.maxClampY);
        touch.InvertRange = limits.invertRange;
        if (cam is FreeLookCamera fl) touch.LastFramefloat = fl.XAxis.Value;
        else if (cam is VirtualCamera vc && vc.Body) touch.LastFramefloat = vc.Body!.PathPosition;
        touch.UseXValueBoundaries = true;
    }
}
