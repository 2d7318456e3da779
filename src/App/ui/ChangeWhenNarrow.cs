using Showroom.Engine;

/// <summary>
/// Fires <see cref="IsNarrow"/> while the screen is too narrow for side columns (the layout uses bottom
/// sheets, <see cref="UiLayout.Sheets"/>) and <see cref="NotNarrow"/> otherwise: at start and on every
/// change, such as a window made narrower or a phone turned.
/// </summary>
public class ChangeWhenNarrow : Behaviour
{
    public CallbackList IsNarrow = new();
    public CallbackList NotNarrow = new();

    private bool _started, _narrow;

    protected override void OnStart() => Apply(UiLayout.Current.Sheets);

    protected override void OnUpdate()
    {
        bool narrow = UiLayout.Current.Sheets;
        if (!_started || narrow != _narrow) Apply(narrow);
    }

    private void Apply(bool narrow)
    {
        _started = true;
        _narrow = narrow;
        if (narrow) IsNarrow?.Invoke();
        else NotNarrow?.Invoke();
    }
}
