using Showroom.Engine;

/// <summary>Bound to view buttons in scene data: forwards a view name (or "Reset") to the view manager.</summary>
public class ChangeViewManagerStatus : Behaviour
{
    public void ChangeViewTo(string viewName)
    {
        var vm = ViewManager.Instance;
        if (!vm) { Log.Error($"ChangeViewManagerStatus: no ViewManager in the loaded scenes for '{viewName}'"); return; }
        vm!.ChangeViewTo(viewName);
    }
}
