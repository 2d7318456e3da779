using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;

/// <summary>
/// Makes a scene object a module: builds its <see cref="ArModuleData"/> (by itself when
/// <see cref="setDataAutomatic"/> is on), gives it a rigid body when it moves by force, and links every
/// collider under it back to the module so a hit on any part finds the module.
/// </summary>
public class ArModule : Behaviour, IModuleLinker
{
    [NotSerialized] public ArModuleData? arModuleData;
    /// <summary>Build the data on creation (and the collider links at start).</summary>
    public bool setDataAutomatic;
    public string displayName = "";
    public Transform? closeButton;
    public Transform? deleteButton;
    public Transform? animationButton;
    /// <summary>Add a box collider around all renderers when the colliders are made.</summary>
    public bool createColliderAutomatic;
    public MoveType moveType = MoveType.MovePosition;
    /// <summary>Free floor the module needs between itself and a wall for service (metres).</summary>
    public float serviceClearance = ArModuleData.DefaultServiceClearance;
    [NotSerialized] public BoxCollider? generatedColl;
    [NotSerialized] public bool initialized;

    private readonly List<Collider> _colliders = new();
    private readonly List<Renderer> _renderers = new();

    /// <summary>The module's data (built first when the creation step has not run yet); null when none was built or given.</summary>
    public ArModuleData? ArModuleData
    {
        get
        {
            if (!initialized) Init();
            return arModuleData;
        }
    }

    protected override void OnCreate() => Init();

    protected override void OnStart()
    {
        if (setDataAutomatic) CreateColliders();
    }

    private void Init()
    {
        if (!initialized && setDataAutomatic)
        {
            var rb = InitRigidbody();
            var init = new ArModuleInitData(displayName, closeButton, deleteButton, animationButton, Transform, TrackableId.InvalidId);
            arModuleData = new ArModuleData(init, rb, moveType);
            TakeClearance(arModuleData);
        }
        initialized = true;
    }

    /// <summary>Hands the service clearance to the data; a value that is no distance is reported and the default is kept.</summary>
    private void TakeClearance(ArModuleData data)
    {
        if (float.IsFinite(serviceClearance) && serviceClearance >= 0f && serviceClearance <= 100f) data.ServiceClearance = serviceClearance;
        else Log.Warning($"ArModule '{SceneObject.Path}': the service clearance {serviceClearance} m is not a distance of 0 to 100 m; {ArModuleData.DefaultServiceClearance} m is used");
    }

    /// <summary>Gives the module data made elsewhere (a module that had none), with a generated collider and collider links.</summary>
    public void SetARModuleData(ArModuleInitData arInitData)
    {
        arModuleData = GenerateData(arInitData, InitRigidbody());
        TakeClearance(arModuleData);
        initialized = true;
        createColliderAutomatic = true;
        CreateColliders();
        setDataAutomatic = false;
    }

    public ArModuleData GenerateData(ArModuleInitData initData, Rigidbody? rb) => new(initData, rb, moveType);

    /// <summary>A rigid body for modules that move by force (no gravity, heavy drag, no turning); none otherwise.</summary>
    public Rigidbody? InitRigidbody()
    {
        if (moveType != MoveType.MoveByForce) return null;
        var rb = SceneObject.GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.Drag = 10f;
        rb.AngularDrag = float.PositiveInfinity;
        rb.UseGravity = false;
        rb.IsKinematic = false;
        rb.Interpolation = RigidbodyInterpolation.None;
        rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        return rb;
    }

    /// <summary>
    /// Links every collider under the module to its data and, with <see cref="createColliderAutomatic"/>,
    /// adds one box collider around all renderers. The module's bounds become the union of the boxes.
    /// </summary>
    public void CreateColliders()
    {
        if (!initialized) Init();
        _colliders.Clear();
        SceneObject.GetComponentsInChildren(_colliders, true);
        bool haveBounds = false;
        Bounds union = default;
        if (createColliderAutomatic)
        {
            _renderers.Clear();
            SceneObject.GetComponentsInChildren(_renderers, true);
            // Measured in the module's own space, so the box fits a turned or scaled module too.
            var local = BoundariesHelper.CombineLocalBounds(Transform, _renderers);
            generatedColl = SceneObject.AddComponent<BoxCollider>();
            generatedColl.Center = local.Center;
            generatedColl.Size = local.Size;
            union = local.Transformed(Transform.LocalToWorldMatrix);
            haveBounds = true;
        }
        foreach (var c in _colliders)
        {
            if (!c) continue;
            var linker = c.SceneObject.GetComponent<ColliderModuleLinker>() ?? c.SceneObject.AddComponent<ColliderModuleLinker>();
            linker.Module = arModuleData;
            var b = c.Bounds;
            if (!haveBounds) { union = b; haveBounds = true; }
            else union.Encapsulate(b);
        }
        if (haveBounds && arModuleData is not null) arModuleData.Bounds = union;
    }

    /// <summary>
    /// Moves the generated box so that its centre sits at (0, size y / 2, size z / 2) in the module's space
    /// and returns the offset applied.
    /// </summary>
    public Vector3 CalculateModelAnchor()
    {
        if (!generatedColl) return Vector3.Zero;
        var c = generatedColl!.Center;
        var s = generatedColl.Size;
        var offset = new Vector3(-c.X, s.Y / 2f - c.Y, s.Z / 2f - c.Z);
        generatedColl.Center = new Vector3(0f, s.Y / 2f, s.Z / 2f);
        return offset;
    }
}
