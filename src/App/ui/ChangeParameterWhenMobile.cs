using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Gives one UI element other padding, font size and placement on mobile devices (<see cref="mobileParameter"/>,
/// the values its flags choose) and its own values otherwise; it follows later changes of the mobile status.
/// Without <see cref="commanderObj"/> it uses the scene's <see cref="ScaleScreenWithDPI"/>.
/// </summary>
public class ChangeParameterWhenMobile : Behaviour
{
    public ScaleScreenWithDPI? commanderObj;
    /// <summary>The values for mobile devices and the flags that choose them.</summary>
    public ParameterChangeHolder mobileParameter = new(-1);
    /// <summary>The element's own values (saved on creation).</summary>
    public ParameterChangeHolder? attachedParameter;
    public LayoutGroup? attachedVerticalLayoutGroup;
    public TextGraphic? textScript;
    public RectTransform? attachedRT;

    private readonly DensityListener _listener = new();

    protected override void OnCreate()
    {
        attachedVerticalLayoutGroup = GetComponent<LayoutGroup>();
        textScript = GetComponent<TextGraphic>();
        attachedRT = Transform as RectTransform;
        attachedParameter = ElementValues.Save(null, attachedVerticalLayoutGroup, textScript, attachedRT);
    }

    protected override void OnStart() =>
        commanderObj = _listener.FollowMobile(this, commanderObj, NewMobileStatus, "the element keeps its own values") ?? commanderObj;

    protected override void OnDestroy() => _listener.Release();

    private void NewMobileStatus(bool isMobile)
    {
        if (attachedParameter is null) return;
        if (isMobile) { if (mobileParameter is not null) ElementValues.Apply(mobileParameter, attachedVerticalLayoutGroup, textScript, attachedRT); }
        else ElementValues.Restore(attachedParameter, attachedVerticalLayoutGroup, textScript, attachedRT);
    }
}
