using Showroom.App;
using Showroom.Engine;
using Tavrin.SingletonControllerPackage;

namespace AR.DevelopmentKit;

/// <summary>
/// App-wide AR state, one per loaded scene (reached through <c>SingletonController.Instance&lt;ArApp&gt;()</c>):
/// the physics layers of modules and planes, the placement and drag distances, whether the AR mode is
/// active and whether the UI is hidden, plus the shared anchor manager.
/// </summary>
public class ArApp : Behaviour, ISingletonController
{
    [Serialized, Layer] private int arModuleLayer = 16;
    [Serialized, Layer] private int arPlaneLayer = 15;
    [Serialized, Layer] private int arRoomPlaneLayer = 14;
    /// <summary>The layer of the material the machine carries (chunks, their zones and the machine's inner walls).</summary>
    [Serialized, Layer] private int materialLayer = 9;
    private int usedPlaneLayer;
    [Serialized] private float maximalRaycastCheck = 50.0f;
    [Serialized] private bool actualSceneIsArMode = false;
    [Serialized] private float minDragDistance = 20.0f;

    /// <summary>
    /// The anchor manager of the AR scene, stored by the anchor logic on its creation and read by the
    /// anchor strategies. Class-level: it keeps the last stored value across scenes.
    /// </summary>
    public static Showroom.Engine.Ar.ArAnchorManager? AnchorManager { get; set; }

    public static bool AnchorManagerExist => AnchorManager != null;

    /// <summary>Fired when <see cref="ARModeWillChange"/> changes.</summary>
    public event Action? AppModeWillChanged;
    /// <summary>Fired on every change of the AR mode.</summary>
    public event Action? AppModeChanged;
    /// <summary>Fired when <see cref="IsUiHidden"/> changes.</summary>
    public event Action? UiStateChanged;

    private bool isUiHidden;
    private bool arModeWillChange;
    private bool isArModeActive;

    private SingletonControllerLogic singletonControllerLogic { get; set; }

    public int ArModuleLayer => arModuleLayer;
    public int ArPlaneLayer => arPlaneLayer;
    public int ArRoomPlaneLayer => arRoomPlaneLayer;
    /// <summary>Mask of both plane layers, computed on each read.</summary>
    public int AllArPlaneLayerMask => (1 << (arRoomPlaneLayer & 31)) | (1 << (arPlaneLayer & 31));
    /// <summary>Mask of the planes modules are placed on; 0 until this component's creation ran.</summary>
    public int GetUsePlanLayerMask => usedPlaneLayer;
    public float MaximalRaycastCheck => maximalRaycastCheck;
    public float MinDragDistance => minDragDistance;
    /// <summary>Nothing switches the room mode on through this component, so it stays false.</summary>
    public bool RoomModeIsActive => false;
    /// <summary>
    /// Planes are being marked (room mode with plane selection on): a tap then marks the plane under the
    /// placement point and places no module.
    /// </summary>
    public bool PlaneEditModeActive => ToggleRoomModeSelectPlanes.PlanesAreSelectable;

    public bool IsUiHidden
    {
        get => isUiHidden;
        set
        {
            bool changed = isUiHidden != value;
            isUiHidden = value;
            if (changed) AppEvents.Raise(UiStateChanged);
        }
    }

    public bool ARModeWillChange
    {
        get => arModeWillChange;
        set
        {
            if (arModeWillChange == value) return;
            arModeWillChange = value;
            AppEvents.Raise(AppModeWillChanged);
        }
    }

    public bool IsArModeActive
    {
        get => isArModeActive;
        internal set
        {
            if (isArModeActive == value) return;
            isArModeActive = value;
            arModeWillChange = false;
            AppEvents.Raise(AppModeChanged);
        }
    }

    /// <summary>Flips the AR mode and announces it; bound to buttons in scene data.</summary>
    public void ToggleArMode()
    {
        arModeWillChange = false;
        isArModeActive = !isArModeActive;
        AppEvents.Raise(AppModeChanged);
    }

    protected override void OnCreate()
    {
        singletonControllerLogic = new SingletonControllerLogic(this, false);
        var target = singletonControllerLogic;
        if (singletonControllerLogic.AwakeSkipCode(ref target))
        {
            singletonControllerLogic = target;
            return;
        }
        usedPlaneLayer = 1 << (arPlaneLayer & 31);
        // A module's own colliders are there for picking and for keeping modules apart, at the module's full
        // size: the material of its machine passes through them to the machine's parts inside. Colliding,
        // chunks came to rest on top of the drum unit's boxes, never reached the crusher, and the pool made
        // new ones for ever.
        Showroom.Engine.Physics.Physics.IgnoreLayerCollision(materialLayer, arModuleLayer);
        if (actualSceneIsArMode && !isArModeActive)
        {
            arModeWillChange = false;
            isArModeActive = true;
            AppEvents.Raise(AppModeChanged);
        }
    }

    protected override void OnDestroy()
    {
        singletonControllerLogic.OnDestroySkipCode();
    }
}
