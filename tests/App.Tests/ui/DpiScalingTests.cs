using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.ui;

public class DpiScalingTests : UiFixture
{
    [Theory]
    // dpi, class, canvas scale (classes (0, 1.0), (300, 1.3), (450, 1.6))
    [InlineData(96, 0, 1.0f)]
    [InlineData(299, 0, 1.0f)]
    [InlineData(300, 1, 1.3f)]   // a class's own dpi belongs to it
    [InlineData(420, 1, 1.3f)]
    [InlineData(449, 1, 1.3f)]
    [InlineData(450, 2, 1.6f)]
    [InlineData(640, 2, 1.6f)]
    [InlineData(0, 0, 1.0f)]     // an unknown density still reaches a class at 0
    public void TheDensityClass_AndItsScale_FollowTheTable(int dpi, int expectedClass, float expectedScale)
    {
        SetScreen(1280, 720, dpi);
        var s = MainCanvas();
        Assert.Equal(dpi, s.currentDPI);
        Assert.Equal(expectedClass, s.indexCurrentDPI);
        var canvas = s.GetComponent<Canvas>()!;
        Assert.Equal(expectedScale, canvas.ScaleFactor, 4);
        // The canvas rectangle reflects the factor at once.
        Assert.Equal(new Vector2(1280, 720) / expectedScale, s.workingResolution);
        Assert.Equal(expectedScale, CanvasScaler.DeviceScaleFactor, 4);
    }

    [Theory]
    [InlineData(new[] { 100, 200 }, 50, -1)]      // below every class
    [InlineData(new int[0], 300, -1)]             // no classes
    [InlineData(new[] { 0, 300, 200 }, 350, 2)]   // not in order: the last class reached wins
    public void SearchIndex_TakesTheLastClassReached(int[] classDpis, int dpi, int expected)
    {
        var s = MainCanvas(classDpis.Select(d => new TargetDPIAndScale(d, 2f)).ToArray());
        Assert.Equal(expected, s.SearchIndex(dpi));
        if (classDpis.Length == 0 || classDpis[0] > 96) Assert.Equal(1.0f, s.GetComponent<Canvas>()!.ScaleFactor); // -1 at 96 dpi: unscaled
    }

    [Theory]
    // width, height, dpi: mobile? (the diagonal in inches is sqrt(w^2 + h^2) / dpi, up to 14 mobile)
    [InlineData(1920, 1080, 420, true)]    // a 5.2-inch phone
    [InlineData(1120, 840, 100, true)]     // exactly 14 inches
    [InlineData(1120, 840, 99, false)]     // 14.1 inches
    [InlineData(1920, 1080, 82, false)]    // a 27-inch monitor
    [InlineData(1280, 720, 0, false)]      // unknown density: infinitely large
    public void TheMobileDecision_GoesByTheDiagonal(int width, int height, int dpi, bool mobile)
    {
        SetScreen(width, height, dpi);
        var raised = new List<bool>();
        var s = MainCanvas(before: c => c.MobileDeviceState += raised.Add);
        Assert.Equal(mobile, s.isMobileDevice);
        // The first evaluation announces only a mobile device (the flag starts false).
        Assert.Equal(mobile ? new[] { true } : Array.Empty<bool>(), raised);
        if (dpi > 0) Assert.Equal(MathF.Sqrt(width * width + height * height) / dpi, s.diagonalSize, 3);
    }

    [Fact]
    public void AClassChange_RaisesItsCallbacks_AndAWindowResize_EvaluatesAgain()
    {
        SetScreen(1280, 720, 96);
        var journal = new List<string>();
        var s = MainCanvas(before: c => { c.FoundNewState += () => journal.Add("class " + c.indexCurrentDPI); c.MobileDeviceState += m => journal.Add("mobile " + m); });
        Assert.Equal(new[] { "class 0" }, journal);
        Assert.True(s.isDesktopPC);                                // nothing in the mobile build set it; the desktop does

        Host.Input.Dpi = 460; Host.Step();                         // moved to a denser screen
        Assert.Equal(new[] { "class 0", "mobile True", "class 2" }, journal);   // 3.2 inches at 460 dpi
        Assert.Equal(1.6f, s.GetComponent<Canvas>()!.ScaleFactor);
        Host.Input.Dpi = 470; Host.Step();                         // the same class again: nothing to announce
        Assert.Equal(3, journal.Count);

        Host.Input.Dpi = 96; Host.Input.ScreenWidth = 1920; Host.Input.ScreenHeight = 1080; Host.Step();
        Assert.Equal(new[] { "class 0", "mobile True", "class 2", "mobile False", "class 0" }, journal);
        Assert.Equal(new Vector2(1920, 1080), s.workingResolution);
        Assert.Equal(new Vector2(1280, 720), s.startResolution);
    }

    [Fact]
    public void PerClassValues_AreAppliedByTheirFlags_AndAllComeBackBelowEveryClass()
    {
        SetScreen(1280, 720, 96);
        var s = MainCanvas();
        var panel = UiFactory.CreateObject("Panel", s.Transform);
        Rect(panel).Set(new(0, 0), new(0, 0), new(0, 0), new Vector2(10, 20), new Vector2(200, 100));
        var group = panel.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(8, 8, 6, 6);
        var label = UiFactory.CreateObject("Label", s.Transform).AddComponent<RichText>();
        label.FontSize = 18;

        var dense = new ParameterChangeHolder(450) { changePadding = true, changeText = true, fontSize = 14, changeWidthHeightRT = true, changeAnchorPos = true, changeRTScale = true };
        dense.paddingO = new OverridePadding { left = 4, right = 4, top = 2, bottom = 2 };
        dense.rectTransform.widthHeight = new Vector2(300, 80);
        dense.rectTransform.anchorPos = new Vector3(30, 40, 0);
        dense.rectTransform.scaleFaktor = 0.5f;
        var plain = new ParameterChangeHolder(0);                 // class 0: every flag off, nothing changes
        var mid = new ParameterChangeHolder(300) { changeText = true, fontSize = 16 };
        Configure(panel, s, plain, mid, dense);
        Configure(label.SceneObject, s, plain, mid, dense);
        Host.Step();
        Assert.Equal(8, group.Padding.Left);
        Assert.Equal(18f, label.FontSize);

        Host.Input.Dpi = 460; Host.Step();                         // class 2
        Assert.Equal((4, 2), (group.Padding.Left, group.Padding.Top));
        Assert.Equal(14f, label.FontSize);
        Assert.Equal(new Vector2(300, 80), Rect(panel).SizeDelta);
        Assert.Equal(new Vector2(30, 40), Rect(panel).AnchoredPosition);
        Assert.Equal(0.5f, Rect(panel).LocalScale.X);

        Host.Input.Dpi = 320; Host.Step();                         // class 1 changes the text only
        Assert.Equal(16f, label.FontSize);
        Assert.Equal(new Vector2(300, 80), Rect(panel).SizeDelta);

        s.checkThis = new[] { new TargetDPIAndScale(500, 2f) };
        s.CalculateDPI();                                          // below every class: the own values return, whatever the flags
        Assert.Equal(-1, s.indexCurrentDPI);
        Assert.Equal((8, 6), (group.Padding.Left, group.Padding.Top));
        Assert.Equal(18f, label.FontSize);
        Assert.Equal(new Vector2(200, 100), Rect(panel).SizeDelta);
        Assert.Equal(new Vector2(10, 20), Rect(panel).AnchoredPosition);
        Assert.Equal(1f, Rect(panel).LocalScale.X);
    }

    private static ChangeParameterWhenDPI Configure(SceneObject o, ScaleScreenWithDPI s, params ParameterChangeHolder[] values) =>
        AddConfigured<ChangeParameterWhenDPI>(o, ("commanderObj", s), ("overideValues", values));

    [Fact]
    public void TooFewPerClassValues_LeaveTheElementAsItIs_AndSaySo()
    {
        SetScreen(1280, 720, 460);
        var s = MainCanvas();
        var label = UiFactory.CreateObject("Label", s.Transform).AddComponent<RichText>();
        label.FontSize = 18;
        Configure(label.SceneObject, s, new ParameterChangeHolder(0) { changeText = true, fontSize = 12 });
        Host.Step();
        Assert.Equal(18f, label.FontSize);
        Assert.Contains(Logs.Messages(LogLevel.Error), m => m.Contains("Label") && m.Contains("density class 2"));
    }

    [Fact]
    public void AnEventPerClass_FiresOnEnteringAndLeavingItsClass()
    {
        SetScreen(1280, 720, 96);
        var s = MainCanvas();
        var journal = new List<string>();
        SceneObject Listener(int dpi)
        {
            var o = new SceneObject("Listener " + dpi);
            var c = AddConfigured<InvokeEventWhenDPI>(o, ("commanderObj", s), ("dpi", dpi));
            c.OnEnableE.AddListener(() => journal.Add($"{dpi} on"));
            c.OnDisableE.AddListener(() => journal.Add($"{dpi} off"));
            return o;
        }
        Listener(320); Listener(100);
        Host.Step();
        Assert.Equal(new[] { "320 off", "100 off", "100 on" }, journal);   // the off list fires once at start
        journal.Clear();
        Host.Input.Dpi = 310; Host.Step();
        Assert.Equal(new[] { "320 on", "100 off" }, journal);

        // A dpi below every class matches a screen that is also below every class (as 320 and 100 now are too).
        s.checkThis = new[] { new TargetDPIAndScale(400, 1.5f) };
        journal.Clear();
        Listener(50);
        s.CalculateDPI();
        Host.Step();
        Assert.Equal(new[] { "100 on", "50 off", "50 on" }, journal);
    }

    [Theory]
    [InlineData(512f, 1.8f)]
    [InlineData(256f, 0.9f)]
    [InlineData(128f, 0.7f)]
    [InlineData(0f, 1.0f)]    // an unknown density leaves the canvas unscaled (the formula would divide by 0)
    public void TheSingleCanvasScaler_FollowsTheDpi(float dpi, float expected)
    {
        SetScreen(1280, 720, dpi);
        var canvas = UiFactory.CreateCanvas("Other", new Vector2(1280, 720));
        canvas.SceneObject.AddComponent<CheckDPIAndSetScale>();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(dpi == 0f, Logs.Messages(LogLevel.Warning).Any(m => m.Contains("does not tell its DPI")));
    }
}
