using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// A hotspot of a placed module: a small tag with the part's name floating at its point in the camera
/// image; a press opens or closes the short text above it. The hotspot switch on the AR canvas shows or
/// hides every hotspot (<see cref="HideHotspotButton"/>).
/// </summary>
public class ModuleHotspotButton : ArButtonBase
{
    /// <summary>The text shown when the tag is opened.</summary>
    public SceneObject? details;

    private Action<bool>? _visible;

    /// <summary>Whether the text is open.</summary>
    public bool Expanded => details && details!.ActiveSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        _visible ??= ShowHotspot;
        HideHotspotButton.onHotspotVisibleChange += _visible;
        ShowHotspot(!HideHotspotButton.hsHidden);
    }

    protected override void OnDestroy()
    {
        if (_visible is not null) HideHotspotButton.onHotspotVisibleChange -= _visible;
        base.OnDestroy();
    }

    /// <summary>Shows or hides the tag (hidden tags neither move nor take presses).</summary>
    public void ShowHotspot(bool visible)
    {
        if (!buttonGrafics) return;
        buttonGrafics!.SetActive(visible);
        if (visible) FollowPoint();
    }

    /// <summary>Opens or closes the text.</summary>
    public override void Clicked()
    {
        if (details) details!.SetActive(!details.ActiveSelf);
    }
}
