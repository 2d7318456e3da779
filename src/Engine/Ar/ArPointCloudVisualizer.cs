using System.Numerics;
using Showroom.Engine.Rendering;

namespace Showroom.Engine.Ar;

/// <summary>
/// Draws the feature points of the point cloud (of the <see cref="ArPointCloudManager"/> on this object, or
/// the first one found) as small dots, at most <see cref="maxDots"/> of them, spread evenly over the points
/// in view. The dots are pooled objects sharing one mesh and one material, so they draw as one instanced
/// batch; they are hidden while the session does not track and while the point cloud is switched off.
/// </summary>
public sealed class ArPointCloudVisualizer : Behaviour
{
    public Material? material;
    public int maxDots = 160;
    /// <summary>Dot diameter in metres.</summary>
    public float dotSize = 0.009f;

    private ArPointCloudManager? _manager;
    private readonly List<MeshRenderer> _dots = new();
    private SceneObject? _root;
    private Mesh? _mesh;
    private Material? _ownMaterial;

    /// <summary>Dots shown at the last update.</summary>
    public int VisibleDots { get; private set; }

    protected internal override void OnLateUpdate()
    {
        if (!_manager) _manager = GetComponent<ArPointCloudManager>() ?? FindFirstObjectByType<ArPointCloudManager>();
        int shown = 0;
        // A point cloud switched off (its manager disabled or its object inactive) is not drawn either.
        if (_manager && _manager!.IsActiveAndEnabled && _manager.clouds.Count > 0 && ArSession.State == ArSessionState.SessionTracking)
        {
            var cloud = _manager.clouds[0];
            if (cloud && cloud.SceneObject.ActiveInHierarchy && cloud.TrackingState == TrackingState.Tracking)
            {
                var pts = cloud.positions;
                int n = Math.Min(pts.Count, Math.Max(0, maxDots));
                EnsurePool(n);
                float stride = n > 0 ? (float)pts.Count / n : 1f;
                for (int i = 0; i < n; i++)
                {
                    var r = _dots[i];
                    r.Transform.Position = pts[(int)(i * stride)];
                    if (!r.Enabled) r.Enabled = true;
                    shown++;
                }
            }
        }
        for (int i = shown; i < _dots.Count; i++) if (_dots[i].Enabled) _dots[i].Enabled = false;
        VisibleDots = shown;
    }

    protected internal override void OnDisable()
    {
        for (int i = 0; i < _dots.Count; i++) if (_dots[i]) _dots[i].Enabled = false;
        VisibleDots = 0;
    }

    private void EnsurePool(int count)
    {
        if (_dots.Count >= count) return;
        if (!_root)
        {
            _root = new SceneObject("Feature Points", SceneObject.Scene, true);
            _root.Transform.SetParent(Transform, false);
        }
        if (_mesh is null || _mesh.IsDestroyed) _mesh = Mesh.Sphere(dotSize * 0.5f, 6, 4);
        var mat = material ? material : (_ownMaterial ??= new Material(Shader.Find("unlit")!) { Name = "AR feature point", Color = new Color(1f, 0.86f, 0.25f, 1f) });
        while (_dots.Count < count)
        {
            var o = new SceneObject("Point", SceneObject.Scene, true);
            o.Transform.SetParent(_root!.Transform, false);
            o.AddComponent<MeshFilter>().SharedMesh = _mesh;
            var r = o.AddComponent<MeshRenderer>();
            r.SharedMaterial = mat;
            r.CastShadows = false;
            r.ReceiveShadows = false;
            _dots.Add(r);
        }
    }

    protected internal override void OnDestroy()
    {
        if (_mesh is not null && !_mesh.IsDestroyed) DestroyImmediate(_mesh);
        if (_ownMaterial) DestroyImmediate(_ownMaterial!);
    }
}
