using System.Numerics;
using Showroom.App.Tests.app;
using Showroom.Engine;
using Showroom.Engine.Ui;

namespace Showroom.App.Tests.ui;

/// <summary>A screen of a chosen size and density, and a main canvas with a density scaler on it.</summary>
public abstract class UiFixture : AppSceneTest
{
    protected static readonly TargetDPIAndScale[] Classes = { new(0, 1.0f), new(300, 1.3f), new(450, 1.6f) };

    /// <summary>Sets the screen the next frames report.</summary>
    protected void SetScreen(int width, int height, float dpi)
    {
        Host.Input.ScreenWidth = width; Host.Input.ScreenHeight = height; Host.Input.Dpi = dpi;
        Host.Step();
    }

    protected ScaleScreenWithDPI MainCanvas(TargetDPIAndScale[]? classes = null, Action<ScaleScreenWithDPI>? before = null)
    {
        var canvas = UiFactory.CreateCanvas("Main Canvas", new Vector2(1280, 720));
        var o = canvas.SceneObject;
        o.SetActive(false);
        var s = o.AddComponent<ScaleScreenWithDPI>();
        s.checkThis = classes ?? Classes;
        before?.Invoke(s);
        o.SetActive(true);
        return s;
    }

    protected static RectTransform Rect(SceneObject o) => (RectTransform)o.Transform;
}
