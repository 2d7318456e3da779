using System.Numerics;
using AR.DevelopmentKit;
using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using Tavrin.SingletonControllerPackage;

/// <summary>
/// The input receiver of plane selection: a tap marks or unmarks the tracked plane under the placement
/// point (not under the finger), unless the press started over UI or on a module (as the drag receiver
/// saw it in the same frame). It takes the drag receiver's <see cref="ModuleData"/> and hands out nothing.
/// </summary>
public struct TogglePlanesHandler : IInputReceiver, IInsertData<ModuleData>
{
    public ModuleData moduleData;
    public HandlerOutputData outputData;
    public PlaneCollisionStruct PlaneCollisionStruct;
    public bool Enabled { get; set; }

    /// <summary>A handler over the picking frame's plane manager and the main camera, enabled.</summary>
    public static TogglePlanesHandler Configure()
    {
        var cam = Camera.Main;
        return new TogglePlanesHandler
        {
            moduleData = default,
            outputData = new HandlerOutputData { handlerDataList = new List<IHandlerData>() },
            PlaneCollisionStruct = cam ? new PlaneCollisionStruct(GetModuleDataArFramework.planeManagerS, cam!) : default,
            Enabled = true,
        };
    }

    public void SetData(IHandlerData inputData)
    {
        if (inputData is ModuleData d) SetData(d);
    }

    public void SetData(ModuleData insertData) => moduleData = insertData;

    public bool HandleInput(IInputHandler inputHandler, out HandlerOutputData handlerDataList)
    {
        if (inputHandler.FrameDown && !moduleData.hitModuleThisFrame && !inputHandler.HasPointerStartedOverUi)
        {
            var arApp = SingletonController.Instance<ArApp>();
            if (arApp && arApp.IsArModeActive) ToggleInactivePlane(ArAnchorLogic.MiddleScreenPoint);
        }
        handlerDataList = outputData;
        return false;
    }

    /// <summary>Marks or unmarks the tracked plane whose collider (or whose room plane's) is under the screen point; false when there is none.</summary>
    public readonly bool ToggleInactivePlane(Vector2 pos)
    {
        var controller = PlaneUnder(pos);
        if (!controller) return false;
        controller!.ToggleRoomPlane();
        return true;
    }

    /// <summary>The plane controller of the tracked plane under the screen point, through its own collider or its room plane's.</summary>
    public readonly ArPlaneController? PlaneUnder(Vector2 pos)
    {
        var arApp = PlaneCollisionStruct.ArApp;
        if (!arApp) arApp = SingletonController.Instance<ArApp>();
        if (!arApp) return null;
        int mask = arApp.AllArPlaneLayerMask;
        if (!PlaneCollisionStruct.CheckAgainstARPlanes(pos, mask, out var data)) return null;
        var o = data.hit.SceneObject;
        if (!o) return null;
        if (o!.Layer == arApp.ArPlaneLayer) return o.GetComponent<ArPlaneController>();
        if (o.Layer != arApp.ArRoomPlaneLayer) return null;
        var room = o.GetComponent<RoomPlane>();
        return room ? room!.ArPlaneController : null;
    }
}
