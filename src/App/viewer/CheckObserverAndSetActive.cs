using Showroom.Engine;
using Showroom.Engine.Ui;
using static ViewManager;

/// <summary>
/// Shows or hides an overlay (its canvas group) by the marker state, the active scene and the current
/// view: typically a hint to point the camera at the marker, shown while it is not tracked. Re-evaluated at
/// start, at each change of the active scene and at each marker report.
/// </summary>
public class CheckObserverAndSetActive : Behaviour
{
    public string activateSceneName = "";
    public bool inverseLogic;
    public ViewStatus[] onlyActiveWhenViewStatus = System.Array.Empty<ViewStatus>();
    [NotSerialized] public CanvasGroup? attachedCG;

    private Action<Scene, Scene>? _sceneChanged;
    private Action<bool>? _markerHandler;
    private MarkerObserver? _observer;
    private int _registrations;

    protected override void OnStart()
    {
        attachedCG = GetComponent<CanvasGroup>();
        _sceneChanged ??= SceneChanged;
        SceneManager.ActiveSceneChanged += _sceneChanged;
        CheckAndActivateCG();
    }

    /// <summary>The overlay's close button: the overlay goes for good.</summary>
    public void Clicked() => Destroy(SceneObject);

    private void SceneChanged(Scene scene1, Scene scene) => CheckAndActivateCG();

    private void CheckAndActivateCG()
    {
        if (SceneManager.GetActiveScene().Name != activateSceneName) { Hide(); return; }
        var observer = MarkerObserver.Instance;
        if (!observer) return;
        if (!ReferenceEquals(observer, _observer)) { Unregister(); _observer = observer; }
        _markerHandler ??= CheckMarkerState;
        observer!.newMarkerState += _markerHandler;
        _registrations++;
        CheckMarkerState(observer.markerisTracked);
    }

    private void CheckMarkerState(bool markerTracked)
    {
        if (markerTracked != inverseLogic) { Hide(); return; }
        if (onlyActiveWhenViewStatus.Length == 0) { Show(); return; }
        var vm = ViewManager.Instance;
        // Wanted in a view that is not listed: the overlay keeps whatever it shows now.
        if (vm && System.Array.IndexOf(onlyActiveWhenViewStatus, vm!.currentView) >= 0) Show();
    }

    private void Show() => Set(1f, true);
    private void Hide() => Set(0f, false);

    private void Set(float alpha, bool on)
    {
        if (!attachedCG) return;
        attachedCG!.Alpha = alpha;
        attachedCG.Interactable = on;
        attachedCG.BlocksRaycasts = on;
    }

    private void Unregister()
    {
        if (_observer && _markerHandler is not null)
            for (; _registrations > 0; _registrations--) _observer!.newMarkerState -= _markerHandler;
        _registrations = 0;
    }

    protected override void OnDestroy()
    {
        if (_sceneChanged is not null) SceneManager.ActiveSceneChanged -= _sceneChanged;
        Unregister();
    }
}
