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
    }

    protected override void OnStart()
    {
        if (Parts is not null) Parts.SliderValue.Value = NumberText.PerSecond(Parts.Slider.Value);
    }

    protected override void OnDestroy()
    {
        if (Control && _onRunning is not null) Control!.RunningChanged -= _onRunning;
    }

    /// <summary>The start/stop control: the button, Space, and anything else that should act like them.</summary>
    public void StartOrStop()
    {
        if (Control) Control!.ToggleStatusMachine();
    }

    protected override void OnUpdate()
    {
        if (Parts is null) return;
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
