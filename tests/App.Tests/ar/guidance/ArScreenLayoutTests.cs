using AR.DevelopmentKit.UI;
using Showroom.App.Tests.ui;
using Showroom.Engine;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.ar.guidance;

/// <summary>
/// The AR scene's screens on the device presets and a small window: while it looks for a surface (the
/// guidance card) and after the first module is placed (the add-next-module and remove-all popups), every
/// text is readable at the density and inside its element, and the card, the popups and the top bar stay
/// on the screen and clear of each other; so do room mode's card and switches.
/// </summary>
public sealed class ArScreenLayoutTests : ArStageTest
{
    private ModelPopupsHost Popups => EngineObject.FindFirstObjectByType<ModelPopupsHost>()!;

    [Theory]
    [InlineData(432, 936, 166, true)]     // --device phone
    [InlineData(1180, 820, 132, true)]    // --device tablet
    [InlineData(1920, 1080, 82, false)]   // --device desktop
    [InlineData(480, 320, 96, false)]     // the smallest window
    public void TheGuidanceCard_AndThePopups_FitTheScreen(int width, int height, int dpi, bool mobile)
    {
        UseScreen(width, height, dpi, mobile);
        LoadAr();
        WaitForGoal();
        _host.RunFor(0.5f);
        Audit($"looking for a surface at {width}x{height}", width, height);

        PlaceModule0();
        _host.RunFor(1f);
        Assert.True(Popups.AddPopup!.GetComponent<Canvas>()!.Enabled && Popups.ResetPopup!.GetComponent<Canvas>()!.Enabled, "the popups are not shown");
        Audit($"with the popups at {width}x{height}", width, height);

        // room mode: its card takes the guide's place, the switches and the marking ring stay clear of it
        var room = EngineObject.FindFirstObjectByType<RoomModeHost>()!;
        ClickUi(room.RoomSwitch!);
        _host.RunFor(1f);
        // a screen too short for the card above the ring in the middle gets none (the ring's button speaks)
        Assert.Equal(height >= 400, room.CardAlpha > 0.99f);
        Audit($"in room mode at {width}x{height}", width, height);
    }

    private static void Audit(string what, int width, int height)
    {
        var ui = UiSystem.Instance!;
        ui.EnsureUpToDate();
        var problems = new List<string>();
        var screen = new Rect(0, 0, width, height);
        int texts = LayoutAudit.CheckTexts(ui, CanvasScaler.DeviceScaleFactor, screen, problems);
        int panels = LayoutAudit.CheckPanels(ui, screen, problems);
        Assert.True(texts >= 3 && panels >= 2, $"{what}: only {texts} texts and {panels} panels were drawn");
        Assert.True(problems.Count == 0, what + ":\n" + string.Join("\n", problems.Distinct().Take(30)));
    }
}
