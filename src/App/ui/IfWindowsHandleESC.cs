using Showroom.Engine;

/// <summary>
/// The desktop's Esc key for the view manager on its object: in a feature view Esc goes back to the main view
/// (an open details sheet closes first, by its own Esc). Phones and tablets have no Esc key; there it does nothing.
/// </summary>
public class IfWindowsHandleESC : Behaviour
{
    public ViewManager? attachedViewManager;

    protected override void OnCreate() => attachedViewManager = GetComponent<ViewManager>();

    protected override void OnUpdate()
    {
        if (Application.IsMobilePlatform || !attachedViewManager || !Input.GetKeyDown(KeyCode.Escape)) return;
        // Only from a feature view; the main view, overlay states (details sheets) and others keep their own Esc.
        if (System.Array.IndexOf(ViewNames.FeatureOrder, attachedViewManager!.currentView) <= 0) return;
        Input.ConsumeKeyDown(KeyCode.Escape);
        attachedViewManager.ChangeViewTo(nameof(ViewManager.ViewStatus.Main));
    }
}
