using System.Numerics;
using Showroom.Engine.Physics;

/// <summary>What the drag receiver asks: the module under a point, and the start, steps and end of a drag.</summary>
public interface IGetModuleData
{
    bool GetHitModule(Vector3 screenPos, out IModule? module, out RaycastHit hit, out Vector3 relativeScreenPos);
    void HandleStartDrag(ArModuleData module, RaycastHit hit, Vector2 screenPos);
    void InvokeDragEnded();
    void ModuleDrag(Vector3 pos, out Vector3 relativeScreenPos);
}
