namespace Showroom.Engine.Ar;

/// <summary>
/// Keeps the point cloud: one <see cref="ArPointCloud"/> trackable, made from <see cref="PointCloudPrefab"/>
/// (or a bare object) once tracking starts, updated with the feature points in view. While disabled
/// the cloud is not updated.
/// </summary>
public sealed class ArPointCloudManager : Behaviour
{
    internal readonly List<ArPointCloud> clouds = new(1);

    [Serialized] public SceneObject? PointCloudPrefab { get; set; }

    public ArTrackableCollection<ArPointCloud> Trackables => new(clouds);

    protected internal override void OnEnable() => ArSystem.Current?.Register(this);
    protected internal override void OnDisable() => ArSystem.Current?.Unregister(this);

    protected internal override void OnDestroy() => clouds.Clear();
}
