/// <summary>A look element that shows whether its button is the active one.</summary>
public interface IToggleButtonController
{
    /// <summary>Shows the active (true) or inactive (false) look.</summary>
    bool ChangeActiveState { set; }
}
