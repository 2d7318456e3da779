using System.Numerics;
using AR.DevelopmentKit;
using Showroom.Engine;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;
using Tavrin.SingletonControllerPackage;

/// <summary>
/// Turns a one-finger press and move on a module into a drag: detects the hit, the drag threshold
/// (<see cref="ArApp.MinDragDistance"/> from the press point), the start, every step and the end, and
/// hands each to the picking frame, which moves the module. Hands on a <see cref="ModuleDragData"/>
/// and a <see cref="ModuleData"/> record every call. It takes the spawner's <see cref="SpawnData"/>: the
/// press that placed a module does not also start a drag of it.
/// </summary>
public struct ArDragHandler : IInputReceiver, IPostUpdate, IInsertData<SpawnData>
{
    public Vector3 initialPointer;
    private HandlerOutputData outputData;
    private ModuleDragData dragData;
    private ModuleData moduleData;
    private static Camera? mainCam;
    public IGetModuleData GetModuleData { get; }
    public bool Enabled { get; set; }
    public Vector3 RelativeScreenPos;
    public Vector3 DeltaScreenPos;
    private bool spawnedInInteraction;
    private readonly HandedRecord<ModuleDragData> dragOut;
    private readonly HandedRecord<ModuleData> moduleOut;
    private ArApp? arApp;

    public ArDragHandler(Camera? cam, IGetModuleData getModuleData)
    {
        initialPointer = Vector3.Zero;
        dragData = default;
        dragData.Init();
        moduleData = default;
        moduleData.Init();
        dragOut = new HandedRecord<ModuleDragData>(dragData);
        moduleOut = new HandedRecord<ModuleData>(moduleData);
        outputData = new HandlerOutputData { handlerDataList = new List<IHandlerData>(2) { dragOut.Box, moduleOut.Box } };
        mainCam = cam;
        GetModuleData = getModuleData;
        Enabled = true;
        RelativeScreenPos = Vector3.Zero;
        DeltaScreenPos = Vector3.Zero;
        spawnedInInteraction = false;
        arApp = null;
    }

    /// <summary>Whether the current press placed a module (as the spawner receiver reported it).</summary>
    public readonly bool PressPlacedAModule => spawnedInInteraction;

    public void SetData(IHandlerData inputData)
    {
        if (inputData is SpawnData d) SetData(d);
    }

    public void SetData(SpawnData insertData) => spawnedInInteraction = insertData.spawnedInInteraction;

    /// <summary>The camera given to the last receiver built (class-level).</summary>
    public static Camera? MainCam => mainCam;

    public bool HandleInput(IInputHandler inputHandler, out HandlerOutputData handlerDataList)
    {
        var p = inputHandler.Position;
        // Looked up once, and again only when the app component it had is gone.
        if (!arApp) arApp = SingletonController.Instance<ArApp>();
        if (inputHandler.FrameDown)
        {
            initialPointer = p;
            dragData.isDraggingModule = false;
            if (arApp && arApp!.IsArModeActive && !inputHandler.HasPointerStartedOverUi)
            {
                if (GetModuleData.GetHitModule(p, out var module, out _, out var rel))
                {
                    RelativeScreenPos = rel;
                    DeltaScreenPos = p - RelativeScreenPos;
                    moduleData.hitModuleThisFrame = true;
                    moduleData.lastModule = module as ArModuleData;
                }
                else moduleData.hitModuleThisFrame = false;
            }
        }
        else if (!inputHandler.Pressed)
        {
            moduleData.hitModuleThisFrame = false;
            spawnedInInteraction = false; // the spawner is off after a placement and does not report the release
            // A touch that was cancelled ends without an up frame: the drag still has to end (once).
            if (dragData.isDraggingModule && !inputHandler.FrameUp)
            {
                dragData.isDraggingModule = false;
                GetModuleData.InvokeDragEnded();
            }
        }
        else if (dragData.isDraggingModule)
        {
            GetModuleData.ModuleDrag(p - DeltaScreenPos, out var rel);
            RelativeScreenPos = rel;
        }
        else
        {
            ProcessInputWithoutUIAndDrag(p, arApp!);
        }
        if (inputHandler.FrameUp && dragData.isDraggingModule) GetModuleData.InvokeDragEnded();
        outputData.handlerDataList[0] = dragOut.Set(dragData);
        outputData.handlerDataList[1] = moduleOut.Set(moduleData);
        handlerDataList = outputData;
        return true;
    }

    /// <summary>While pressed and not yet dragging: the drag starts once the pointer has travelled the threshold while on a module.</summary>
    private void ProcessInputWithoutUIAndDrag(Vector3 p, ArApp arApp)
    {
        if (!GetModuleData.GetHitModule(p, out var module, out var hit, out var rel))
        {
            moduleData.hitModuleThisFrame = false;
            return;
        }
        moduleData.hitModuleThisFrame = true;
        moduleData.lastModule = module as ArModuleData;
        float d = Vector2.Distance(new Vector2(initialPointer.X, initialPointer.Y), new Vector2(p.X, p.Y));
        float min = arApp ? arApp.MinDragDistance : 20f;
        // The press that placed a module only places it: moving the finger before lifting it does not drag.
        bool drag = d >= min && !spawnedInInteraction;
        dragData.isDraggingModule = drag;
        if (drag && moduleData.lastModule is not null)
        {
            GetModuleData.HandleStartDrag(moduleData.lastModule, hit, new Vector2(rel.X, rel.Y));
            RelativeScreenPos = rel;
            DeltaScreenPos = p - RelativeScreenPos;
        }
    }

    /// <summary>In frames without pointer activity: the module is forgotten and no drag runs.</summary>
    public void PostUpdate()
    {
        moduleData.lastModule = null;
        dragData.isDraggingModule = false;
        spawnedInInteraction = false;
    }
}
