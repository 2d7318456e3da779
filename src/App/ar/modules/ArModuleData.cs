using System.Numerics;
using AR.DevelopmentKit;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Physics;
using Tavrin.SingletonControllerPackage;

/// <summary>
/// The description of one module: its names and buttons, the plane it stands on, its world box and its
/// mover (chosen by <see cref="MoveType"/>), to which the move calls are forwarded.
/// </summary>
public class ArModuleData : IModule, IMoveTo
{
    /// <summary>Pull of a <see cref="global::MoveByForce"/> mover.</summary>
    public const float ForceStrength = 1000.0f;

    public readonly MoveType MoveType;
    public readonly IMoveTo? Move;
    private Bounds bounds;
    private string displayName;
    private Transform? closeButton;
    private Transform? deleteButton;
    public readonly Transform? AnimationButton;
    private Transform moduleTransform;
    private TrackableId planeTrackableId;
    private ArPlane? arPlane;

    public ArModuleData(MoveType moveType, Rigidbody? rb, string displayName, Transform? closeButton, Transform? deleteButton, Transform? animationButton, Transform moduleTransform, TrackableId planeTrackableId)
        : this(new ArModuleInitData(displayName, closeButton, deleteButton, animationButton, moduleTransform, planeTrackableId), rb, moveType)
    {
    }

    public ArModuleData(ArModuleInitData initData, Rigidbody? rb, MoveType moveType)
    {
        MoveType = moveType;
        displayName = initData.DisplayName ?? "";
        closeButton = initData.CloseButton;
        deleteButton = initData.DeleteButton;
        AnimationButton = initData.AnimationButton;
        moduleTransform = initData.ModuleTransform;
        planeTrackableId = initData.PlaneTrackableId;
        switch (moveType)
        {
            case MoveType.MoveByPositionsAndBounds:
                Move = new MoveByPositionAndBounds(moduleTransform, default) { LayerMask = SingletonController.Instance<ArApp>().GetUsePlanLayerMask };
                break;
            case MoveType.MoveByForce:
                if (rb) Move = new MoveByForce(rb!, ForceStrength);
                break;
            case MoveType.MovePosition:
                Move = new MoveByPosition(moduleTransform);
                break;
        }
    }

    /// <summary>The module's world box; a <see cref="MoveByPositionAndBounds"/> mover gets the same box.</summary>
    public Bounds Bounds
    {
        get => bounds;
        set
        {
            bounds = value;
            if (Move is MoveByPositionAndBounds m) m.Bounds = value;
        }
    }

    public virtual string DisplayName { get => displayName; set => displayName = value; }

    /// <summary>Free floor the module needs between itself and a wall for service (metres); the room-fit check warns below it.</summary>
    public float ServiceClearance { get; set; } = DefaultServiceClearance;

    public const float DefaultServiceClearance = 0.8f;
    public virtual Transform ModuleTransform { get => moduleTransform; set => moduleTransform = value; }
    public virtual Transform? CloseButton { get => closeButton; set => closeButton = value; }
    public virtual Transform? DeleteButton { get => deleteButton; set => deleteButton = value; }
    public virtual TrackableId PlaneTrackableId { get => planeTrackableId; set => planeTrackableId = value; }

    /// <summary>The plane the module stands on; setting a plane also takes its id, setting none keeps the last id.</summary>
    public virtual ArPlane? SetArPlane
    {
        get => arPlane;
        set
        {
            arPlane = value;
            if (value) planeTrackableId = value!.TrackableId;
        }
    }

    public virtual PlaneAlignment GetPlaneAlignment => arPlane ? arPlane!.Alignment : PlaneAlignment.None;

    public virtual Vector3 GetStartPos => Move?.GetStartPos ?? Vector3.Zero;

    public virtual void StartMoveTo(Vector3 position) => Move?.StartMoveTo(position);
    public virtual void MoveTo(Vector3 targetPos) => Move?.MoveTo(targetPos);

    public override string ToString() => $"module '{displayName}'";
}
