namespace Showroom.Engine.Ar;

/// <summary>
/// Tells the user why AR is not tracking: while a session runs without tracking (or on a device
/// without AR) it is <see cref="Visible"/> with the text for <see cref="ArSession.NotTrackingReason"/>
/// (translated when localizing). <see cref="onTextChanged"/> and <see cref="onVisibleChanged"/> let a UI
/// text follow it; they fire only on changes.
/// </summary>
public sealed class ArTrackingReasonDisplay : Behaviour
{
    [Serialized] private bool localizeText = true;
    public Component? textSource;
    public CallbackList<string> onTextChanged = new();
    public CallbackList<bool> onVisibleChanged = new();

    public bool LocalizeText => localizeText;
    public string Text { get; private set; } = "";
    public bool Visible { get; private set; }
    public NotTrackingReason Reason { get; private set; }

    protected internal override void OnUpdate()
    {
        var state = ArSession.State;
        var reason = state == ArSessionState.Unsupported ? NotTrackingReason.Unsupported : ArSession.NotTrackingReason;
        bool visible = state == ArSessionState.Unsupported || state == ArSessionState.SessionInitializing;
        var source = textSource is IArGuidanceTextSource s && textSource ? s : null;
        var text = visible ? ArGuidanceTexts.Resolve(ArGuidanceTexts.ForReason(reason), localizeText, source ?? FindSource()) : "";
        Reason = reason;
        if (!ReferenceEquals(text, Text) && text != Text) { Text = text; onTextChanged.Invoke(text); }
        if (visible != Visible) { Visible = visible; onVisibleChanged.Invoke(visible); }
    }

    private IArGuidanceTextSource? _found;
    private float _nextSearch;
    private IArGuidanceTextSource? FindSource()
    {
        if (!localizeText) return null;
        // Searched at most once a second: the search walks every loaded object.
            if (!EngineObject.IsAlive(_found) && Time.RealtimeSinceStartup >= _nextSearch)
            {
                _found = FindFirstObjectByType<IArGuidanceTextSource>();
                _nextSearch = _found is null ? Time.RealtimeSinceStartup + 1f : 0f;
            }
        return _found;
    }
}
