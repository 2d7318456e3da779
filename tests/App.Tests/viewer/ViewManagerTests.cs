/*
 * Pins down what a view change does: which camera object is active, which material the part
 * carries, which callbacks fire and where Reset leads. All tests but the AR one load the fixture's
 * 3D scene through LoadViewer, drive it with ChangeViewTo and then read Vm, Touch, Part and
 * Journal. Entering the start view already writes to Journal, so a test that compares the whole
 * list either clears it after loading or expects that first entry.
 */
using Showroom.Engine;
using Xunit;
using static ViewManager;

namespace Showroom.App.Tests.viewer;

public class ViewManagerTests : ViewerFixture
{
    /// <summary>
    /// Joining the names means that a comparison with one name also proves no second camera is
    /// active: two would give "Main Cam+Flex Cam".
    /// </summary>
    private string Cams() => string.Join("+", ActiveCameras());

    [Fact]
    public void AViewChange_RunsItsStepsInTheFixedOrder()
    {
        LoadViewer();
        Journal.Clear();
        Vm.ViewChangedAction += v => Journal.Add($"listener {v}: view {Vm.currentView}, part {Part.SharedMaterial!.Name}, cameras {Cams()}");
        // Added after the fixture's own listener, so "callback Efficiency" is journalled before
        // this state line. The expected limits 60 and 300 and the last value 150 are the ones the
        // fixture gives the Efficiency camera.
        Vm.EfficiencyView.AddListener(() => Journal.Add(
            $"state: cameras {Cams()}, limits {Touch.useXValueBoundaries} {Touch.minMaxXValues}, last {Touch.lastFramefloat}, highlight {HighlightObj[ViewStatus.Efficiency].ActiveSelf}, normal {NormalObj[ViewStatus.Efficiency].ActiveSelf}"));

        Vm.ChangeViewTo("Efficiency");

        Assert.Equal(new[]
        {
            "listener Efficiency: view Main, part flex, cameras Main Cam",           // 1 materials exchanged, 2 listeners before the view changes
            "callback Efficiency",
            "state: cameras Efficiency Cam, limits True <60, 300>, last 150, highlight True, normal False", // 3 camera, 4 limits, 5 parts, 6 callbacks
        }, Journal);
        // previewView holds the view that was left, which is where Reset goes next.
        Assert.Equal((ViewStatus.Efficiency, ViewStatus.Main), (Vm.currentView, Vm.previewView));
        Assert.Same(EfficiencyCam, Vm.GetCurrentCamera);
        Host.Step();
        Assert.Same(EfficiencyCam, Brain.LiveCamera);                          // the rig shows it from the next late phase
        Assert.True(Brain.IsBlending);
    }

    [Fact]
    public void EnteringAView_PutsItsOrbitBack_ButTheDollyKeepsItsPlace()
    {
        LoadViewer();
        Vm.ChangeViewTo("Efficiency");
        // Both values are moved off the fixture's 150 and 0.5, so finding those again after
        // re-entry shows a real restore.
        EfficiencyCam.XAxis.Value = 200; EfficiencyCam.YAxis.Value = 0.9f;
        Vm.ChangeViewTo("Flexibility");
        Assert.False(Touch.useXValueBoundaries);                              // a dolly camera has no orbit limits
        FlexCam.Body!.PathPosition = 2.5f;
        Vm.ChangeViewTo("Efficiency");
        Assert.Equal((150f, 0.5f), (EfficiencyCam.XAxis.Value, EfficiencyCam.YAxis.Value));
        Vm.ChangeViewTo("Flexibility");
        Assert.Equal(2.5f, FlexCam.Body!.PathPosition);
    }

    [Fact]
    public void Reset_GoesBackToThePreviousView_PingPongs_AndLeavesTheInfoOverlayOfArForMain()
    {
        LoadViewer();
        var heard = new List<ViewStatus>();
        Vm.ViewChangedAction += heard.Add;
        // The start enters the start view through the ordinary change, which records the start view as the
        // one before: a Reset right after start stays in Main.
        Assert.Equal((ViewStatus.Main, ViewStatus.Main), (Vm.currentView, Vm.previewView));
        Vm.ChangeViewTo("Efficiency");
        Time.TimeScale = 0f;
        Vm.ChangeViewTo("Reset");
        Assert.Equal((ViewStatus.Main, ViewStatus.Efficiency), (Vm.currentView, Vm.previewView));
        Assert.Equal(1f, Time.TimeScale);                // Reset ends a pause
        Vm.ChangeViewTo("Reset");                        // two Resets ping-pong
        Assert.Equal(ViewStatus.Efficiency, Vm.currentView);
        Assert.Equal("Efficiency Cam", Cams());

        Vm.ChangeViewTo("AR_Info_Overlay");
        Vm.ChangeViewTo("Reset");
        Assert.Equal((ViewStatus.Efficiency, ViewStatus.AR_Info_Overlay), (Vm.currentView, Vm.previewView));
        Vm.ChangeViewTo("Reset");                        // not back into the AR overlay: to Main
        Assert.Equal(ViewStatus.Main, Vm.currentView);
        // The handler was added after loading, so the start is not in the list. Each Reset is
        // heard as the view it led to: the second, third, fifth and sixth entries come from
        // Resets.
        Assert.Equal(new[] { ViewStatus.Efficiency, ViewStatus.Main, ViewStatus.Efficiency, ViewStatus.AR_Info_Overlay, ViewStatus.Efficiency, ViewStatus.Main }, heard);
    }

    /// <summary>
    /// Several of these names would get through Enum.Parse: digits are read as numeric values,
    /// blanks around a name are trimmed and a comma list is combined into one value. Only an exact
    /// view name may count, or a mistyped button argument would silently switch the view.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("main")]
    [InlineData(" Main")]
    [InlineData("Main, Innovation")]
    [InlineData("15")]
    [InlineData("")]
    public void ANameThatIsNoView_IsReported_AndChangesNothing(string name)
    {
        LoadViewer();
        int heard = 0;
        Vm.ViewChangedAction += _ => heard++;
        Vm.ChangeViewTo(name);
        Assert.Equal(ViewStatus.Main, Vm.currentView);
        Assert.Equal(0, heard);
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("is not a view name"));
    }

    [Fact]
    public void Overlays_KeepTheCameraAndTheExchange_FireNoViewCallback_ButInfoOverlaysRestore()
    {
        LoadViewer();
        Vm.ChangeViewTo("Flexibility");
        Journal.Clear();
        int heard = 0; Vm.ViewChangedAction += _ => heard++;
        Vm.ChangeViewTo("OverlayFlexibility");
        Assert.Equal((ViewStatus.OverlayFlexibility, 1, "Flex Cam"), (Vm.currentView, heard, Cams()));
        Assert.Empty(Journal);                                               // overlays have no view callback list
        Assert.Same(PartFlex, Part.SharedMaterial);                          // the view beneath keeps its materials
        // The materials were exchanged on entering Flexibility, two changes ago; leaving by way of
        // the overlay must still find the original.
        Vm.ChangeViewTo("Main");
        Assert.Same(PartOriginal, Part.SharedMaterial);
        Vm.ChangeViewTo("Flexibility");
        Vm.ChangeViewTo("Info_Overlay");                                     // 12 is outside the overlay range: it restores
        Assert.Same(PartOriginal, Part.SharedMaterial);
        Assert.Equal("Flex Cam", Cams());
    }

    [Fact]
    public void MaintenanceFreeWithAPath_FliesInOnThePathCamera_AndEveryOtherViewPutsThePathCameraAway()
    {
        LoadViewer(usePath: true);
        Vm.ChangeViewTo("MaintenanceFree");
        Assert.Equal("Maint Path", Cams());                      // the path camera is shown ...
        Assert.Same(MaintCam, Vm.GetCurrentCamera);              // ... while the orbit camera stays current
        // The limits 20 to 340 and the heading 120 belong to Maint Cam, so the touch control is
        // set up from the orbit camera even while the path camera is the one shown.
        Assert.Equal(new System.Numerics.Vector2(20, 340), Touch.minMaxXValues);
        Assert.Equal(120f, Touch.lastFramefloat);
        Vm.ChangeViewTo("Efficiency");                           // not only Main: any other view
        Assert.Equal("Efficiency Cam", Cams());
    }

    [Fact]
    public void KorvelaDrumDuo_CallsNoMaterialMethod()
    {
        LoadViewer();
        Vm.ChangeViewTo("Flexibility");
        Vm.ChangeViewTo("KorvelaDrumDuo");
        // Flexibility went first to leave something behind: its highlight object is still active
        // and the highlight target is still 1, which shows that the last change left the materials
        // alone.
        Assert.True(HighlightObj[ViewStatus.Flexibility].ActiveSelf);
        Assert.Equal(1f, Materials.destinyationTransValuehighlight);
        Assert.Equal("Model Cam", Cams());
        Assert.Contains("callback KorvelaDrumDuo", Journal);
    }

    [Fact]
    public void WithoutATouchManager_TheStartIsReported_AndTheViewsStillWork()
    {
        LoadViewer(withTouch: false);
        Assert.Contains(ViewManager.NoTouchManagerMessage, Logs.Messages(LogLevel.Error));
        // The start values are recorded even though the touch manager is missing, so start-up
        // carries on after the error.
        Assert.NotNull(Vm.startValueCam_Efficiency);
        Vm.ChangeViewTo("Efficiency");
        Assert.Equal("Efficiency Cam", Cams());
    }

    [Fact]
    public void InTheArScene_OnlyMaterialsAndCallbacksTakePart_AndWithoutAKnownSceneTheChangeIsReported()
    {
        RegisterScene("AR", _ =>
        {
            var flow = new SceneObject("Flow");
            flow.AddComponent<SceneManagerLoadLevel>();
            var o = new SceneObject("VM"); o.SetActive(false);
            Vm = o.AddComponent<ViewManager>();
            // Attached before activation, so the callback of the start view lands in Journal as
            // its first entry.
            Vm.MainView.AddListener(() => Journal.Add("Main"));
            Vm.KorvelaDrumDuoView.AddListener(() => Journal.Add("KorvelaDrumDuo"));
            o.SetActive(true);
        });
        Host.LoadScene("AR");
        Host.Step();
        Vm.ChangeViewTo("KorvelaDrumDuo");
        Assert.Equal(new[] { "Main", "KorvelaDrumDuo" }, Journal);
        Assert.Null(Vm.GetCurrentCamera);
        Assert.DoesNotContain(ViewManager.NoTouchManagerMessage, Logs.Messages(LogLevel.Error)); // the AR scene needs none

        // With no known scene the change is reported as an error, yet the event still fires once
        // and the current and previous views still move on, as the last check shows.
        SceneManagerLoadLevel.Instance!.activeScene = SceneManagerLoadLevel.LoadedSceneEnum.None;
        int heard = 0; Vm.ViewChangedAction += _ => heard++;
        Vm.ChangeViewTo("Main");
        Assert.Contains(ViewManager.NoSceneMessage, Logs.Messages(LogLevel.Error));
        Assert.Equal((1, ViewStatus.Main, ViewStatus.KorvelaDrumDuo), (heard, Vm.currentView, Vm.previewView));
    }
}
