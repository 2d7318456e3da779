using System.Runtime.InteropServices;
using Raylib_cs;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Xunit;

namespace Showroom.Desktop.Tests.Input;

/// <summary>A click pressed and released between two frames reaches the app, as the X server reports it.</summary>
[Collection("window")]
public class QuickClickTests
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int press, ulong delay);

    [Fact]
    public void A_click_shorter_than_a_frame_is_seen_once()
    {
        Assert.Null(VirtualScreen.Ensure());
        var window = new DesktopWindow(new WindowOptions { Width = 640, Height = 400, VSync = false, Title = "quick click" });
        using var host = new HeadlessHost(Rendering.RenderHarness.AssetsRoot, o => { o.Headless = false; o.ExtraSystems.Add(window); });
        window.Open();
        host.Runtime.GetSystem<Showroom.Engine.InputSystem>()!.Backend = window; // the real window's input, not the host's script
        IntPtr x = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, x);
        try
        {
            var at = Raylib.GetWindowPosition();
            XTestFakeMotionEvent(x, -1, (int)at.X + 200, (int)at.Y + 150, 0);
            XSync(x, 0);
            host.Step(3);
            Assert.False(Showroom.Engine.Input.GetMouseButton(0));

            // Down and up again before the next frame polls.
            XTestFakeButtonEvent(x, 1, 1, 0);
            XTestFakeButtonEvent(x, 1, 0, 0);
            XSync(x, 0);
            Thread.Sleep(50);
            var downs = new List<int>();
            for (int f = 0; f < 4; f++)
            {
                host.Step();
                if (Showroom.Engine.Input.GetMouseButtonDown(0)) downs.Add(f);
            }
            Assert.Equal(new[] { 0 }, downs); // seen in the first frame after it, and only once
        }
        finally { XCloseDisplay(x); }
    }
}
