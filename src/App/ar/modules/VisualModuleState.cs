/// <summary>How a module is drawn: as a preview, plainly, or selected (with the highlight rim).</summary>
public enum VisualModuleState
{
    Preview = 0,
    Normal = 1,
    Selected = 2,
}
