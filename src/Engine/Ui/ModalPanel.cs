namespace Showroom.Engine.Ui;

/// <summary>
/// Marks a UI that takes the whole of the user's attention while it shows (a gallery, a full-screen picture
/// or video, a popup, a details sheet): while its object is active and the component enabled, the modal is
/// open. The scene behind asks <see cref="IsAnyOpen"/> before it reacts to held keys, and idle timers do not
/// run while one is open. Nothing else changes: pointer input is already kept from the scene by the
/// modal's own raycast-blocking backdrop.
/// </summary>
public sealed class ModalPanel : Behaviour
{
    private static readonly List<ModalPanel> s_open = new();

    static ModalPanel() => EngineStatics.RegisterReset(static () => s_open.Clear());

    /// <summary>Whether any modal UI is showing now (read at any point of the frame).</summary>
    public static bool IsAnyOpen
    {
        get
        {
            for (int i = s_open.Count - 1; i >= 0; i--)
            {
                var m = s_open[i];
                if (m.IsDestroyed || !m.IsActiveAndEnabled) s_open.RemoveAt(i);
            }
            return s_open.Count > 0;
        }
    }

    /// <summary>How many modal UIs are showing (nested ones count each).</summary>
    public static int OpenCount => IsAnyOpen ? s_open.Count : 0;

    protected internal override void OnEnable() { if (!s_open.Contains(this)) s_open.Add(this); }
    protected internal override void OnDisable() => s_open.Remove(this);
}
