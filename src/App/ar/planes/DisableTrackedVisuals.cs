using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Ar;

namespace AR.DevelopmentKit.UI;

/// <summary>
/// Decides when the detected planes and the feature points are drawn: every plane before the first
/// model is placed, so the user sees where placement is possible; after that none, except while a
/// module is dragged. Newly detected planes take the current state; planes that tracking removed are
/// destroyed. Sits on the plane manager's object.
/// </summary>
public class DisableTrackedVisuals : Behaviour
{
    [Serialized] private bool m_DisableFeaturePoints;
    [Serialized] private bool m_DisablePlaneRendering;
    [Serialized] private ArPointCloudManager? m_PointCloudManager;
    [Serialized] private ArPlaneManager? m_PlaneManager;
    [NotSerialized] public bool firstSpawned;
    [NotSerialized] public bool planesVisible = true;

    private Action? _enable, _disable, _firstSpawned, _placed;
    private Action<ArPlanesChangedEventArgs>? _planesChanged;
    private ArPlaneManager? _subscribedTo;

    public bool disableFeaturePoints { get => m_DisableFeaturePoints; set => m_DisableFeaturePoints = value; }
    public bool disablePlaneRendering { get => m_DisablePlaneRendering; set => m_DisablePlaneRendering = value; }
    public ArPointCloudManager? pointCloudManager { get => m_PointCloudManager; set => m_PointCloudManager = value; }
    public ArPlaneManager? planeManager { get => m_PlaneManager; set => m_PlaneManager = value; }

    protected override void OnCreate()
    {
        if (GetComponent<ArPlaneManager>() is { } own && own) m_PlaneManager = own;
        _enable ??= EnableVisuals;
        _disable ??= DisableVisuals;
        _firstSpawned ??= FirstSpawned;
        _planesChanged ??= PlaneChanged;
        GetModuleDataArFramework.dragStarted += _enable;
        GetModuleDataArFramework.dragEnded += _disable;
        VisualModelHolder.firstModuleSpawned += _firstSpawned;
        if (m_PlaneManager) { _subscribedTo = m_PlaneManager; m_PlaneManager!.PlanesChanged += _planesChanged; }
    }

    protected override void OnEnable()
    {
        _placed ??= OnPlacedObject;
        ArTapToPlace.ObjectPlaced += _placed;
    }

    protected override void OnDisable()
    {
        if (_placed is not null) ArTapToPlace.ObjectPlaced -= _placed;
    }

    protected override void OnDestroy()
    {
        if (_enable is not null) GetModuleDataArFramework.dragStarted -= _enable;
        if (_disable is not null) GetModuleDataArFramework.dragEnded -= _disable;
        if (_firstSpawned is not null) VisualModelHolder.firstModuleSpawned -= _firstSpawned;
        if (_subscribedTo && _planesChanged is not null) _subscribedTo!.PlanesChanged -= _planesChanged;
    }

    /// <summary>Shows or hides every tracked plane (through its plane controller, which lets room mode keep its planes as it needs them).</summary>
    public void MeshVisualizerEnable(bool active)
    {
        planesVisible = active;
        if (!m_PlaneManager) return;
        foreach (var plane in m_PlaneManager!.Trackables)
        {
            if (!plane) continue;
            var controller = plane.GetComponent<ArPlaneController>();
            if (controller) controller!.ShowAsTracked(active);
        }
    }

    public void ShowPlaneRenderingVisual(bool active) => MeshVisualizerEnable(active);

    /// <summary>Shows or hides the planes, but only once the first model stands.</summary>
    public void ChangeVisuals(bool visual)
    {
        if (firstSpawned) MeshVisualizerEnable(visual);
    }

    /// <summary>A drag started: the planes show where the module can go.</summary>
    public void EnableVisuals()
    {
        if (firstSpawned) MeshVisualizerEnable(true);
    }

    /// <summary>The drag ended: the planes go again.</summary>
    public void DisableVisuals()
    {
        if (firstSpawned) MeshVisualizerEnable(false);
    }

    /// <summary>Switches the point cloud (its trackables and its manager) on or off.</summary>
    public void ShowFeaturePoints(bool active)
    {
        if (!m_PointCloudManager) return;
        foreach (var cloud in m_PointCloudManager!.Trackables) if (cloud) cloud.SceneObject.SetActive(active);
        m_PointCloudManager.Enabled = active;
    }

    /// <summary>The first model stands: feature points off, planes hidden.</summary>
    public void FirstSpawned()
    {
        firstSpawned = true;
        ShowFeaturePoints(false);
        MeshVisualizerEnable(false);
    }

    public void PlaneChanged(ArPlanesChangedEventArgs changeEvent)
    {
        foreach (var plane in changeEvent.Added)
        {
            if (!plane) continue;
            var controller = plane.GetComponent<ArPlaneController>();
            if (controller) controller!.ShowAsTracked(planesVisible);
        }
        foreach (var plane in changeEvent.Removed)
        {
            Log.Error("Destroy Ar Plane Manually");
            if (plane) Destroy(plane.SceneObject);
        }
    }

    /// <summary>The onboarding sample placed its object: switch the point cloud and plane tracking off as set.</summary>
    public void OnPlacedObject()
    {
        if (m_DisableFeaturePoints && m_PointCloudManager)
        {
            foreach (var cloud in m_PointCloudManager!.Trackables) if (cloud) cloud.SceneObject.SetActive(false);
            m_PointCloudManager.Enabled = false;
        }
        if (m_DisablePlaneRendering && m_PlaneManager)
        {
            foreach (var plane in m_PlaneManager!.Trackables) if (plane) plane.SceneObject.SetActive(false);
            m_PlaneManager.Enabled = false;
        }
    }
}
