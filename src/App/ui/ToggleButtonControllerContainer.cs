/// <summary>The look elements found under one button.</summary>
public struct ToggleButtonControllerContainer
{
    public IToggleButtonController[] colorChanges;
}
