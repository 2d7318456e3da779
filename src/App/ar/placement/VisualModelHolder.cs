using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Rendering;

namespace AR.DevelopmentKit.Core;

/// <summary>
/// Turns a tap into a placed, anchored machine module. Keeps the table of module slots (one per entry
/// of the module manager), prepares the next module under the cursor, places it on the plane under the
/// cursor, turns it (out of a wall, or towards the user on a floor), anchors it and removes one or all
/// modules again, announcing every step through the placement events. Modules are either templates
/// (copied per placement, destroyed on removal) or objects of the scene (shown and hidden).
/// </summary>
public partial struct VisualModelHolder
{
    public Transform myTransform;
    public SceneObject sceneObject;
    public ArModuleManager? arModuleManager;
    public ArPlaneManager? planeManager;
    public int maximalSpawnedModels;
    private static int spawnIndex;
    public SceneObject?[] spawnedObjects;
    private static ArModuleData?[] spawnedArModules = Array.Empty<ArModuleData?>();
    public bool[] modelSpawned;
    public bool readyToSpawn;
    public Camera? mainCam;
    public Transform? mainCamT;
    public PlaneCollisionStruct planeCollision;

    public VisualModelHolder(SceneObject go, ArModuleManager? arModuleManager, ArPlaneManager? planeManager)
    {
        sceneObject = go;
        myTransform = go.Transform;
        this.arModuleManager = arModuleManager;
        this.planeManager = planeManager;
        mainCam = Camera.Main;
        mainCamT = mainCam ? mainCam!.Transform : null;
        planeCollision = mainCam ? new PlaneCollisionStruct(planeManager, mainCam!) : default;
        spawnIndex = 0;
        readyToSpawn = false;
        maximalSpawnedModels = arModuleManager ? arModuleManager!.GetMaxSpawnObjects : 0;
        spawnedObjects = new SceneObject?[maximalSpawnedModels];
        spawnedArModules = new ArModuleData?[maximalSpawnedModels];
        modelSpawned = new bool[maximalSpawnedModels];
        // The removal request is subscribed by the owning component, which also unsubscribes it (a
        // callback bound here would act on a copy of this record and outlive its scene).
    }

    /// <summary>Slot of the next module to place; -1 when every slot is placed.</summary>
    public static int GetSpawnedIndex => spawnIndex;

    /// <summary>The module data of slot 0, whatever slot is next; null before any holder was built.</summary>
    public static ArModuleData? GetCurrentSpawnData => spawnedArModules.Length > 0 ? spawnedArModules[0] : null;

    /// <summary>Number of module slots (one per entry of the module manager).</summary>
    public static int SlotCount => spawnedArModules.Length;

    /// <summary>The module data of a slot (null for an empty or unknown slot).</summary>
    public static ArModuleData? GetSlotData(int index) => (uint)index < (uint)spawnedArModules.Length ? spawnedArModules[index] : null;

    /// <summary>Prepares module 0 when it is the next to place.</summary>
    public void Show()
    {
        if (spawnIndex == 0) ReadyToSpawn();
    }

    public readonly void Hide() { }

    /// <summary>Prepares the module of the next slot: a template is copied under the cursor, the object is kept hidden until the tap.</summary>
    public void ReadyToSpawn()
    {
        if (readyToSpawn) return;
        if (spawnIndex < 0 || spawnIndex >= maximalSpawnedModels || spawnedObjects is null) return;
        if (!arModuleManager || !arModuleManager!.GetSpawnObjectByIndex(spawnIndex, out var obj) || !obj)
        {
            // Nothing to prepare: waiting for a tap here would place an object that is not there.
            Log.Warning($"Placement: the module manager has no object for slot {spawnIndex}; nothing is prepared");
            return;
        }
        var stored = spawnedObjects[spawnIndex];
        if (stored)
        {
            // Already prepared (a reset raced a preparation): use that copy rather than making another.
            obj = stored;
        }
        else
        {
            if (IsTemplateObject(obj!)) obj = EngineObject.Instantiate(obj!, myTransform.Position, myTransform.Rotation, myTransform);
            obj!.SetActive(false);
            var linker = obj.GetComponent<IModuleLinker>();
            ArModuleData? data = linker is not null && EngineObject.IsAlive(linker) ? linker.ArModuleData : null;
            if (data is null)
            {
                // A module without data of its own (no module component, or one that builds none) gets it here.
                var module = obj.GetComponent<ArModule>() ?? obj.AddComponent<ArModule>();
                module.SetARModuleData(new ArModuleInitData(obj.Name, null, null, null, obj.Transform, TrackableId.InvalidId));
                data = module.ArModuleData;
            }
            spawnedArModules[spawnIndex] = data;
            spawnedObjects[spawnIndex] = obj;
        }
        RaiseObjectPlacementReady();
        readyToSpawn = true;
    }

    /// <summary>Places the prepared module at the plane point under the cursor; false (nothing changes) when nothing is prepared or no plane is found.</summary>
    public bool PlaceObj()
    {
        if (!readyToSpawn || spawnIndex < 0 || spawnIndex >= maximalSpawnedModels) return false;
        var data = spawnedArModules[spawnIndex];
        if (data is null || !spawnedObjects[spawnIndex] || !mainCam) return false;
        var screen = mainCam!.WorldToScreenPoint(myTransform.Position);
        if (!planeCollision.PlaneCollision(data, new Vector2(screen.X, screen.Y), out var coll)) return false;
        int placed = spawnIndex;
        CreateAnchorAndSetParent(placed, coll);
        Showroom.App.AppEvents.Raise(ModuleSpawned, data);
        spawnIndex = GetModelSpawnIndex();
        if (spawnIndex == -1)
        {
            readyToSpawn = false;
            RaiseAllModulesSpawned();
        }
        else
        {
            RaiseNextModuleReady();
            readyToSpawn = false;
        }
        return true;
    }

    /// <summary>Shows the slot's module at the found point, turns it by the surface rule and anchors it.</summary>
    internal void CreateAnchorAndSetParent(int index, PlaneCollisionData collData)
    {
        if (index == 0) RaiseFirstModuleSpawned();
        var obj = spawnedObjects[index]!;
        obj.SetActive(true);
        var t = obj.Transform;
        t.Position = collData.hitPoint;
        var hitT = collData.hasHit ? collData.hit.Transform : null;
        if (hitT)
        {
            var u = hitT!.Up;
            if (SurfaceRule.IsWall(u)) t.Rotation = QuaternionUtil.LookRotation(u, Vector3.UnitY);
            else if (Vector3.Dot(u, Vector3.UnitY) >= SurfaceRule.WallDot && mainCamT)
            {
                var f = mainCamT!.Forward;
                var n = VectorUtil.SafeNormalize(new Vector3(f.X, 0f, f.Z));
                t.Rotation = QuaternionUtil.LookRotation(-n, Vector3.UnitY);
            }
        }
        if (!obj.GetComponentInParent<Showroom.Engine.Ar.ArAnchor>())
        {
            Log.Warning("No Ar Anchor Found - Set Anchor");
            SetAnchor(index, t);
        }
        modelSpawned[index] = true;
    }

    /// <summary>Records the module's plane and parents it under a new anchor, keeping its world pose.</summary>
    internal readonly void SetAnchor(int index, Transform goT)
    {
        var data = spawnedArModules[index];
        if (data is not null)
        {
            var plane = planeManager ? planeManager!.GetPlane(GetModuleDataArFramework.lastPlaneTrackableId) : null;
            data.SetArPlane = plane;
        }
        if (ArAnchorLogic.AddAnchor(new Pose(goT.Position, goT.Rotation), out var anchor))
        {
            if (anchor) goT.SetParent(anchor!.Transform, true);
            else
            {
                goT.SetParent(null, true);
                Log.Error("anchor is null !!!!!!");
            }
        }
        else goT.SetParent(null, true);
    }

    /// <summary>Removes one placed module (the removal request); its slot becomes the next to fill.</summary>
    public void Reset(ArModuleData module)
    {
        int i = GetIndexOfArModule(module);
        if (i < 0)
        {
            Log.Error("delete went Wrong -> no module found");
            return;
        }
        if (TemplateMode) { RemoveTemplateCopy(i); Log.Error("Destroy"); }
        else if (spawnedObjects[i]) spawnedObjects[i]!.SetActive(false);
        spawnIndex = i;
        spawnedObjects[i] = null;
        spawnedArModules[i] = null;
        modelSpawned[i] = false;
        readyToSpawn = false;
        RaiseNextModuleReady();
        if (!AnyModuleSpawned()) RaiseHideReset();
    }

    /// <summary>Removes every module and prepares module 0 again.</summary>
    public void Reset()
    {
        bool template = TemplateMode;
        for (int i = 0; i < maximalSpawnedModels; i++)
        {
            if (!modelSpawned[i] && !spawnedObjects[i]) continue;
            if (template)
            {
                RemoveTemplateCopy(i);
                spawnedObjects[i] = null;
                spawnedArModules[i] = null;
            }
            else if (spawnedObjects[i]) spawnedObjects[i]!.SetActive(false);
        }
        for (int i = 0; i < maximalSpawnedModels; i++) modelSpawned[i] = false;
        spawnIndex = 0;
        RaiseResetAllModules();
        readyToSpawn = false;
        Show();
    }

    /// <summary>A copy goes with its anchor (or alone when it has no parent, or the anchor cannot be removed).</summary>
    private readonly void RemoveTemplateCopy(int i)
    {
        var o = spawnedObjects[i];
        if (!o) return;
        var parent = o!.Transform.Parent;
        if (!parent) { EngineObject.Destroy(o); return; }
        var anchor = parent!.SceneObject.GetComponent<Showroom.Engine.Ar.ArAnchor>();
        if (!ArAnchorLogic.RemoveAnchor(anchor))
        {
            Log.Error("Could not remove anchor");
            EngineObject.Destroy(o);
        }
    }

    /// <summary>Template mode is decided by the module manager's object of slot 0.</summary>
    private readonly bool TemplateMode =>
        arModuleManager && arModuleManager!.GetSpawnObjectByIndex(0, out var first) && first && IsTemplateObject(first!);

    /// <summary>The lowest slot not placed, or -1.</summary>
    internal readonly int GetModelSpawnIndex()
    {
        for (int i = 0; i < maximalSpawnedModels; i++) if (!modelSpawned[i]) return i;
        return -1;
    }

    /// <summary>The first placed slot holding that module, or -1.</summary>
    internal readonly int GetIndexOfArModule(ArModuleData? module)
    {
        if (module is null) return -1;
        for (int i = 0; i < maximalSpawnedModels; i++)
            if (modelSpawned[i] && ReferenceEquals(spawnedArModules[i], module)) return i;
        return -1;
    }

    internal readonly bool AnyModuleSpawned()
    {
        for (int i = 0; i < maximalSpawnedModels; i++) if (modelSpawned[i]) return true;
        return false;
    }

    /// <summary>A template belongs to no loaded scene.</summary>
    internal static bool IsTemplateObject(SceneObject go) => go.IsTemplate;
}
