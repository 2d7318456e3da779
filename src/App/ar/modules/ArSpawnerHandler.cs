using System.Numerics;
using AR.DevelopmentKit;
using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using Tavrin.SingletonControllerPackage;

/// <summary>
/// First receiver of the AR input: every pass it keeps the placement cursor on the plane under the
/// placement point and turns it to the surface; a tap asks the model spawner to place the prepared
/// module, and a <see cref="SpawnData"/> record tells the later receivers that this press placed one.
/// Off from the first placement until a next module is prepared (the add popup) or all modules are
/// reset; a placement of that module switches it off again.
/// </summary>
public class ArSpawnerHandler : IInputReceiver, IPostUpdate, IInputOnDestroy
{
    private HandlerOutputData outputData;
    private SpawnData spawnData;
    private readonly HandedRecord<SpawnData> spawnOut;
    private readonly PlayerAnchorSpawner? playerAnchorSpawner;
    private readonly SpawnModelTapToPlace? spawnModelTapToPlace;
    private readonly Transform? playerAnchorSpawnerT;
    private readonly Camera? mainCam;
    private readonly ArAnchorLogic? arAnchorLogic;
    private readonly ArApp arApp;
    private readonly PlaneCollisionStruct PlaneCollisionStruct;
    public bool Enabled { get; set; }

    private readonly Action _disableManual, _enableManual;
    private readonly Action<ArModuleData> _placed;

    public ArSpawnerHandler(Camera? cam, GetModuleDataArFramework moduleDataArFramework)
    {
        outputData = new HandlerOutputData { handlerDataList = new List<IHandlerData>(1) };
        spawnData = default;
        spawnData.Init();
        spawnOut = new HandedRecord<SpawnData>(spawnData);
        playerAnchorSpawner = moduleDataArFramework ? moduleDataArFramework.PlayerAnchorSpawner : null;
        spawnModelTapToPlace = moduleDataArFramework ? moduleDataArFramework.SpawnModelTapToPlace : null;
        playerAnchorSpawnerT = playerAnchorSpawner ? playerAnchorSpawner!.Transform : null;
        mainCam = Camera.Main;
        arAnchorLogic = EngineObject.FindFirstObjectByType<ArAnchorLogic>(true);
        arApp = SingletonController.Instance<ArApp>();
        PlaneCollisionStruct = mainCam ? new PlaneCollisionStruct(GetModuleDataArFramework.planeManagerS, mainCam!) : default;
        Enabled = true;
        _disableManual = DisableManual;
        _enableManual = EnableManual;
        _placed = _ => DisableManual();
        VisualModelHolder.firstModuleSpawned += _disableManual;
        VisualModelHolder.resetAllModules += _enableManual;
        // A module prepared after the first placement must be placeable by a tap, like module 0.
        VisualModelHolder.objectPlacementReady += _enableManual;
        VisualModelHolder.ModuleSpawned += _placed;
    }

    public bool HandleInput(IInputHandler inputHandler, out HandlerOutputData handlerDataList)
    {
        bool result = false;
        outputData.handlerDataList.Clear();
        SetSpawnerPosition(ArAnchorLogic.MiddleScreenPoint);
        if (inputHandler.FrameDown)
        {
            if (arApp && arApp.IsArModeActive && !inputHandler.HasPointerStartedOverUi && !arApp.PlaneEditModeActive)
            {
                bool placed = SpawnModelTap();
                if (placed != spawnData.spawnedInInteraction)
                {
                    // The record tells what this press did: a press that placed nothing after one that
                    // did (no release seen in between) is handed on as "nothing placed", not as a placement.
                    spawnData.spawnedInInteraction = placed;
                    outputData.handlerDataList.Add(spawnOut.Set(spawnData));
                    result = true;
                }
                else result = placed;
            }
        }
        else if (!inputHandler.Pressed && spawnData.spawnedInInteraction)
        {
            spawnData.spawnedInInteraction = false;
            outputData.handlerDataList.Add(spawnOut.Set(spawnData));
            result = true;
        }
        handlerDataList = outputData;
        return result;
    }

    public void PostUpdate() { }

    public void Destroyed()
    {
        VisualModelHolder.firstModuleSpawned -= _disableManual;
        VisualModelHolder.resetAllModules -= _enableManual;
        VisualModelHolder.objectPlacementReady -= _enableManual;
        VisualModelHolder.ModuleSpawned -= _placed;
    }

    public void EnableManual() => Enabled = true;
    public void DisableManual() => Enabled = false;

    /// <summary>Moves the cursor to the plane point under the screen position and turns it to the surface; without a plane the anchor logic places it.</summary>
    public bool SetSpawnerPosition(Vector2 screenPos)
    {
        if (!PlaneCollisionStruct.PlaneCollision(VisualModelHolder.GetCurrentSpawnData, screenPos, out var data))
        {
            if (arAnchorLogic) arAnchorLogic!.ManualSetSpawnerPosition();
            return false;
        }
        if (playerAnchorSpawnerT) playerAnchorSpawnerT!.Position = data.hitPoint;
        RotateIfNecessary(playerAnchorSpawnerT, data);
        return true;
    }

    /// <summary>A collider hit turns the cursor into the wall or flat towards the user; a fallback-plane point leaves it as it is.</summary>
    public void RotateIfNecessary(Transform? t, PlaneCollisionData planeCollisionData)
    {
        if (!planeCollisionData.hasHit || !playerAnchorSpawner) return;
        var hitT = planeCollisionData.hit.Transform;
        if (!hitT) return;
        var kind = SurfaceRule.IsWall(hitT!.Up) ? AilmentTypes.Vertical : AilmentTypes.Horizontal;
        playerAnchorSpawner!.SetAilmentType(kind, hitT);
    }

    public bool SpawnIfAvailable() => spawnModelTapToPlace && spawnModelTapToPlace!.Next();
    public bool SpawnModelTap() => spawnModelTapToPlace && spawnModelTapToPlace!.Next();
}
