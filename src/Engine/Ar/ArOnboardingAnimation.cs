namespace Showroom.Engine.Ar;

/// <summary>
/// The onboarding hints drawn over the camera image: the find-a-plane animation (a phone moving in a
/// slow loop, "Move Device Slowly") and the tap-to-place animation (a tapping hand, "Tap to Place AR").
/// A shown hint fades in; <see cref="FadeOffCurrentUI"/> fades it out and then raises the class-level
/// <see cref="FadeOffComplete"/> once. A request while a fade-off is running is absorbed by it; a
/// request while nothing is shown completes on the next frame. Fades run in real time.
/// Drawing seam: the UI layer draws <see cref="Current"/> with <see cref="Alpha"/>,
/// <see cref="Caption"/> and the loop position <see cref="Phase"/> (0..1).
/// </summary>
public sealed class ArOnboardingAnimation : Behaviour
{
    public enum Animation { None, FindAPlane, TapToPlace }

    /// <summary>Seconds of a fade in or out.</summary>
    public float fadeSeconds = 0.5f;
    /// <summary>Seconds of one animation loop.</summary>
    public float loopSeconds = 2.5f;
    [Serialized] private bool localizeText = true;
    /// <summary>Where translated captions come from; when empty, the first source found in the loaded scenes.</summary>
    public Component? textSource;

    private static Action? s_fadeOffComplete;
    static ArOnboardingAnimation() => EngineStatics.RegisterReset(static () => s_fadeOffComplete = null);

    /// <summary>Raised (no arguments) when a fade-off has finished.</summary>
    public static event Action? FadeOffComplete { add => s_fadeOffComplete += value; remove => s_fadeOffComplete -= value; }

    private bool _fadingOff;

    /// <summary>Whether captions are taken from the text source (set in scene data; on by default).</summary>
    public bool LocalizeText => localizeText;

    public Animation Current { get; private set; }
    public float Alpha { get; private set; }
    public float Phase { get; private set; }
    public bool IsFadingOff => _fadingOff;

    /// <summary>The caption of the current animation (translated when localizing).</summary>
    public string Caption => Current switch
    {
        Animation.FindAPlane => ArGuidanceTexts.Resolve(ArGuidanceText.MoveDevice, localizeText, Source),
        Animation.TapToPlace => ArGuidanceTexts.Resolve(ArGuidanceText.TapToPlace, localizeText, Source),
        _ => "",
    };

    private IArGuidanceTextSource? _found;
    private float _nextSearch;
    private IArGuidanceTextSource? Source
    {
        get
        {
            if (textSource is IArGuidanceTextSource s && textSource) return s;
            // Searched at most once a second: the search walks every loaded object.
            if (!EngineObject.IsAlive(_found) && Time.RealtimeSinceStartup >= _nextSearch)
            {
                _found = FindFirstObjectByType<IArGuidanceTextSource>();
                _nextSearch = _found is null ? Time.RealtimeSinceStartup + 1f : 0f;
            }
            return _found;
        }
    }

    public void ShowFindAPlane() => Show(Animation.FindAPlane);
    public void ShowTapToPlace() => Show(Animation.TapToPlace);

    /// <summary>The platform coaching overlay does not exist on this device.</summary>
    public bool IsCoachingOverlaySupported() => false;

    /// <summary>Fades the current hint out; <see cref="FadeOffComplete"/> follows when it is gone.</summary>
    public void FadeOffCurrentUI() => _fadingOff = true;

    private void Show(Animation a)
    {
        Current = a;
        Phase = 0f;
        _fadingOff = false;
    }

    protected internal override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        float step = fadeSeconds > 0f ? dt / fadeSeconds : 1f;
        if (_fadingOff)
        {
            Alpha = MathF.Max(0f, Alpha - step);
            if (Alpha > 0f) { Advance(dt); return; }
            _fadingOff = false;
            Current = Animation.None;
            var handlers = s_fadeOffComplete;
            try { handlers?.Invoke(); }
            catch (Exception e) { Log.Error($"AR onboarding: FadeOffComplete handler threw {e.GetType().Name}: {e.Message}"); }
            return;
        }
        if (Current != Animation.None) { Alpha = MathF.Min(1f, Alpha + step); Advance(dt); }
        else Alpha = 0f;
    }

    private void Advance(float dt)
    {
        if (loopSeconds > 0f) Phase = (Phase + dt / loopSeconds) % 1f;
    }
}
