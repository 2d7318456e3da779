using Xunit;
using Showroom.Engine;
using Showroom.Engine.Rendering;

namespace Showroom.Desktop.Tests.Rendering;

/// <summary>The shipped 3D scene file in a window: the machine is drawn over the studio and casts shadows on the floor.</summary>
[Collection("window")]
public class MachineHallScreenshotTests
{
    private static float Luminance(Shot s, int x0, int y0, int x1, int y1)
    {
        double sum = 0; int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                int i = (y * s.Width + x) * 4;
                sum += 0.2126 * s.Rgba[i] + 0.7152 * s.Rgba[i + 1] + 0.0722 * s.Rgba[i + 2];
                n++;
            }
        return (float)(sum / n);
    }

    [Fact]
    public void ShippedHallDrawsTheMachineAndItsShadows()
    {
        var lit = RenderHarness.Capture("MachineHall", s => RenderHarness.BuildShippedHall(s, true), null, 1280, 720, frames: 3);
        var flat = RenderHarness.Capture("MachineHallNoShadows", s => RenderHarness.BuildShippedHall(s, false), null, 1280, 720, frames: 3);
        // The machine stands in the middle of the picture: the first drum's hub differs clearly from the pale studio.
        float drum = Luminance(lit, 580, 280, 640, 330), studio = Luminance(lit, 100, 100, 300, 200);
        Assert.True(drum < studio - 40f, $"no machine where the drums stand: {drum:F1} vs studio {studio:F1}");
        // The floor around and under the machine is darker with shadows than without (pixels from the top left).
        float withShadows = Luminance(lit, 380, 360, 1280, 720);
        float without = Luminance(flat, 380, 360, 1280, 720);
        Assert.True(withShadows < without - 1.5f, $"shadows do not darken the floor: {withShadows:F1} vs {without:F1}");
    }
}
