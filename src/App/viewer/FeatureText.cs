/// <summary>Scene data: what the viewer tells a customer about one view.</summary>
public class FeatureText
{
    public ViewManager.ViewStatus view;
    public string title = "";
    /// <summary>The few lines on the view's panel.</summary>
    public string text = "";
    /// <summary>The longer text of the view's details overlay.</summary>
    public string details = "";
}
