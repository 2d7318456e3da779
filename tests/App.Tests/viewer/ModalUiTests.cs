/*
 * Opens a modal panel over the loaded viewer and checks that held keys, view stepping and the idle
 * tour stand still until it closes. Whether a modal is open is asked through one static property,
 * which follows the panel object being active, inactive or destroyed. The tour test also plays a
 * scripted video, which holds the tour back in the same way.
 */
using Showroom.Engine;
using Showroom.Engine.Hosting;
using Showroom.Engine.Media;
using Showroom.Engine.Ui;
using Xunit;
using static ViewManager;

namespace Showroom.App.Tests.viewer;

/// <summary>A modal UI over the viewer (the gallery, a full-screen video, a popup) keeps the viewer and its tour still.</summary>
public class ModalUiTests : ViewerFixture
{
    private static SceneObject Modal()
    {
        var o = UiFactory.CreateObject("Popup");
        o.AddComponent<ModalPanel>();
        return o;
    }

    [Fact]
    public void WhileAModalIsOpen_TheViewerIgnoresHeldKeys_AndAfterItClosesTheyWorkAgain()
    {
        LoadViewer();
        var popup = Modal();
        Assert.True(ModalPanel.IsAnyOpen);
        float heading = MainCam.XAxis.Value, y = MainCam.YAxis.Value;
        Host.Input.KeyDown(KeyCode.RightArrow); Host.Input.KeyDown(KeyCode.Equals);
        Host.RunFor(0.5f);
        // The keys are released while the popup is still open, so no held key can move the camera
        // after it closes.
        Host.Input.KeyUp(KeyCode.RightArrow); Host.Input.KeyUp(KeyCode.Equals); Host.Step();
        Host.PressKey(KeyCode.PageDown);
        Assert.Equal(heading, MainCam.XAxis.Value);
        Assert.Equal(y, MainCam.YAxis.Value);
        Assert.Equal(ViewStatus.Main, Vm.currentView);

        popup.SetActive(false);                                   // closing it is enough: no call to forget
        Assert.False(ModalPanel.IsAnyOpen);
        Host.PressKey(KeyCode.PageDown);
        Assert.Equal(ViewStatus.Flexibility, Vm.currentView);
        var again = Modal();
        EngineObject.DestroyImmediate(again);                          // a destroyed modal is closed too
        Assert.False(ModalPanel.IsAnyOpen);
    }

    [Fact]
    public void TheTourWaits_WhileAModalIsOpen_AndWhileAVideoPlays()
    {
        LoadViewer();
        var videos = new ScriptedVideoDecoderFactory { Default = new ScriptedVideo { Length = 600 } };
        // The scripted decoder replaces real decoding and has to be in place before the player
        // starts; its length of 600 outlasts the waits below.
        Host.Runtime.GetSystem<VideoSystem>()!.DecoderFactory = videos;
        var o = new SceneObject("Tour"); o.SetActive(false);
        var tour = o.AddComponent<ViewerTour>();
        tour.idleSeconds = 5f;
        o.SetActive(true);

        var popup = Modal();
        // 8 s is well past the idle time of 5 s, so only the modal can be keeping the tour from
        // starting.
        Host.RunFor(8f);
        Assert.False(tour.IsRunning);                             // not behind the gallery
        popup.SetActive(false);

        var playerObj = new SceneObject("Video"); playerObj.SetActive(false);
        var player = playerObj.AddComponent<VideoPlayer>();
        player.PlayOnAwake = false; player.Source = VideoSource.Url; player.Url = "http://127.0.0.1:9/long-film.mp4";
        playerObj.SetActive(true);
        player.Play();
        Host.RunFor(8f);
        Assert.True(player.IsPlaying);
        Assert.False(tour.IsRunning);                             // a long video is being watched

        player.Stop();
        // 4 s after the stop is still below the 5 s of idle time; the next 1.5 s bring it to 5.5
        // s, and the tour starts.
        Host.RunFor(4f);
        Assert.False(tour.IsRunning);                             // the idle time counts from the video's end
        Host.RunFor(1.5f);
        Assert.True(tour.IsRunning);
    }
}
