/*
 * Checks that Esc leads from a feature view back to the overview, and that it changes nothing in
 * the overview, on a details sheet or on a mobile platform.
 */
using Showroom.Engine;
using Xunit;
using static ViewManager;

namespace Showroom.App.Tests.viewer;

public class EscKeyTests : ViewerFixture
{
    [Fact]
    public void OnTheDesktop_EscGoesFromAFeatureViewToTheOverview_AndLeavesOverlaysAndPhonesAlone()
    {
        LoadViewer();
        Vm.SceneObject.AddComponent<IfWindowsHandleESC>();
        Vm.ChangeViewTo("Efficiency");
        Host.PressKey(KeyCode.Escape);
        Assert.Equal(ViewStatus.Main, Vm.currentView);
        Host.PressKey(KeyCode.Escape);                 // in the overview it does nothing
        Assert.Equal(ViewStatus.Main, Vm.currentView);

        Vm.ChangeViewTo("OverlayEfficiency");          // a details sheet has its own Esc
        Host.PressKey(KeyCode.Escape);
        Assert.Equal(ViewStatus.OverlayEfficiency, Vm.currentView);

        // The platform flag is static and outlives this test, so its old value is kept and put
        // back in the finally block even when an assertion fails.
        bool was = Application.IsMobilePlatform;
        try
        {
            Application.IsMobilePlatform = true;
            Vm.ChangeViewTo("Reliability");
            Host.PressKey(KeyCode.Escape);
            Assert.Equal(ViewStatus.Reliability, Vm.currentView);
        }
        finally { Application.IsMobilePlatform = was; }
    }
}
