/*
 * Finds a module by casting a physics ray from the main camera through a screen point, and passes
 * drags on to PlacerDrag with the assigned placer.
 */
using System.Numerics;
using AR.DevelopmentKit;
using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Physics;
using Showroom.Engine.Rendering;
using Tavrin.SingletonControllerPackage;

/// <summary>A lighter picking frame: the module under the point, without memory and without touching it.</summary>
public class GetModuleDataWhenModuleHit : Behaviour, IGetModuleData
{
    public static event Action? dragStarted;
    public ArModulePlacer? moduelPlacer;
    [NotSerialized] public Camera? mainCam;

    protected override void OnStart() => mainCam = Camera.Main;

    public bool GetHitModule(Vector3 screenPos, out IModule? module, out RaycastHit hit, out Vector3 relativeScreenPos)
    {
        relativeScreenPos = screenPos;
        hit = default;
        module = null;
        // Retries the lookup, since a pick may come before OnStart or after the cached camera is
        // gone.
        if (!mainCam) mainCam = Camera.Main;
        if (!mainCam) return false;
        var ray = mainCam!.ScreenPointToRay(new Vector3(screenPos.X, screenPos.Y, 0f));
        int layer = SingletonController.Instance<ArApp>().ArModuleLayer;
        // The ray takes a bit mask, not a layer index: layer 16 gives 1 << 16 = 65536.
        if (!Physics.Raycast(ray, out hit, GetModuleDataArFramework.PickDistance, 1 << (layer & 31))) return false;
        module = ModuleLookup.FromCollider(hit.Collider);
        // True means a collider was hit; module can still be null, so callers must check it.
        return true;
    }

    public void HandleStartDrag(ArModuleData module, RaycastHit hit, Vector2 screenPos) => PlacerDrag.Start(moduelPlacer, dragStarted, module, hit, screenPos);

    public void ModuleDrag(Vector3 pos, out Vector3 relativeScreenPos) => PlacerDrag.Step(moduelPlacer, pos, out relativeScreenPos);

    public void InvokeDragEnded() { }

    /// <summary>
    /// Static subscribers outlive each instance until removed or cleared here.
    /// </summary>
    internal static void ResetStatics() => dragStarted = null;
}
