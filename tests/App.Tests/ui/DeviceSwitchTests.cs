/*
 * Checks the components that react to the kind of device: one swaps an element's values, the
 * others raise event lists. Each test sets a screen, usually builds the main canvas whose
 * ScaleScreenWithDPI decides what the device is, adds the component and steps the host, because
 * the reaction comes with a frame and not with the call. Changing the host's screen size or
 * density and stepping again plays the part of moving to another device. AndroidSpecific is the
 * exception: its lists fire directly from its methods.
 */
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.ui;

public class DeviceSwitchTests : UiFixture
{
    [Fact]
    public void MobileValues_FollowTheMobileStatus_AndTheOwnValuesAllComeBack()
    {
        SetScreen(1280, 720, 96);                                   // 15.3 inches: not mobile
        MainCanvas();
        var button = UiFactory.CreateObject("Button");
        Rect(button).Set(new(0, 0), new(0, 0), new(0, 0), new Vector2(5, 5), new Vector2(120, 32));
        var label = button.AddComponent<RichText>(); label.FontSize = 17;
        // Only values whose flag is set are applied on mobile, here the font size and the width
        // and height.
        var touch = new ParameterChangeHolder(-1) { changeText = true, fontSize = 20, changeWidthHeightRT = true };
        touch.rectTransform.widthHeight = new Vector2(140, 48);
        AddConfigured<ChangeParameterWhenMobile>(button, ("mobileParameter", touch));   // no commander: the scene's scaler
        var off = UiFactory.CreateObject("Untouched");
        Rect(off).Set(new(0, 0), new(0, 0), new(0, 0), new Vector2(7, 7), new Vector2(50, 50));
        AddConfigured<ChangeParameterWhenMobile>(off, ("mobileParameter", new ParameterChangeHolder(-1)));
        Host.Step();
        Assert.Equal(new Vector2(120, 32), Rect(button).SizeDelta);

        // sqrt(600² + 900²) = 1082 pixels, and 1082 / 96 = 11.3 inches, under the 14-inch limit
        // for mobile.
        Host.Input.ScreenWidth = 600; Host.Input.ScreenHeight = 900; Host.Step();   // a small window: 11 inches, mobile
        Assert.Equal(new Vector2(140, 48), Rect(button).SizeDelta);
        Assert.Equal(20f, label.FontSize);
        Assert.Equal(new Vector2(50, 50), Rect(off).SizeDelta);      // all flags off: unchanged on mobile

        // Leaving mobile writes back the size saved earlier, 50 x 50, so this change made in
        // between is lost. Code that moves such an element while on mobile has to expect that.
        Rect(off).SizeDelta = new Vector2(60, 60);                   // something else moved it meanwhile
        // The density is still 96, so the diagonal is 2203 / 96 = 22.9 inches.
        Host.Input.ScreenWidth = 1920; Host.Input.ScreenHeight = 1080; Host.Step();
        Assert.Equal(new Vector2(120, 32), Rect(button).SizeDelta);
        Assert.Equal(17f, label.FontSize);
        Assert.Equal(new Vector2(50, 50), Rect(off).SizeDelta);      // not mobile: every saved value, whatever the flags
    }

    [Fact]
    public void TheMobileLists_FireExactlyOneAtStart_AndFollowChanges()
    {
        SetScreen(432, 936, 166);                                    // a 6.2-inch phone
        var s = MainCanvas();
        var journal = new List<string>();
        var c = AddConfigured<ChangeWhenMobile>(new SceneObject("Switch"), ("commanderObj", s));
        // The listeners are added before the first step, so they are in place when the starting
        // state is announced.
        c.IsMobile.AddListener(() => journal.Add("mobile"));
        c.NotMobile.AddListener(() => journal.Add("not mobile"));
        Host.Step();
        Assert.Equal(new[] { "mobile" }, journal);
        Host.Input.ScreenWidth = 1920; Host.Input.ScreenHeight = 1080; Host.Input.Dpi = 82; Host.Step();
        Assert.Equal(new[] { "mobile", "not mobile" }, journal);
    }

    [Fact]
    public void TheDesktopLists_TellTheDesktopFromAPhone_OnceAtStart()
    {
        SetScreen(1280, 720, 96);
        var s = MainCanvas();
        // Builds a new object on each call and returns what its listeners said in the first frame.
        // The text is appended, so a list that fired twice, or both lists firing, would give a
        // longer string and fail the comparison. A null commander leaves the field unset.
        string Fired(ScaleScreenWithDPI? commander)
        {
            var o = new SceneObject("Desktop Switch");
            var c = commander ? AddConfigured<ChangeWhenDektop>(o, ("commanderObj", commander)) : AddConfigured<ChangeWhenDektop>(o);
            var said = "";
            c.IsDesktop.AddListener(() => said += "desktop");
            c.NotDesktop.AddListener(() => said += "not desktop");
            Host.Step();
            return said;
        }
        Assert.Equal("desktop", Fired(s));        // the desktop port knows it is one
        Assert.Equal("not desktop", Fired(null)); // without a commander: the mobile build's answer
        // The flag is static and would leak into other tests, so the finally block puts it back
        // even when the assertion fails.
        bool was = Application.IsMobilePlatform;
        try
        {
            Application.IsMobilePlatform = true;  // the phone preset
            // A new canvas is built here because s was created before the flag changed.
            Assert.Equal("not desktop", Fired(MainCanvas()));
        }
        finally { Application.IsMobilePlatform = was; }
    }

    [Fact]
    public void WithoutADensityScaler_TheMobileSwitches_SaySoAndLeaveTheElement()
    {
        var o = UiFactory.CreateObject("Lonely");
        Rect(o).SizeDelta = new Vector2(30, 30);
        var touch = new ParameterChangeHolder(-1) { changeWidthHeightRT = true };
        AddConfigured<ChangeParameterWhenMobile>(o, ("mobileParameter", touch));
        AddConfigured<ChangeWhenMobile>(o);
        Host.Step(2);
        Assert.Equal(new Vector2(30, 30), Rect(o).SizeDelta);
        // Two components over two frames give exactly two errors, so each one reports the missing
        // scaler once and not every frame.
        Assert.Equal(2, Logs.Messages(LogLevel.Error).Count(m => m.Contains("has no ScaleScreenWithDPI")));
    }

    [Fact]
    public void TheAndroidLists_FireFromTheirMethods()
    {
        var a = new SceneObject("Android").AddComponent<AndroidSpecific>();
        int on = 0, off = 0;
        a.OnEvent.AddListener(() => on++); a.OffEvent.AddListener(() => off++);
        // Two calls against one show that every call fires its own list again and leaves the other
        // alone.
        a.InvokeOnEventAndroid(); a.InvokeOnEventAndroid(); a.InvokeOffEventAndroid();
        Assert.Equal((2, 1), (on, off));
    }
}
