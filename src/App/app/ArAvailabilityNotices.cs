using Showroom.Engine;

/// <summary>
/// Tells the user of the 3D viewer what the AR check found, in short notices: that the AR services are
/// being installed and when they are ready, and, once per run, why the viewer offers no AR view.
/// </summary>
public sealed class ArAvailabilityNotices : Behaviour
{
    private static bool s_toldWhy;
    private ArUserStatus _last = ArUserStatus.Checking;

    internal static void ResetStatics() => s_toldWhy = false;

    /// <summary>The user has been told why there is no AR view (by a notice or by the AR view's own message).</summary>
    public static bool ToldWhy => s_toldWhy;

    /// <summary>Marks the reason as told, so the 3D viewer does not repeat it.</summary>
    public static void MarkTold() => s_toldWhy = true;

    /// <summary>Says why AR is not available, also when it was said before (the user asked for the AR view).</summary>
    public static void TellWhy()
    {
        s_toldWhy = true;
        Notices.Warning(ArAvailabilityStatus.WhyNoArButton(ArAvailabilityStatus.Current));
    }

    protected override void OnStart()
    {
        _last = ArAvailabilityStatus.Current;
        if (ArAvailabilityStatus.IsFailure(_last) && _last != ArUserStatus.CameraDenied && !s_toldWhy) TellWhy();
    }

    protected override void OnUpdate()
    {
        var now = ArAvailabilityStatus.Current;
        if (now == _last) return;
        var before = _last;
        _last = now;
        if (now == ArUserStatus.Installing) Notices.Info("Installing the AR services that the AR view needs...");
        else if (before == ArUserStatus.Installing && now == ArUserStatus.Ready) Notices.Info("The AR services are installed: the AR view is ready.");
        if (now is ArUserStatus.DeviceNotCapable or ArUserStatus.ServicesNotInstalled && !s_toldWhy) TellWhy();
    }
}
