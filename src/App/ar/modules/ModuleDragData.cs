/// <summary>Handed on by the drag receiver: whether a module drag is running.</summary>
public struct ModuleDragData : IHandlerData
{
    private bool init;
    public bool isDraggingModule;

    public void Init() => init = true;
    public readonly bool IsNull => !init;
}
