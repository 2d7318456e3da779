/*
 * Loads three scenes in turn, each with its own camera, BlurSource and a panel that shows the
 * blurred picture, and checks that BlurPass keeps a picture only for the source that is still
 * alive. The window is opened before SceneRenderer, UiPass and BlurPass are attached to it. The
 * pass's counters, Blurs and KeptPictures, are what the test reads after each load.
 */
using System.Numerics;
using Showroom.Desktop.Rendering;
using Showroom.Desktop.Ui;
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;
using Xunit;
using ECamera = Showroom.Engine.Rendering.Camera;

namespace Showroom.Desktop.Tests.Rendering;

/// <summary>
/// xUnit runs the tests of one collection one after another, so the window tests that share this
/// name do not overlap.
/// </summary>
[Collection("window")]
public class BlurPassTests
{
    /// <summary>
    /// Each scene puts a blur source on its own camera: switching scenes back and forth must not leave the
    /// blurred picture of every source that went on the GPU.
    /// </summary>
    [Fact]
    public void A_destroyed_source_takes_its_blurred_picture_along()
    {
        // Ensure returns null when a screen is available and otherwise the reason why not.
        if (VirtualScreen.Ensure() is { } problem) throw new InvalidOperationException(problem);
        const int width = 480, height = 320;
        var window = new DesktopWindow(new WindowOptions { Width = width, Height = height, VSync = false, Msaa = false, Title = "blur test" });
        using var host = new HeadlessHost(RenderHarness.AssetsRoot, o => { o.Headless = false; o.ExtraSystems.Add(window); });
        // Keeps the host's input in the same 480 x 320 pixels as the window.
        host.Input.ScreenWidth = width; host.Input.ScreenHeight = height;
        window.Open();
        string shaders = System.IO.Path.Combine(RenderHarness.AssetsRoot, "shaders");
        using var renderer = SceneRenderer.Attach(window, shaders);
        var blur = BlurPass.Attach(window, UiPass.Register(window, RenderHarness.AssetsRoot), shaders);

        for (int scene = 0; scene < 3; scene++)
        {
            // A different name per round, so each load replaces the scene before it with a new one
            // and its source is destroyed.
            string name = "frosted " + scene;
            host.Runtime.Scenes.RegisterScene(name, _ =>
            {
                var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
                cam.Transform.Position = new Vector3(0, 2, -5);
                cam.AddComponent<ECamera>();
                var source = cam.AddComponent<BlurSource>();
                var canvas = UiFactory.CreateCanvas("Panels", new Vector2(width, height));
                var panel = UiFactory.CreateObject("Column", canvas.Transform);
                UiFactory.Rect(panel).Set(new(0, 0), new(0, 0), new(0, 0), new Vector2(16, 16), new Vector2(160, 200));
                var img = panel.AddComponent<BlurredImage>();
                img.Color = new Color(0.07f, 0.08f, 0.11f, 0.78f);
                // Ties the panel to this scene's own source, which gives the blur pass something
                // to draw.
                img.Source = source;
            });
            // Blurs keeps counting across scenes, so each round compares with its own starting
            // value.
            long before = blur.Blurs;
            host.LoadScene(name);
            host.Step(3);
            Assert.True(blur.Blurs > before, $"scene {scene}: nothing was blurred");
            // If old pictures stayed behind, this would be 2 in the second scene and 3 in the
            // third.
            Assert.Equal(1, blur.KeptPictures);
        }
    }
}
