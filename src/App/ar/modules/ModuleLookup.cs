using Showroom.Engine;
using Showroom.Engine.Physics;

/// <summary>Finds the module a collider belongs to: its own linker first, then a module on its object or parents.</summary>
internal static class ModuleLookup
{
    internal static IModule? FromCollider(Collider? collider)
    {
        if (!collider) return null;
        var obj = collider!.SceneObject;
        var linker = obj.GetComponent<IColliderModuleLinker>();
        if (linker is not null && EngineObject.IsAlive(linker) && linker.Module is not null) return linker.Module;
        var moduleLinker = obj.GetComponentInParent<IModuleLinker>();
        if (moduleLinker is not null && EngineObject.IsAlive(moduleLinker) && moduleLinker.ArModuleData is { } data) return data;
        var module = obj.GetComponentInParent<IModule>();
        return module is not null && EngineObject.IsAlive(module) ? module : null;
    }
}
