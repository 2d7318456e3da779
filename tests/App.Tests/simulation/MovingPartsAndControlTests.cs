/*
 * Drives the rig's moving parts, machine control, slider, speed panels, tracking and fill-level
 * display through their public entry points. Load builds the machine, plus whatever a test adds,
 * and runs one second so that the first toggle is accepted. Most tests then toggle the control or
 * trigger start and stop events, let a chosen time pass and read the parts' ActiveFactor, which
 * ramps between 0 and 1. The run times are picked to fall inside or just beyond the ramps, the
 * click guard and the message gap, so changing one of those durations shifts the expected values.
 */
using System.Numerics;
using Showroom.App.Tests.app;
using Showroom.Engine;
using Showroom.Engine.Physics;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.simulation;

public class MovingPartsAndControlTests : AppSceneTest
{
    /// <summary>
    /// Set by the scene builder inside Load, so each test has to call Load before using it.
    /// </summary>
    private MachineRig _rig = null!;

    private void Load(MachineRig.Options? o = null, Action<Scene>? extra = null)
    {
        // The extra action runs after the rig is built but within the same scene build, so its
        // objects belong to scene "M" and can refer to the finished rig.
        RegisterScene("M", s => { _rig = MachineRig.Build(s, o); extra?.Invoke(s); });
        Host.LoadScene("M");
        Host.RunFor(1f); // past the start-up click guard and message gap
    }

    [Fact]
    public void StartAndStopReachEveryMovingPartThroughTheEventManager()
    {
        var box = default(Rigidbody);
        Load(extra: _ =>
        {
            var b = new SceneObject("Box");
            // The box is 0.4 high, so its underside starts 0.1 above the belt's top at Y = 0 and
            // it drops onto the belt.
            b.Transform.Position = new Vector3(0, 0.3f, 0);
            b.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
            box = b.AddComponent<Rigidbody>();
        });
        float tubeAngle = _rig.Tube.Transform.LocalEulerAngles.Z;
        Assert.True(_rig.Control.ToggleStatusMachine());
        Assert.True(_rig.Control.GetRunningState);
        // The ramp up takes 1.25 s, so after 1.3 s the parts have reached exactly 1.
        Host.RunFor(1.3f);
        Assert.All(_rig.Parts, p => Assert.Equal(1f, p.ActiveFactor));
        Assert.All(_rig.Parts, p => Assert.True(p.isActive));
        Assert.True(_rig.Generator.IsGenerating());
        Assert.Equal(40f, _rig.Dust.pModule!.RateMultiplier);
        Assert.Equal(3f, _rig.DustGroup.pModules[0].RateMultiplier);
        Assert.Equal(1f, _rig.Display.spinningValue);
        Assert.True(_rig.Scroll.offset.X > 0f);
        Host.RunFor(1f);
        Assert.Equal(5f, box!.Velocity.X, 1);                 // 250 x 0.02 s x 1 along the flow
        float turned = _rig.Tube.Transform.LocalEulerAngles.Z - tubeAngle;
        // Full speed for all 2.3 s would give 57.5 degrees, the upper bound. An ease-in sine ramp
        // of 1.25 s counts for about 0.45 s of full speed, plus 1.05 s after it, which lands just
        // above the lower bound of 37.5.
        Assert.InRange(turned, 25f * 1.5f, 25f * 2.3f);        // 25 deg/s once up to speed

        Host.RunFor(1f);                                      // past the click guard
        Assert.True(_rig.Control.ToggleStatusMachine());
        Host.RunFor(0.55f);
        Assert.All(_rig.Parts, p => Assert.Equal(0f, p.ActiveFactor));
        Assert.False(_rig.Generator.IsGenerating());
        Assert.Equal(0f, _rig.Dust.pModule!.RateMultiplier);
        float offset = _rig.Scroll.offset.X;
        float angle = _rig.Tube.Transform.LocalEulerAngles.Z;
        // One more second with the factor at 0 shows that scroll and drum really rest, not merely
        // slow down.
        Host.RunFor(1f);
        Assert.Equal(offset, _rig.Scroll.offset.X);            // stands still at 0
        Assert.Equal(angle, _rig.Tube.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void AStopDuringTheRampUpTurnsBackFromWhereItStoodAndTheDrumFollowsItsEndCurve()
    {
        Load();
        // End slopes of 0 and 2 make this curve x squared: a belt factor of 0.25 gives the drum
        // 0.0625. The drum therefore differs from the belt, and the check below can tell that the
        // curve is applied.
        _rig.Tube.animEndCurve = new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 2, 2));
        EventManager.TriggerEvent((int)EventManager.Events.START_PRODUCING);
        Host.RunFor(0.6f);
        float reached = _rig.Belt.ActiveFactor;
        // 0.6 / 1.25 = 0.48 of the ramp, and 1 - cos(0.48 x 90 degrees) = 0.271.
        Assert.Equal(0.271f, reached, 2);                     // ease-in sine at 0.6 of 1.25 s
        EventManager.TriggerEvent((int)EventManager.Events.STOP_PRODUCING);
        Host.Step();
        // One step after the stop the factor may only have moved slightly down; a value near 1 or
        // 0 would mean that the stop ramp began at an end instead of where the belt stood.
        Assert.True(_rig.Belt.ActiveFactor <= reached && _rig.Belt.ActiveFactor > 0.2f);
        float belt = _rig.Belt.ActiveFactor;
        Assert.Equal(_rig.Tube.animEndCurve.Evaluate(belt), _rig.Tube.ActiveFactor, 4); // same tween value, through the curve
        Host.RunFor(0.5f);
        Assert.Equal(0f, _rig.Belt.ActiveFactor);
        Assert.Equal(0f, _rig.Tube.ActiveFactor);

        // Two starts in a row: the second restarts from where the first stood.
        EventManager.TriggerEvent((int)EventManager.Events.START_PRODUCING);
        Host.RunFor(0.6f);
        float first = _rig.ExtraTube.ActiveFactor;
        EventManager.TriggerEvent((int)EventManager.Events.START_PRODUCING);
        Host.Step();
        // The tight range rules out a restart from 0, while leaving room for the one step of
        // progress.
        Assert.InRange(_rig.ExtraTube.ActiveFactor, first - 1e-3f, first + 0.01f);
        Host.RunFor(1.3f);
        Assert.Equal(1f, _rig.ExtraTube.ActiveFactor);
    }

    [Fact]
    public void ClicksInsideTheGuardAreIgnoredInRealTimeAlsoWhilePaused()
    {
        StartStopToggleButton button = null!;
        RectTransform bg = null!;
        Load(extra: s =>
        {
            var canvas = UiFactory.CreateCanvas("Buttons", new Vector2(1280, 720), 0, s);
            bg = UiFactory.CreatePanel("BG", canvas.Transform, Color.White).SceneObject.Transform as RectTransform ?? throw new InvalidOperationException();
            button = new SceneObject("Toggle").AddComponent<StartStopToggleButton>();
            button.buttonBG = bg;
        });
        new SceneObject("Pause").AddComponent<TimeManager>().ChangeTime(true);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(_rig.Control.ToggleStatusMachine());
        // The single toggle starts the spin, and the two waits below add up to 0.8 s, so about 160
        // degrees are expected at the end.
        button.Toggle();
        Host.RunFor(0.5f);
        Assert.False(_rig.Control.ToggleStatusMachine());   // 0.5 s later: ignored
        Assert.True(_rig.Control.isRunning);
        // Brings the time since the accepted click to 0.8 s. The ignored click at 0.5 s must not
        // restart the guard, or this one would be only 0.3 s after it.
        Host.RunFor(0.3f);
        Assert.True(_rig.Control.ToggleStatusMachine());    // 0.8 s after the accepted one
        Assert.False(_rig.Control.isRunning);
        // The button spun at 200 deg/s of real time while the game stood.
        Assert.InRange(MathF.Abs(QuaternionUtil.ToEuler(bg.LocalRotation).Z), 150f, 170f);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void ProductionMessagesKeepTheirGapAndSlidingDownNeverLogs()
    {
        Load();
        // Lets the message gap from start-up run out, so the first increase below can be logged.
        Host.RunFor(5f);
        _rig.Slider.Value = 1.2f;
        _rig.Slider.Value = 1.4f;            // inside the 5 s gap: dropped
        _rig.Slider.Value = 0.5f;            // down: never a message
        Assert.Equal(1, Logs.Count(LogLevel.Info, "New Message: IncreaseProduction"));
        // Only messages are held back by the gap; the generator's rate follows the slider each
        // time.
        Assert.Equal(0.5f, _rig.Generator.objectsPerSecond);

        // Clears the gap after the logged increase. The start at level 0 logs nothing and so
        // leaves the gap clear for the stop one second later.
        Host.RunFor(5.1f);
        _rig.Control.ToggleStatusMachine(); // start at level 0: no message
        Host.RunFor(1f);
        _rig.Control.ToggleStatusMachine(); // stop: logged
        Host.RunFor(1f);
        _rig.Display.schlonzLevel = 0.65f;
        _rig.Control.ToggleStatusMachine(); // start with a high level, but within 5 s of the last message: dropped
        Assert.True(Logs.ContainsExact(LogLevel.Info, "New Message: StopMachine"));
        Assert.False(Logs.Contains(LogLevel.Info, "New Message: StartMachineWithHighProduction"));
        Host.RunFor(1f);
        // Comes 2 s after the logged stop, so it is still within the gap; the 5 s that follow
        // bring the next start to 7 s after that message.
        _rig.Control.ToggleStatusMachine();
        Host.RunFor(5f);
        // Set again right before the toggle, so the start sees exactly 0.65 whatever the display
        // did while time passed.
        _rig.Display.schlonzLevel = 0.65f;  // exactly the threshold counts as high
        _rig.Control.ToggleStatusMachine();
        Assert.True(Logs.ContainsExact(LogLevel.Info, "New Message: StartMachineWithHighProduction"));
    }

    [Fact]
    public void TrackingPausesARunningMachineWithoutChangingItsStateAndIgnoresAStoppedOne()
    {
        Load();
        var tracking = new SceneObject("Tracking").AddComponent<SearchMachineControlScriptAndStop>();
        tracking.NotTracking();
        Host.RunFor(0.2f);
        Assert.False(_rig.Generator.IsGenerating());
        Assert.All(_rig.Parts, p => Assert.False(p.isActive));   // no event while stopped
        _rig.Control.ToggleStatusMachine();
        tracking.NotTracking();
        // No step lies between the call and this check, so the pause has to reach the generator
        // within the call itself. The control's isRunning stays true, which is what lets Tracking
        // resume production.
        Assert.False(_rig.Generator.IsGenerating());
        Assert.True(_rig.Control.isRunning);
        tracking.Tracking();
        Assert.True(_rig.Generator.IsGenerating());
    }

    [Fact]
    public void SliderTakesTheGeneratorsRangeAndThePanelsSplitAtTheBarriers()
    {
        CheckSliderAndActivateUI panels = null!;
        CanvasGroup low = null!, normal = null!, high = null!;
        Load(extra: s =>
        {
            var canvas = UiFactory.CreateCanvas("Panels", new Vector2(1280, 720), 0, s);
            low = UiFactory.CreatePanel("Low", canvas.Transform, Color.White).SceneObject.AddComponent<CanvasGroup>();
            normal = UiFactory.CreatePanel("Normal", canvas.Transform, Color.White).SceneObject.AddComponent<CanvasGroup>();
            high = UiFactory.CreatePanel("High", canvas.Transform, Color.White).SceneObject.AddComponent<CanvasGroup>();
            panels = new SceneObject("Check").AddComponent<CheckSliderAndActivateUI>();
        });
        panels.targetSldier = _rig.Slider; panels.lowCG = low; panels.normalCG = normal; panels.highCG = high;
        Assert.Equal(0.3f, _rig.Slider.MinValue);
        Assert.Equal(1.5f, _rig.Slider.MaxValue);
        Assert.Equal(1f, _rig.Slider.Value);
        // On the slider's range of 0.3 to 1.5 these are values of 0.54, 0.72 and 1.08. They place
        // the lower barrier between 0.2 and 0.35 and the upper one between 0.35 and 0.65.
        foreach (var (normalized, state) in new[] { (0.2f, CheckSliderAndActivateUI.SpeedCheckValue.Low), (0.35f, CheckSliderAndActivateUI.SpeedCheckValue.Normal), (0.65f, CheckSliderAndActivateUI.SpeedCheckValue.High) })
        {
            _rig.Slider.NormalizedValue = normalized;
            Host.Step();
            Assert.Equal(state, panels.currentState);
            var shown = state switch { CheckSliderAndActivateUI.SpeedCheckValue.Low => low, CheckSliderAndActivateUI.SpeedCheckValue.Normal => normal, _ => high };
            foreach (var cg in new[] { low, normal, high })
            {
                // Exactly one panel may be visible, and the hidden ones must also let clicks
                // through, since alpha alone does not stop a panel from catching them.
                Assert.Equal(cg == shown ? 1f : 0f, cg.Alpha);
                Assert.Equal(cg == shown, cg.BlocksRaycasts);
            }
        }
    }

    [Fact]
    public void WithoutASliderTheControlWarnsAndStillToggles()
    {
        Load(new MachineRig.Options { WithControl = false });
        var control = new SceneObject("Control").AddComponent<MachineControlScript>();
        // This control is created after Load's own waiting second, so it needs its own time to get
        // past the start-up click guard.
        Host.RunFor(1f);
        Assert.True(Logs.ContainsExact(LogLevel.Warning, "No Reference to Slider in MachineSpeedSlider Script"));
        Assert.True(control.ToggleStatusMachine());
        Assert.True(_rig.Generator.IsGenerating());
    }

    [Theory]
    [InlineData(0f, 0.8f, 1f)]
    [InlineData(1f, 1f, 0.4f)]
    [InlineData(1f, 0f, 0.58f)]
    public void DisplayCutOffFollowsSpinAndLevel(float spin, float level, float cutoff)
    {
        // The cases show that without spin the cut-off is 1 even at level 0.8, and that at full
        // spin a higher level lowers it, from 0.58 at level 0 to 0.4 at level 1.
        Load();
        _rig.Display.ChangeSchlonzLevel(level);
        _rig.Display.ChangeSpinningLevel(spin);
        var rotation = _rig.Display.instancedMaterial_Rotation!;
        Assert.Equal(cutoff, rotation.GetFloat("_Cutoff"), 4);
        var surface = _rig.Display.instancedMaterial_Surface!.GetVector("_SchlonzValues");
        Assert.Equal(spin, surface.X);
        Assert.Equal(level, surface.Y);
        // Level and spin count half each: level 0.8 without spin gives 0.4, and full spin at level
        // 0 gives 0.5.
        Assert.Equal(0.5f * level + 0.5f * spin, _rig.Display.GetSchlonzLevelWithSpinning(), 5);
        _rig.Display.ChangeSchlonzLevel(1.7f);
        Assert.Equal(1.7f, _rig.Display.GetSchlonzLevel()); // not clamped
    }
}
