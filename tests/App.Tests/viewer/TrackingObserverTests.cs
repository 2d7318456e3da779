/*
 * Checks what hangs on a tracked marker and on the current view: a hint that shows or hides, a
 * spawner that replaces its copy, and listeners that fire by their list of views. Each test
 * registers a small scene, loads it and steps the host once, so start-up has run before anything
 * is asserted. The hint tests go through Overlay, whose scene builder fills _observer and _vm; the
 * last test builds its own scene and fills only _vm.
 */
using Showroom.App.Tests.app;
using Showroom.Engine;
using Showroom.Engine.Ui;
using Xunit;
using static ViewManager;

namespace Showroom.App.Tests.viewer;

public class TrackingObserverTests : AppSceneTest
{
    private MarkerObserver _observer = null!;
    private ViewManager _vm = null!;

    /// <summary>
    /// The overlay, _observer and _vm come from the builder lambda, so they can be used only after
    /// the load. The hint is set to activate in "AR" whatever sceneName is, which lets a test pass
    /// "Other" to get a scene that does not match.
    /// </summary>
    private CheckObserverAndSetActive Overlay(string sceneName, bool inverse, ViewStatus[] views, float startAlpha = 0.4f, ViewStatus current = ViewStatus.Main)
    {
        CheckObserverAndSetActive overlay = null!;
        RegisterScene(sceneName, _ =>
        {
            _observer = new SceneObject("Marker").AddComponent<MarkerObserver>();
            // The object stays inactive until startView is set, so the manager does not come alive
            // with another start view.
            var vmObj = new SceneObject("VM"); vmObj.SetActive(false);
            _vm = vmObj.AddComponent<ViewManager>();
            _vm.startView = current;
            vmObj.SetActive(true);
            var o = UiFactory.CreateObject("Hint");
            // The default 0.4 is neither shown (1) nor hidden (0), so a hint that was left alone
            // can be told from one that was switched.
            o.AddComponent<CanvasGroup>().Alpha = startAlpha;
            overlay = AddConfigured<CheckObserverAndSetActive>(o, ("activateSceneName", "AR"), ("inverseLogic", inverse), ("onlyActiveWhenViewStatus", views));
        });
        Host.LoadScene(sceneName);
        Host.Step();
        return overlay;
    }

    public static TheoryData<string, bool, ViewStatus[], bool, float> Table => new()
    {
        // active scene, inverse logic, listed views (current view is Main), marker tracked -> alpha
        { "AR", false, new ViewStatus[0], false, 1f },                           // the hint shows while the marker is lost
        { "AR", false, new ViewStatus[0], true, 0f },
        { "AR", true, new ViewStatus[0], true, 1f },                             // inverse: shows while tracked
        { "AR", true, new ViewStatus[0], false, 0f },
        { "AR", false, new[] { ViewStatus.Main }, false, 1f },
        { "AR", false, new[] { ViewStatus.Innovation }, false, 0.4f },           // wanted but not in a listed view: kept as it was
        { "AR", false, new[] { ViewStatus.Innovation }, true, 0f },              // not wanted: hidden in any view
        { "Other", false, new ViewStatus[0], false, 0f },                        // another scene: hidden whatever the marker does
        { "Other", true, new ViewStatus[0], true, 0f },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void TheHint_ShowsAndHides_ByMarkerSceneAndView(string scene, bool inverse, ViewStatus[] views, bool tracked, float alpha)
    {
        var overlay = Overlay(scene, inverse, views);
        _observer.MarkerTracked(tracked);
        var cg = overlay.attachedCG!;
        Assert.Equal(alpha, cg.Alpha);
        // Input follows visibility at both ends; the row that expects 0.4 meets neither condition
        // and checks the alpha alone.
        if (alpha == 1f) Assert.True(cg.Interactable && cg.BlocksRaycasts);
        if (alpha == 0f) Assert.False(cg.Interactable || cg.BlocksRaycasts);
    }

    [Fact]
    public void AClosedHint_LeavesNoListenerBehind_AndReportsRepeat()
    {
        var overlay = Overlay("AR", false, new ViewStatus[0]);
        var seen = new List<bool>();
        _observer.newMarkerState += seen.Add;
        _observer.MarkerTracked(true); _observer.MarkerTracked(true);
        Assert.Equal(new[] { true, true }, seen);                  // every report, also unchanged ones
        overlay.Clicked();
        Host.Step();
        Assert.False(overlay);
        // This removes the handler added above although seen.Add makes a new delegate here,
        // because delegates with the same target and method are equal. With it still registered,
        // the null check below could not hold.
        _observer.newMarkerState -= seen.Add;
        Assert.Null(_observer.newMarkerState);                     // the destroyed hint removed all its registrations
    }

    [Fact]
    public void MakeNew_ReplacesTheCopy_AndViewListeners_FireByTheirList()
    {
        InstantiateInTracking spawner = null!;
        OnViewStatusChanged none = null!, efficiency = null!;
        var fired = new List<string>();
        RegisterScene("3D", _ =>
        {
            var template = new SceneObject("Content"); template.SetActive(false);
            spawner = new SceneObject("Spawner").AddComponent<InstantiateInTracking>();
            spawner.instantObj = template;
            var vmObj = new SceneObject("VM"); vmObj.SetActive(false);
            _vm = vmObj.AddComponent<ViewManager>();
            vmObj.SetActive(true);
            // Inactive while the callbacks are attached, because the first "none: off" comes when
            // the component is enabled and would be missed otherwise.
            var l = new SceneObject("Listeners"); l.SetActive(false);
            none = l.AddComponent<OnViewStatusChanged>();
            none.OnStatusDeActive.AddListener(() => fired.Add("none: off"));
            efficiency = l.AddComponent<OnViewStatusChanged>();
            efficiency.checkedStatus = new[] { ViewStatus.Efficiency };
            efficiency.OnStatusActive.AddListener(() => fired.Add("efficiency: on"));
            efficiency.OnStatusDeActive.AddListener(() => fired.Add("efficiency: off"));
            l.SetActive(true);
        });
        Host.LoadScene("3D");
        Host.Step();
        spawner.MakeNew();
        var first = spawner.destroyThis!;
        spawner.MakeNew();
        Host.Step();
        Assert.False(first);                                        // the first copy went at the end of the frame
        Assert.True(spawner.destroyThis);
        Assert.NotSame(first, spawner.destroyThis);
        Assert.Equal(2, fired.Count(f => f == "none: off"));        // once when enabled, once at start
        fired.Clear();
        // The first listener was given no views, so this change fires its off callback; the second
        // has the new view in its list and fires on.
        _vm.ChangeViewTo("Efficiency");
        Assert.Equal(new[] { "none: off", "efficiency: on" }, fired);
        Assert.Contains("Change view to Efficiency", Logs.Messages(LogLevel.Info));
    }
}
