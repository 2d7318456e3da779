using Showroom.Engine;

/// <summary>
/// A component's subscription to a density scaler (<see cref="ScaleScreenWithDPI"/>): to its class changes or
/// to its mobile-status changes, with the current state handed over at once, and dropped again with
/// <see cref="Release"/> when the component goes. The elements that follow the screen's density share it.
/// </summary>
internal sealed class DensityListener
{
    private ScaleScreenWithDPI? _scaler;
    private Action? _onClass;
    private Action<bool>? _onMobile;

    /// <summary>Calls <paramref name="handler"/> now and on every class change of <paramref name="scaler"/> (nothing without one).</summary>
    public void FollowClass(ScaleScreenWithDPI? scaler, Action handler)
    {
        Release();
        if (!scaler) return;
        _scaler = scaler;
        _onClass = handler;
        scaler!.FoundNewState += handler;
        handler();
    }

    /// <summary>
    /// Calls <paramref name="handler"/> with the mobile status now and on every change, from
    /// <paramref name="scaler"/> or else the scene's scaler; without either it logs, naming
    /// <paramref name="owner"/> and <paramref name="withoutOne"/> (what happens then). Returns the scaler followed.
    /// </summary>
    public ScaleScreenWithDPI? FollowMobile(Component owner, ScaleScreenWithDPI? scaler, Action<bool> handler, string withoutOne)
    {
        Release();
        if (!scaler) scaler = ScaleScreenWithDPI.Instance;
        if (!scaler)
        {
            Log.Error($"{owner.GetType().Name} on '{owner.SceneObject.Path}': the scene has no ScaleScreenWithDPI; {withoutOne}");
            return null;
        }
        _scaler = scaler;
        _onMobile = handler;
        scaler!.MobileDeviceState += handler;
        handler(scaler.isMobileDevice);
        return scaler;
    }

    /// <summary>Stops following (safe to call more than once).</summary>
    public void Release()
    {
        if (_scaler is not null)
        {
            if (_onClass is not null) _scaler.FoundNewState -= _onClass;
            if (_onMobile is not null) _scaler.MobileDeviceState -= _onMobile;
        }
        _scaler = null; _onClass = null; _onMobile = null;
    }
}
