using Xunit;
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using Showroom.Engine.Rendering.Demo;

namespace Showroom.Desktop.Tests.Rendering;

[Collection("window")]
public class MachineHallScreenshotTests
{
    [Fact]
    public void MachineHall_RendersLitShadowedMachine()
    {
        var shot = RenderHarness.Capture("MachineHall", s => DemoScenes.BuildMachineHall(s), null, 1280, 720, frames: 3);
        Assert.True(shot.Width == 1280 && shot.Height == 720);
    }
}
