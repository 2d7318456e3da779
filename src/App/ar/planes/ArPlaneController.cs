using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Rendering;

/// <summary>
/// Sits on the tracked-plane template: tints the plane through its renderer's property block, with the
/// colour of its own material while shown and transparent while hidden. In room mode it lays a room
/// plane over this one when the user marks it (ArPlaneController.RoomMode.cs).
/// </summary>
public partial class ArPlaneController : Behaviour
{
    public const string TexTintColor = "_TexTintColor";

    [NotSerialized] public Color savedPlaneColor;
    public Color hiddenColor = new(1f, 1f, 1f, 0f);
    public Color roomPlaneColor = new(1f, 1f, 1f, 1f);
    public bool roomPlaneActive;
    [NotSerialized] public bool roomModeActive;
    [NotSerialized] public Color activeColor;
    [NotSerialized] public bool planeShown = true;
    public SceneObject? roomModePlaneTemplate;
    public SceneObject? intersectPlaneTemplate;
    [NotSerialized] public Transform? myTransform;
    [NotSerialized] public SceneObject? spawnedRoomModePlane;
    [NotSerialized] public Transform? spawnedRoomModePlaneT;
    [NotSerialized] public bool roomPlaneShown;
    [NotSerialized] public ShowSceneObject showRoomModePlane;
    [NotSerialized] public bool roomPlaneMustSpawnFirst = true;
    [NotSerialized] public MaterialPropertyBlockSetColor? overrideMaterialColor;
    [NotSerialized] public bool componentInitialized;
    public Material? horizontalMaterial;
    public bool spawnIntersectionElements;
    [NotSerialized] public ArPlane? arPlane;
    [NotSerialized] public bool roomPlaneSelection;

    /// <summary>The plane is tinted with its active colour.</summary>
    public bool PlaneShown => planeShown;

    protected override void OnCreate()
    {
        if (!componentInitialized) InitComponent();
    }

    internal void InitComponent()
    {
        myTransform = Transform;
        arPlane = GetComponent<ArPlane>();
        InitRoomMode();
        var renderer = GetComponent<Renderer>();
        overrideMaterialColor = new MaterialPropertyBlockSetColor(TexTintColor, renderer);
        var material = renderer ? renderer!.Material : null;
        savedPlaneColor = material ? material!.GetColor(TexTintColor) : default;
        activeColor = roomPlaneActive ? roomPlaneColor : savedPlaneColor;
        componentInitialized = true;
    }

    /// <summary>Tints the plane with its active colour, or transparent; the last call wins.</summary>
    public void Show(bool active)
    {
        if (!componentInitialized) InitComponent();
        planeShown = active;
        overrideMaterialColor!.SetColor(active ? activeColor : hiddenColor);
    }

    protected override void OnDestroy()
    {
        if (!componentInitialized) return;
        DestroyRoomMode();
    }
}
