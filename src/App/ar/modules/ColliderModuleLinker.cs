using Showroom.Engine;

/// <summary>Put on every collider of a module, so a hit on any of them leads back to the module.</summary>
public class ColliderModuleLinker : Behaviour, IColliderModuleLinker
{
    public IModule? Module { get; set; }
}
