using Showroom.Engine;
using Xunit;
using static ViewManager;

namespace Showroom.App.Tests.viewer;

public class ViewMaterialsTests : ViewerFixture
{
    [Fact]
    public void FeatureViews_ShowTheirHighlights_AndLeaveNoOtherViewsPartsHiddenOrGlowing()
    {
        LoadViewer();
        Vm.ChangeViewTo("Flexibility");
        Assert.True(HighlightObj[ViewStatus.Flexibility].ActiveSelf);
        Assert.False(NormalObj[ViewStatus.Flexibility].ActiveSelf);
        Vm.ChangeViewTo("Reliability");                                  // straight from one feature to another
        Assert.False(HighlightObj[ViewStatus.Flexibility].ActiveSelf);
        Assert.True(NormalObj[ViewStatus.Flexibility].ActiveSelf);
        Assert.False(NormalObj[ViewStatus.Reliability].ActiveSelf);
        Vm.ChangeViewTo("Main");                                         // every view's parts come back, not only MaintenanceFree's
        foreach (var v in Features)
        {
            Assert.True(NormalObj[v].ActiveSelf, $"{v} normal parts shown in Main");
            Assert.False(HighlightObj[v].ActiveSelf, $"{v} highlight hidden in Main");
        }
    }

    [Fact]
    public void TheSharedAlphasFade_OnGameTime_AndTurnAroundWithoutAJump()
    {
        LoadViewer();
        Assert.Equal(0.75f, Transparent.Color.A, 3);                     // the scene opens in the Main look
        Assert.Equal(0f, Highlight.Color.A, 3);
        Assert.Equal(0.5f, Transparent.Color.R, 3);                      // only the alpha is faded

        Vm.ChangeViewTo("Efficiency");
        Host.Step(1, 0.1f);                                              // one frame closes 0.1 x 2 = 20 % of the gap
        Assert.Equal(0.75f - 0.5f * 0.2f, Transparent.Color.A, 3);
        Assert.Equal(0.2f, Highlight.Color.A, 3);
        Time.TimeScale = 0f;
        Host.Step(10, 0.1f);                                             // paused: the fade rests
        Assert.Equal(0.65f, Transparent.Color.A, 3);
        Time.TimeScale = 1f;
        Vm.ChangeViewTo("Main");                                         // turns around from where it is
        Host.Step(1, 0.1f);
        Assert.Equal(0.65f + 0.1f * 0.2f, Transparent.Color.A, 3);
        Host.Step(300);
        Assert.Equal((0.75f, 0f), (Transparent.Color.A, Highlight.Color.A));
    }

    [Fact]
    public void ExchangedMaterials_AlwaysComeBackToTheOriginal()
    {
        LoadViewer();
        // Efficiency lists the renderer twice: the restore still ends on the material from before.
        Vm.ChangeViewTo("Efficiency");
        Assert.Same(PartFlex, Part.SharedMaterial);
        Vm.ChangeViewTo("Main");
        Assert.Same(PartOriginal, Part.SharedMaterial);
        // The same view entered twice, then left.
        Vm.ChangeViewTo("Flexibility"); Vm.ChangeViewTo("Flexibility");
        Vm.ChangeViewTo("Main");
        Assert.Same(PartOriginal, Part.SharedMaterial);
        // An overlay with its own exchange over a view's exchange, then back through Reset and out.
        Vm.ChangeViewTo("Efficiency");
        Vm.ChangeViewTo("OverlayEfficiency");
        Assert.Same(PartOverlay, Part.SharedMaterial);
        Vm.ChangeViewTo("Reset");
        Assert.Same(PartFlex, Part.SharedMaterial);
        Vm.ChangeViewTo("Innovation");                                   // a view without an entry restores and exchanges nothing
        Assert.Same(PartOriginal, Part.SharedMaterial);
        Assert.Contains("Change view to ::: Efficiency", Logs.Messages(LogLevel.Warning));
    }
}
