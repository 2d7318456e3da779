using AR.DevelopmentKit.Core;
using AR.DevelopmentKit.UI;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Xunit;

namespace Showroom.App.Tests.ar.guidance;

/// <summary>The guidance in the shipped AR scene: find a plane, then tap to place, one message at a time, each until its goal.</summary>
public sealed class GuidanceSceneTests : ArStageTest
{
    private ArOnboardingAnimation Onboarding => EngineObject.FindFirstObjectByType<ArOnboardingAnimation>()!;
    private UiManager Flow => EngineObject.FindFirstObjectByType<UiManager>()!;
    private ArGuidanceOverlay Overlay => EngineObject.FindFirstObjectByType<ArGuidanceOverlay>()!;

    [Theory]
    [InlineData(false)] // the floor is found within a second: the callbacks wait for the 2.0 s minimum
    [InlineData(true)]  // the device looks at the ceiling for 3 s first: the callbacks run in the frame of the goal
    public void The_tap_hint_follows_the_found_a_plane_callbacks_and_stays_until_a_module_is_placed(bool lookAwayFirst)
    {
        _ar.Configure(new ArSimulationOptions { SurfaceSeenSeconds = 0.3f });
        float? goal = null, faded = null, dispatched = null, tapShown = null;
        Action onGoal = () => dispatched = Time.RealtimeSinceStartup;
        LoadAr();
        UiManager.RegisterOnGoalReached(UiManager.InstructionGoals.FoundAPlane, onGoal);
        if (lookAwayFirst) _ar.SetDevicePose(FloorViewPosition, FloorViewYaw, -80f);
        float started = Flow.startWaitTimeScan;
        Assert.Equal(ArOnboardingAnimation.Animation.FindAPlane, Onboarding.Current);
        Assert.Equal("Move Device Slowly", Overlay.CaptionShown);
        Assert.True(InputBlocker.Blocked);
        // the marker hint waits while the guidance speaks: one message at a time
        var markerHint = EngineObject.FindFirstObjectByType<MarkerHintHost>()!.GetComponentInChildren<Showroom.Engine.Ui.Canvas>()!;
        _host.Step();
        Assert.False(markerHint.Enabled);
        if (lookAwayFirst)
        {
            _host.RunFor(3f);
            Assert.Equal(ArOnboardingAnimation.Animation.FindAPlane, Onboarding.Current);
            _ar.SetDevicePose(FloorViewPosition, FloorViewYaw, FloorViewPitch);
        }
        for (int i = 0; i < 600 && tapShown is null; i++)
        {
            _host.Step();
            float now = Time.RealtimeSinceStartup;
            var ob = Onboarding;
            if (goal is null && ob.IsFadingOff) goal = now;
            if (goal is not null && faded is null && ob.Current == ArOnboardingAnimation.Animation.None) faded = now;
            if (ob.Current == ArOnboardingAnimation.Animation.TapToPlace) tapShown = now;
            if (dispatched is null) Assert.True(InputBlocker.Blocked, $"the input ran before the callbacks, at {now}");
            // one message at a time: the hint is never drawn together with the tracking banner
            Assert.False(Overlay.HintAlpha > 0.05f && Overlay.BannerAlpha > 0.05f, $"hint and banner both shown at {now}");
        }
        Assert.NotNull(goal);
        Assert.NotNull(dispatched);
        Assert.NotNull(tapShown);
        if (!lookAwayFirst)
        {
            Assert.True(goal - started < 1.5f, $"the goal came {goal - started} s after the start");
            Assert.True(faded < dispatched); // the hint had faded long before the callbacks (the case where the tap hint used to vanish)
            Assert.InRange(dispatched!.Value - started, 2.0f, 2.05f);
        }
        else Assert.Equal(goal!.Value, dispatched!.Value, 3);
        Assert.False(InputBlocker.Blocked); // the callbacks released the input
        Assert.True(tapShown >= dispatched);

        // the tap hint stays until a module stands
        _host.RunFor(3f);
        Assert.Equal(ArOnboardingAnimation.Animation.TapToPlace, Onboarding.Current);
        Assert.False(Onboarding.IsFadingOff);
        Assert.Equal("Tap to Place AR", Overlay.CaptionShown);
        Assert.True(Overlay.HintAlpha > 0.99f);
        PlaceModule0();
        _host.RunFor(1f);
        Assert.Equal(ArOnboardingAnimation.Animation.None, Onboarding.Current);
        Assert.Equal(0f, Overlay.HintAlpha);
        Assert.True(markerHint.Enabled); // the guidance is done: the marker hint may speak
        UiManager.DeRegisterOnGoalReached(UiManager.InstructionGoals.FoundAPlane, onGoal);
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void Before_a_plane_is_found_a_tap_places_nothing_and_a_lost_tracking_takes_the_hints_place()
    {
        LoadAr();
        _host.RunFor(1.2f);
        var p = ArAnchorLogic.MiddleScreenPoint;
        _host.Click(p.X, p.Y);
        _host.Step();
        Assert.Equal(0, VisualModelHolder.GetSpawnedIndex);
        Assert.False(Cursor.SceneObject.ActiveSelf);
        // while the session starts the find-a-plane hint alone speaks; no "Initializing" banner beside it
        Assert.Equal(0f, Overlay.BannerAlpha);
        Assert.True(Overlay.HintAlpha > 0.9f);

        WaitForGoal();
        _ar.LightDimmed = true;
        _host.RunFor(1.5f);
        Assert.Equal(ArGuidanceTexts.English(ArGuidanceText.Light), Overlay.BannerShown);
        Assert.True(Overlay.BannerAlpha > 0.99f);
        Assert.True(Overlay.HintAlpha < 0.01f);
        _ar.LightDimmed = false;
        _host.RunFor(3f);
        Assert.Equal(0f, Overlay.BannerAlpha);
        Assert.True(Overlay.HintAlpha > 0.99f);
        Assert.Equal(ArOnboardingAnimation.Animation.TapToPlace, Onboarding.Current);
    }
}
