using Showroom.Engine;
using Showroom.Engine.CameraRig;
using Showroom.Engine.Ui;
using static ViewManager;

/// <summary>
/// The kiosk tour for a stand at a fair: after <see cref="idleSeconds"/> without input (real time) it starts
/// the machine and goes through the feature views one by one with their panels, turning the camera
/// slowly, and loops. Any input ends it at once and hands control back. <see cref="StartAtOnce"/> (the
/// --tour switch) starts it on the first frame.
/// </summary>
public class ViewerTour : Behaviour
{
    /// <summary>Seconds without input before the tour begins; the settings store can override it.</summary>
    public float idleSeconds = 90f;
    /// <summary>Seconds each view is shown.</summary>
    public float secondsPerView = 9f;
    /// <summary>Degrees per second the orbit cameras turn while a view is shown.</summary>
    public float orbitSpeed = 5f;
    public ViewerCanvasHost? canvasHost;

    /// <summary>Set by the program's --tour switch: the next tour component starts its tour at once.</summary>
    public static bool StartAtOnce;

    /// <summary>Where the idle time is kept in the settings store.</summary>
    public const string IdleSettingKey = "viewer.tourIdleSeconds";

    private float _idle, _inView;
    private int _step;
    private bool _startRequested;
    private float _turn = 1f;
    private float _running;

    /// <summary>Seconds after the tour begins in which a moving mouse does not end it (the pointer's first report jumps).</summary>
    private const float MouseGrace = 0.5f;

    public bool IsRunning { get; private set; }
    /// <summary>How many views the tour has shown since it began.</summary>
    public int ViewsShown { get; private set; }

    static ViewerTour() => Showroom.App.AppStatics.AddGenericReset(static () => StartAtOnce = false);

    protected override void OnStart()
    {
        _startRequested = StartAtOnce;
        StartAtOnce = false;
        ReadIdleSetting();
    }

    /// <summary>
    /// The idle time from the settings store when it holds one: seconds above 0; 0 or less switches the
    /// automatic start off (the tour then runs only on request). A value of another kind is reported and
    /// the scene's time kept.
    /// </summary>
    private void ReadIdleSetting()
    {
        var store = SettingsStore.Current;
        if (!store.HasKey(IdleSettingKey)) return;
        float v = store.GetFloat(IdleSettingKey, float.NaN);
        if (!float.IsFinite(v))
        {
            Log.Warning($"ViewerTour: the setting \"{IdleSettingKey}\" in {store.FilePath} is not a number of seconds; the tour starts after {idleSeconds:0} s");
            return;
        }
        idleSeconds = v;
    }

    protected override void OnUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        bool input = AnyInput(mouseMoves: !IsRunning || _running > MouseGrace);
        if (IsRunning)
        {
            _running += dt;
            if (input) { Stop(); return; }
            Advance(dt);
            return;
        }
        // Watching a video is not idling, and a modal UI (the gallery, a popup) keeps the tour from starting behind it.
        if (input || AnyVideoPlaying()) _idle = 0f;
        else if (!ModalPanel.IsAnyOpen) _idle += dt;
        if (_startRequested || (idleSeconds > 0f && _idle >= idleSeconds)) Begin();
    }

    /// <summary>Starts the tour now (from the first feature view).</summary>
    public void Begin()
    {
        _startRequested = false;
        var vm = ViewManager.Instance;
        if (!vm) { Log.Warning("ViewerTour: no ViewManager in the scene; the tour cannot run"); _idle = 0f; return; }
        IsRunning = true;
        ViewsShown = 0;
        _running = 0f;
        Log.Info("ViewerTour: the tour begins");
        EventManager.TriggerEvent((int)EventManager.Events.START_PRODUCING);
        if (canvasHost) canvasHost!.SetTourBanner(true);
        _step = 0;
        ShowStep();
    }

    /// <summary>Ends the tour and hands control back (the view stays where the tour was).</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _idle = 0f;
        if (canvasHost) canvasHost!.SetTourBanner(false);
        Log.Info("ViewerTour: control handed back");
    }

    private void ShowStep()
    {
        var vm = ViewManager.Instance;
        if (!vm) { Stop(); return; }
        var view = ViewNames.FeatureOrder[_step % ViewNames.FeatureOrder.Length];
        Log.Info("ViewerTour: showing " + ViewNames.Display(view));
        vm!.ChangeViewTo(view.ToString());
        _inView = 0f;
        ViewsShown++;
    }

    private void Advance(float dt)
    {
        _inView += dt;
        var vm = ViewManager.Instance;
        if (vm && vm!.GetCurrentCamera is FreeLookCamera fl)
        {
            // A slow swing keeps the picture alive; inside the view's orbit limits it turns back at the edges.
            var touch = vm.touchManagerinScene;
            float next = fl.XAxis.Value + _turn * orbitSpeed * dt;
            if (touch && touch!.useXValueBoundaries && !touch.invertRange && (next < touch.minMaxXValues.X + 2f || next > touch.minMaxXValues.Y - 2f))
            {
                _turn = -_turn;
                next = fl.XAxis.Value;
            }
            fl.XAxis.Value = next;
        }
        if (_inView >= secondsPerView) { _step++; ShowStep(); }
    }

    private static bool AnyVideoPlaying()
    {
        var players = Showroom.Engine.Media.VideoSystem.Instance?.ActivePlayers;
        if (players is null) return false;
        for (int i = 0; i < players.Count; i++) if (players[i] && players[i].IsPlaying) return true;
        return false;
    }

    /// <summary>What counts as the user taking over: keys, buttons, the wheel, touches and (when asked) a moved mouse.</summary>
    private static bool AnyInput(bool mouseMoves) =>
        Input.AnyKey || Input.TouchCount > 0 || Input.MouseScrollDelta != System.Numerics.Vector2.Zero || (mouseMoves && Input.MouseDelta.LengthSquared() > 4f);
}
