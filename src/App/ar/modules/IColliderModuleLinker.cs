/// <summary>Leads from a collider's object to the module it belongs to.</summary>
public interface IColliderModuleLinker
{
    IModule? Module { get; set; }
}
