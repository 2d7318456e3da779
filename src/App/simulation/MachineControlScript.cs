using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// The one controller of the machine: the start/stop toggle with its click guard, the speed slider's
/// handler (it sets only the generator's rate) and a rate-limited log of production messages. Switching
/// is announced through the event manager; the generator and every moving part listen.
/// </summary>
public class MachineControlScript : Singleton<MachineControlScript>
{
    public enum DynamicMessages { Default = 0, IncreaseProduction = 1, StopMachine = 2, StartMachineWithHighProduction = 3 }

    public float timeBetweenDynamicMessages = 5f;
    public float highProductionValue = 0.65f;
    public float minClickTime = 0.75f;
    public Slider? slider;
    public bool isRunning;
    public float previousSliderValue;
    public float lastDynamicMessage;
    public float lastClick;

    public bool GetRunningState => isRunning;

    /// <summary>Raised after the running state changed (the panel shows it).</summary>
    public event Action<bool>? RunningChanged;

    protected override void OnStart()
    {
        lastDynamicMessage = lastClick = Time.RealtimeSinceStartup;
        if (!slider)
        {
            Log.Warning("No Reference to Slider in MachineSpeedSlider Script");
            return;
        }
        var generator = InitalGenerator.Instance;
        if (generator)
        {
            // Value first: it is clamped to the range the slider has in the scene data.
            slider!.Value = generator!.objectsPerSecond;
            slider.MaxValue = generator.maxObjPerSecond;
            slider.MinValue = generator.minObjOerSecond;
        }
        previousSliderValue = slider!.Value;
    }

    /// <summary>The start/stop control. Clicks closer than <see cref="minClickTime"/> in real time are ignored; returns whether this one counted.</summary>
    public bool ToggleStatusMachine()
    {
        float now = Time.RealtimeSinceStartup;
        if (now < lastClick + minClickTime) return false;
        lastClick = now;
        if (isRunning)
        {
            isRunning = false;
            EventManager.TriggerEvent((int)EventManager.Events.STOP_PRODUCING);
            CheckDynamicMessages(DynamicMessages.StopMachine);
        }
        else
        {
            isRunning = true;
            EventManager.TriggerEvent((int)EventManager.Events.START_PRODUCING);
            var display = SchlonzValue.Instance;
            if (display && display!.schlonzLevel >= highProductionValue) CheckDynamicMessages(DynamicMessages.StartMachineWithHighProduction);
        }
        Showroom.App.AppEvents.Raise(RunningChanged, isRunning);
        return true;
    }

    /// <summary>The speed slider's value-changed handler: big chunks per second from the next wait on.</summary>
    public void ChangeMachineSpeed(float newSpeed)
    {
        var generator = InitalGenerator.Instance;
        if (generator) generator!.objectsPerSecond = newSpeed;
        if (newSpeed > previousSliderValue) CheckDynamicMessages(DynamicMessages.IncreaseProduction);
        previousSliderValue = newSpeed;
    }

    /// <summary>Stops and hides the machine's inner material, without a message.</summary>
    public void StopWithoutMessage()
    {
        var generator = InitalGenerator.Instance;
        if (generator) generator!.ChangeVisibliy(false);
        bool was = isRunning;
        isRunning = false;
        EventManager.TriggerEvent((int)EventManager.Events.STOP_PRODUCING);
        if (was) Showroom.App.AppEvents.Raise(RunningChanged, false);
    }

    public void ShowMachineInside()
    {
        var generator = InitalGenerator.Instance;
        if (generator) generator!.ChangeVisibliy(true);
    }

    public void HideMachineInside()
    {
        var generator = InitalGenerator.Instance;
        if (generator) generator!.ChangeVisibliy(false);
    }

    private void CheckDynamicMessages(DynamicMessages whatMessagetoTrigger)
    {
        float now = Time.RealtimeSinceStartup;
        if (!(now > lastDynamicMessage + timeBetweenDynamicMessages)) return;
        lastDynamicMessage = now;
        Log.Info("New Message: " + whatMessagetoTrigger);
    }
}
