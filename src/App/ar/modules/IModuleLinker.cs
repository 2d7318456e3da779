/// <summary>Leads from a module's object to its data.</summary>
public interface IModuleLinker
{
    ArModuleData? ArModuleData { get; }
}
