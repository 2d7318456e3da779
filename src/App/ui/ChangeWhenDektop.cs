using Showroom.Engine;

/// <summary>
/// Fires <see cref="IsDesktop"/> on a desktop computer and <see cref="NotDesktop"/> otherwise, once at start
/// (the kind of device does not change while the app runs). Without <see cref="commanderObj"/> it fires
/// <see cref="NotDesktop"/>.
/// </summary>
public class ChangeWhenDektop : Behaviour
{
    public ScaleScreenWithDPI? commanderObj;
    public CallbackList IsDesktop = new();
    public CallbackList NotDesktop = new();

    protected override void OnStart()
    {
        if (commanderObj) NewDesktopStatus(commanderObj!.isDesktopPC);
        else NotDesktop?.Invoke();
    }

    /// <param name="isMobile">The desktop flag.</param>
    private void NewDesktopStatus(bool isMobile)
    {
        if (isMobile) IsDesktop?.Invoke();
        else NotDesktop?.Invoke();
    }
}
