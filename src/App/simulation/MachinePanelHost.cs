using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Puts the machine panel into its scene when created and wires it: the start/stop button and Space go
/// through <see cref="MachineControlScript.ToggleStatusMachine"/> (with its click guard), the button shows
/// the machine's running state (it follows the state, not the clicks, so a click the guard ignored cannot
/// put it out of step), the speed slider and [ / ] set the generator's rate, and the read-out shows the
/// live figures. Needs a <see cref="MachineControlScript"/> on the same object (one is added if missing).
/// </summary>
public sealed class MachinePanelHost : Behaviour
{
    /// <summary>Step of the speed slider for [ and ] (big chunks per second).</summary>
    public float keyStep = 0.1f;

    public MachinePanel.Parts? Parts { get; private set; }
    public MachineControlScript? Control { get; private set; }
    public ThroughputReadout? Readout { get; private set; }
    public StartStopToggleButton? Toggle { get; private set; }

    private Action<bool>? _onRunning;
    private UiLayout _laidOut;
    private bool _laidOutOnce;
    private BottomSheet? _sheet;
    private RectTransform? _machinePage, _partsPage;

    protected override void OnCreate()
    {
        var scene = SceneObject.Scene ?? SceneManager.GetActiveScene();
        var p = Parts = MachinePanel.Build(scene);
        Control = GetComponent<MachineControlScript>() ?? SceneObject.AddComponent<MachineControlScript>();
        Control.slider = p.Slider;
        var control = Control;
        p.Slider.OnValueChanged.AddListener(v =>
        {
            control.ChangeMachineSpeed(v);
            p.SliderValue.Value = NumberText.PerSecond(v);
        });
        p.StartStop.OnClick.AddListener(StartOrStop);

        Toggle = GetComponent<StartStopToggleButton>() ?? SceneObject.AddComponent<StartStopToggleButton>();
        Toggle.buttonBG = (RectTransform)p.Spinner.Transform;
        Toggle.IsOn.AddListener(ShowRunning);
        Toggle.IsOff.AddListener(ShowStopped);
        var usage = UsageEvents.OnMachineToggle(p.StartStop.SceneObject); // usage statistics, only sent with the user's consent
        _onRunning = running =>
        {
            if (Toggle && Toggle.toggleIsActive != running) Toggle.Toggle();
            usage(running);
        };
        Control.RunningChanged += _onRunning;

        Readout = GetComponent<ThroughputReadout>() ?? SceneObject.AddComponent<ThroughputReadout>();
        Readout.Bind(p.Figures, p.FeedValue, p.FillValue, p.Sparkline, MachinePanel.SparklineHeight);
        // On a phone the card and the parts list are pages of the scene's bottom sheet.
        _sheet = BottomSheet.For(scene);
        _machinePage = _sheet.AddPage("Machine", 20, scrolls: true);
        _partsPage = _sheet.AddPage("Parts", 30, scrolls: false);
    }

    protected override void OnStart()
    {
        if (Parts is null) return;
        Parts.SliderValue.Value = NumberText.PerSecond(Parts.Slider.Value);
        foreach (var g in new[] { Parts.Card.SceneObject.GetComponent<VerticalLayoutGroup>(), Parts.PartsPanel.SceneObject.GetComponent<VerticalLayoutGroup>() })
            if (g) AppPanels.DensityPadding(g!);
        Relayout();
    }

    protected override void OnDestroy()
    {
        if (Control && _onRunning is not null) Control!.RunningChanged -= _onRunning;
        Showroom.Engine.CameraRig.ViewFraming.Clear(this);
    }

    private void Relayout()
    {
        if (Parts is null) return;
        var l = _laidOut = UiLayout.Current;
        _laidOutOnce = true;
        MachinePanel.Layout(Parts, l, _machinePage, _partsPage);
        if (_sheet) _sheet!.SetWanted(l.Sheets);
        // The column covers the left edge of the picture; in a sheet the sheet says what it covers.
        float scale = CanvasScaler.DeviceScaleFactor;
        if (l.Sheets) Showroom.Engine.CameraRig.ViewFraming.Clear(this);
        else Showroom.Engine.CameraRig.ViewFraming.SetCovered(this, MachinePanel.ColumnCover * scale, 0, 0, 0);
    }

    /// <summary>The start/stop control: the button, Space, and anything else that should act like them.</summary>
    public void StartOrStop()
    {
        if (Control) Control!.ToggleStatusMachine();
    }

    protected override void OnUpdate()
    {
        if (Parts is null) return;
        if (!_laidOutOnce || UiLayout.Current != _laidOut) Relayout();
        if (ModalPanel.IsAnyOpen) return; // a modal UI over the scene has the keys to itself
        if (Input.GetKeyDown(KeyCode.Space)) StartOrStop();
        if (Input.GetKeyDown(KeyCode.LeftBracket)) Parts.Slider.Value -= keyStep;
        if (Input.GetKeyDown(KeyCode.RightBracket)) Parts.Slider.Value += keyStep;
    }

    private void ShowRunning() => ShowState(true);
    private void ShowStopped() => ShowState(false);

    private void ShowState(bool running)
    {
        if (Parts is null) return;
        Parts.StartStop.TargetGraphic!.Color = running ? MachinePanel.StopColor : MachinePanel.StartColor;
        Parts.StartStopLabel.Value = running ? "Stop" : "Start";
        Parts.Status.Value = running ? "Running" : "Stopped";
        Parts.Status.Color = Parts.Spinner.Color = running ? MachinePanel.RunningColor : MachinePanel.Muted;
        if (!running) Parts.Spinner.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
    }
}
