namespace Showroom.Engine.Ar;

/// <summary>Scene-bindable callbacks for when the session loses and regains tracking (checked every frame).</summary>
public sealed class ArTrackingEvents : Behaviour
{
    public CallbackList onTrackingLost = new();
    public CallbackList onTrackingFound = new();
    private bool _tracking;

    public bool IsTracking => _tracking;

    protected internal override void OnUpdate()
    {
        bool now = ArSession.State == ArSessionState.SessionTracking;
        if (now == _tracking) return;
        _tracking = now;
        if (now) onTrackingFound.Invoke(); else onTrackingLost.Invoke();
    }
}
