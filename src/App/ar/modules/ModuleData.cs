/// <summary>Handed on by the drag receiver: the module hit by the last pointer-down and whether the pointer is on a module.</summary>
public struct ModuleData : IHandlerData, IComparable
{
    private bool init;
    public ArModuleData? lastModule;
    public bool hitModuleThisFrame;

    public void Init() => init = true;
    public readonly bool IsNull => !init;
    public readonly int CompareTo(object? obj) => 0;
}
