using Showroom.Engine;

/// <summary>Button target that ends the app.</summary>
public class CloseAppliation : Behaviour
{
    public void Quit() => Application.Quit();
}
