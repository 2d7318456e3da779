using Showroom.Engine;

/// <summary>
/// Fires <see cref="IsMobile"/> on mobile devices and <see cref="NotMobile"/> otherwise: at start and on every
/// later change of the mobile status. Without <see cref="commanderObj"/> it uses the scene's <see cref="ScaleScreenWithDPI"/>.
/// </summary>
public class ChangeWhenMobile : Behaviour
{
    public ScaleScreenWithDPI? commanderObj;
    public CallbackList IsMobile = new();
    public CallbackList NotMobile = new();

    private readonly DensityListener _listener = new();

    protected override void OnStart() =>
        commanderObj = _listener.FollowMobile(this, commanderObj, NewMobileStatus, "neither list fires") ?? commanderObj;

    protected override void OnDestroy() => _listener.Release();

    private void NewMobileStatus(bool isMobile)
    {
        if (isMobile) IsMobile?.Invoke();
        else NotMobile?.Invoke();
    }
}
