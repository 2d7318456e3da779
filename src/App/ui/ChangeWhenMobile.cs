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

    private Action<bool>? _handler;
    private ScaleScreenWithDPI? _registeredWith;

    protected override void OnStart()
    {
        if (!commanderObj) commanderObj = ScaleScreenWithDPI.Instance;
        if (!commanderObj)
        {
            Log.Error($"ChangeWhenMobile on '{SceneObject.Path}': the scene has no ScaleScreenWithDPI; neither list fires");
            return;
        }
        _handler ??= NewMobileStatus;
        commanderObj!.MobileDeviceState += _handler;
        _registeredWith = commanderObj;
        NewMobileStatus(commanderObj.isMobileDevice);
    }

    protected override void OnDestroy()
    {
        if (_registeredWith && _handler is not null) _registeredWith!.MobileDeviceState -= _handler;
    }

    private void NewMobileStatus(bool isMobile)
    {
        if (isMobile) IsMobile?.Invoke();
        else NotMobile?.Invoke();
    }
}
