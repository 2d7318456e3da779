/*
 * Runs the automatic tour on the fixture's viewer in simulated time and checks when it starts, in
 * which order it walks the views and that a key press ends it. Each test calls AddTour after
 * LoadViewer, so the tour joins a viewer that has already entered its start view.
 */
using Showroom.Engine;
using Xunit;
using static ViewManager;

namespace Showroom.App.Tests.viewer;

public class ViewerTourTests : ViewerFixture
{
    private ViewerTour AddTour(float idle = 90f)
    {
        var o = new SceneObject("Tour"); o.SetActive(false);
        var t = o.AddComponent<ViewerTour>();
        t.idleSeconds = idle; t.secondsPerView = 5f;
        o.SetActive(true);
        return t;
    }

    [Fact]
    public void AfterTheIdleTime_TheTourStartsTheMachine_WalksTheViewsInOrder_AndAnyInputHandsBack()
    {
        LoadViewer(configure: _ => new SceneObject("Events").AddComponent<EventManager>());
        int started = 0;
        EventManager.StartListening((int)EventManager.Events.START_PRODUCING, () => started++);
        var tour = AddTour(idle: 20f);
        Host.RunFor(10f);
        // By the first check 25 seconds have passed, more than the 20 allowed, but only 15 since
        // this move; the further 5.5 bring it to 20.5 and the tour starts.
        Host.PointerMove(300, 300); Host.Step();                   // a moved mouse resets the idle time
        Host.RunFor(15f);
        Assert.False(tour.IsRunning);
        Host.RunFor(5.5f);
        Assert.True(tour.IsRunning);
        Assert.Equal(1, started);
        var seen = new List<ViewStatus>();
        Vm.ViewChangedAction += seen.Add;
        Host.RunFor(5f * 8);                                       // a little over seven views: it loops
        // The viewer already stands in the first view, so the expected list begins with the
        // second, runs to the end and wraps round to the first two.
        Assert.Equal(ViewNames.FeatureOrder.Skip(1).Concat(ViewNames.FeatureOrder.Take(2)), seen.Take(8));
        float heading = Vm.GetCurrentCamera is Showroom.Engine.CameraRig.FreeLookCamera f ? f.XAxis.Value : 0f;
        Host.Step(30);
        if (Vm.GetCurrentCamera is Showroom.Engine.CameraRig.FreeLookCamera g) Assert.NotEqual(heading, g.XAxis.Value); // the camera turns slowly

        var where = Vm.currentView;
        Host.PressKey(KeyCode.Space);
        Assert.False(tour.IsRunning);                              // at once
        Host.RunFor(10f);
        Assert.Equal(where, Vm.currentView);                       // control stays where the tour was
    }

    [Fact]
    public void TheTourSwitch_StartsAtOnce_AndTheSettingsStoreSetsTheIdleTime()
    {
        // The flag is static and must be set before the tour is added, as the tour takes it up on
        // starting.
        ViewerTour.StartAtOnce = true;
        LoadViewer();
        var tour = AddTour();
        Host.Step();
        Assert.True(tour.IsRunning);
        Assert.False(ViewerTour.StartAtOnce);                      // used once
        Host.PressKey(KeyCode.Escape);
        Assert.False(tour.IsRunning);

        var store = SettingsStore.Current;
        store.SetFloat(ViewerTour.IdleSettingKey, 3f);
        try
        {
            // The stored 3 seconds win over the 90 passed here, so 3.5 seconds are enough. The
            // finally block deletes the key, or later tours would pick up the stored value.
            var again = AddTour(idle: 90f);
            Host.RunFor(3.5f);
            Assert.True(again.IsRunning);
            store.SetString(ViewerTour.IdleSettingKey, "soon");
            AddTour(idle: 90f);
            Host.Step();
            Assert.Contains(Logs.Messages(LogLevel.Warning), m => m.Contains(ViewerTour.IdleSettingKey) && m.Contains("not a number"));
        }
        finally { store.DeleteKey(ViewerTour.IdleSettingKey); }
    }
}
