/*
 * Checks that a world-space canvas is re-projected when the camera moves, while steps in which
 * nothing moves leave the UI system's rebuild count unchanged.
 */
using System.Numerics;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.Engine.Tests.UiToolkit;

public class WorldSpaceCanvasTests
{
    [Fact]
    public void AWorldSpaceLabel_FollowsTheCameraOnScreen_AndARestingCameraRebuildsNothing()
    {
        using var fx = new UiFixture();
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        camObj.AddComponent<Showroom.Engine.Rendering.Camera>();
        var canvasObj = UiFactory.CreateObject("Label");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        UiFactory.Rect(canvasObj).Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40));
        // Shrinks the 100 by 40 rect to 1 by 0.4 world units, viewed from 10 units away.
        canvasObj.Transform.LocalScale = new Vector3(0.01f);
        var img = canvasObj.AddComponent<Image>();
        fx.Host.Step();
        var ui = UiSystem.Instance!;
        // Averages opposite corners to get the image's horizontal centre; NaN, when the image has
        // no draw item, fails both position asserts.
        float X() { foreach (var i in ui.DrawList.Items) if (ReferenceEquals(i.Source, img)) return (i.P0.X + i.P2.X) * 0.5f; return float.NaN; }
        Assert.Equal(640f, X(), 0);
        // Read after the first step so that the initial build isn't counted.
        int rebuilds = ui.RebuildCount;
        fx.Host.Step(3);
        Assert.Equal(rebuilds, ui.RebuildCount);       // nothing moved: no rebuild
        camObj.Transform.Position = new Vector3(2, 0, -10);
        fx.Host.Step();
        Assert.True(X() < 600f, $"the label moved left on screen when the camera moved right ({X()})");
    }
}
