using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Rendering;

namespace AR.DevelopmentKit.Core;

/// <summary>
/// The placement cursor's root: shows or hides its object part (the model spawner, which prepares the
/// next module) and its graphic with the placement state, tints a mesh by whether the placement point
/// hits a plane, and turns the cursor to lie on a floor (facing the user) or on a wall (out of it).
/// </summary>
public class PlayerAnchorSpawner : Behaviour
{
    [NotSerialized] public AilmentTypes ailmentType = AilmentTypes.Horizontal;
    /// <summary>The object part; must implement <see cref="IVisualMethods"/> (the model spawner).</summary>
    public Component? objectAnchorSpawner;
    [NotSerialized] public IVisualMethods? objectAnchorSpawnerInterface;
    /// <summary>The graphic part (a <see cref="VisualTapToPlace"/>).</summary>
    public Component? visualObjectSpawner;
    [NotSerialized] public ISetAilment? ailmentObjectSpawner;
    [NotSerialized] public IVisualMethods? visualObjectSpawnerInterface;
    [NotSerialized] public bool ailmentIsNull = true;
    [NotSerialized] public Transform? visualTransform;
    public AnchorSpawnerVisualType anchorSpawnerType = AnchorSpawnerVisualType.None;
    [NotSerialized] public Transform? myTransform;
    [NotSerialized] public Transform? mainCamT;
    [NotSerialized] public bool helpersAreVisible;
    public MeshRenderer? changeColorWhenHit;
    [NotSerialized] public Material? changeColorWhenHitMat;
    public bool changeColorOnHit;
    public Color hitColor = new(0f, 1f, 0f, 1f);
    public Color notHitColor = new(0.5f, 0.5f, 0.5f, 1f);
    [NotSerialized] public bool hitColorActive;
    [NotSerialized] public int baseColorHas;
    [NotSerialized] public bool initialized;

    private Action? _resetAllModules, _firstModuleSpawned, _nextPrepared;
    private Action<ArModuleData>? _modulePlaced;
    private bool _placedOnce;

    protected override void OnCreate() => Init();

    protected override void OnStart() => ChangeVisualTo(anchorSpawnerType);

    protected override void OnDestroy()
    {
        if (_resetAllModules is not null) VisualModelHolder.resetAllModules -= _resetAllModules;
        if (_firstModuleSpawned is not null) VisualModelHolder.firstModuleSpawned -= _firstModuleSpawned;
        if (_nextPrepared is not null) VisualModelHolder.objectPlacementReady -= _nextPrepared;
        if (_modulePlaced is not null) VisualModelHolder.ModuleSpawned -= _modulePlaced;
    }

    private void Init()
    {
        if (initialized) return;
        myTransform = Transform;
        visualTransform = objectAnchorSpawner ? objectAnchorSpawner!.Transform : null;
        objectAnchorSpawnerInterface = objectAnchorSpawner ? objectAnchorSpawner as IVisualMethods : null;
        ailmentObjectSpawner = visualObjectSpawner ? visualObjectSpawner as ISetAilment : null;
        visualObjectSpawnerInterface = visualObjectSpawner ? visualObjectSpawner as IVisualMethods : null;
        ailmentIsNull = ailmentObjectSpawner is null;

        helpersAreVisible = true;
        ShowAnchorHelpers(false);
        if (changeColorWhenHit) changeColorWhenHitMat = changeColorWhenHit!.Material;
        baseColorHas = Shader.PropertyToId("_BaseColor");
        // write the tint for the current state once, although nothing changed
        bool current = hitColorActive;
        hitColorActive = !current;
        HitAnAnchor(current);
        var cam = Camera.Main;
        mainCamT = cam ? cam!.Transform : null;
        _resetAllModules ??= ResetAllModules;
        _firstModuleSpawned ??= FirstModuleSpawned;
        VisualModelHolder.resetAllModules += _resetAllModules;
        VisualModelHolder.firstModuleSpawned += _firstModuleSpawned;
        _nextPrepared ??= NextModulePrepared;
        _modulePlaced ??= ModulePlaced;
        VisualModelHolder.objectPlacementReady += _nextPrepared;
        VisualModelHolder.ModuleSpawned += _modulePlaced;
        initialized = true;
    }

    /// <summary>Tints the cursor mesh by whether the placement point hits a plane; the material is written only on a change.</summary>
    public void HitAnAnchor(bool hit)
    {
        if (hit == hitColorActive) return;
        if (changeColorOnHit && changeColorWhenHitMat) changeColorWhenHitMat!.SetColor(baseColorHas, hit ? hitColor : notHitColor);
        hitColorActive = hit;
    }

    /// <summary>None and Room hide both parts, Object shows them; the state is stored in every case.</summary>
    public void ChangeVisualTo(AnchorSpawnerVisualType spawnerType)
    {
        Init();
        switch (spawnerType)
        {
            case AnchorSpawnerVisualType.None:
            case AnchorSpawnerVisualType.Room:
                if (EngineObject.IsAlive(objectAnchorSpawnerInterface)) objectAnchorSpawnerInterface!.Hide();
                if (EngineObject.IsAlive(visualObjectSpawnerInterface)) visualObjectSpawnerInterface!.Hide();
                break;
            case AnchorSpawnerVisualType.Object:
                if (EngineObject.IsAlive(objectAnchorSpawnerInterface)) objectAnchorSpawnerInterface!.Show();
                if (EngineObject.IsAlive(visualObjectSpawnerInterface)) visualObjectSpawnerInterface!.Show();
                break;
        }
        anchorSpawnerType = spawnerType;
    }

    /// <summary>Turns the cursor (graphic first) to the surface of <paramref name="target"/>.</summary>
    public void SetAilmentType(AilmentTypes type, Transform target)
    {
        Init();
        if (ailmentIsNull)
        {
            Log.Error("Check Ailment is null !!!!");
            return;
        }
        if (EngineObject.IsAlive(ailmentObjectSpawner)) ailmentObjectSpawner!.SetAilmentType(type, target);
        if (type == AilmentTypes.Vertical)
        {
            if (target) myTransform!.Rotation = QuaternionUtil.LookRotation(target.Up, Vector3.UnitY);
        }
        else
        {
            if (visualTransform) visualTransform!.LocalRotation = Quaternion.Identity;
            if (!mainCamT) { var cam = Camera.Main; mainCamT = cam ? cam!.Transform : null; }
            if (mainCamT)
            {
                var f = mainCamT!.Forward;
                myTransform!.Rotation = QuaternionUtil.LookRotation(new Vector3(-f.X, 0f, -f.Z), Vector3.UnitY);
            }
        }
        ailmentType = type;
    }

    /// <summary>Turns any target by the same rule for a tracked plane: out of a wall, or towards the viewer on a floor.</summary>
    public static void SetAilmentType(AilmentTypes type, ArPlane arPlane, Vector3 cameraForward, Transform target)
    {
        if (!target) return;
        if (type == AilmentTypes.Vertical)
        {
            if (arPlane) target.Rotation = QuaternionUtil.LookRotation(arPlane.Transform.Up, Vector3.UnitY);
        }
        else target.Rotation = QuaternionUtil.LookRotation(new Vector3(-cameraForward.X, 0f, -cameraForward.Z), Vector3.UnitY);
    }

    /// <summary>Hiding the helpers puts the cursor root back to no rotation.</summary>
    public void ShowAnchorHelpers(bool show)
    {
        if (show == helpersAreVisible) return;
        if (!show) Transform.Rotation = Quaternion.Identity;
        helpersAreVisible = show;
    }

    public void ResetAllModules() => ChangeVisualTo(AnchorSpawnerVisualType.Object);
    public void FirstModuleSpawned() => ChangeVisualTo(AnchorSpawnerVisualType.None);

    /// <summary>Every placement hides the cursor graphic (the first one through <see cref="FirstModuleSpawned"/>).</summary>
    private void ModulePlaced(ArModuleData _)
    {
        _placedOnce = true;
        if (anchorSpawnerType != AnchorSpawnerVisualType.None) ChangeVisualTo(AnchorSpawnerVisualType.None);
    }

    /// <summary>
    /// A module was prepared after a placement (the add popup): the cursor graphic shows again where the
    /// next tap will put it. Only the graphic: the object part is what just prepared the module.
    /// </summary>
    private void NextModulePrepared()
    {
        if (!_placedOnce || anchorSpawnerType != AnchorSpawnerVisualType.None) return;
        if (EngineObject.IsAlive(visualObjectSpawnerInterface)) visualObjectSpawnerInterface!.Show();
        anchorSpawnerType = AnchorSpawnerVisualType.Object;
    }
}
