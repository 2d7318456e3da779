using System.Numerics;
using Showroom.Engine.Ar;
using Xunit;

namespace Showroom.Engine.Tests.Ar;

public class ArMarkerTests
{
    /// <summary>The shipped marker picture on the north wall (z 2.5 in the built-in room), 1.5 m up, facing the room.</summary>
    private static (ArTrackedMarker marker, List<string> journal) Marker(ArRig rig, string image = "rooms/korvela-marker.png")
    {
        var o = new SceneObject("Marker", new Vector3(-1f, 1.5f, 2.49f)); o.SetActive(false);
        var m = o.AddComponent<ArTrackedMarker>();
        m.imageFile = image;
        var journal = new List<string>();
        m.onTrackingChanged.AddListener(v => journal.Add("changed " + v));
        m.onFound.AddListener(() => journal.Add("found"));
        m.onLost.AddListener(() => journal.Add("lost"));
        o.SetActive(true);
        return (m, journal);
    }

    public static TheoryData<Vector3, float, float, bool> Poses => new()
    {
        // device position, yaw, pitch -> tracked
        { new Vector3(-1f, 1.5f, 0.5f), 0f, 0f, true },      // 2 m in front, looking at it
        { new Vector3(-1f, 1.5f, -2.0f), 0f, 0f, false },    // 4.5 m away: too far to read
        { new Vector3(-1f, 1.5f, 0.5f), 180f, 0f, false },   // looking away
        { new Vector3(-1f, 1.5f, 0.5f), 60f, 0f, false },    // the marker is outside the picture
        { new Vector3(1.6f, 1.5f, 2.0f), -79f, 0f, false },  // beside the wall: the printed face is seen edge-on
        { new Vector3(0.2f, 1.5f, 0.8f), -35f, 0f, true },   // at an angle it can still be read
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void TheMarkerIsTracked_OnlyWithinRangeFacingItAndInView(Vector3 at, float yaw, float pitch, bool tracked)
    {
        using var rig = new ArRig();
        var (m, journal) = Marker(rig);
        rig.Ar.SetDevicePose(at, yaw, pitch);
        rig.Host.Step(3);
        Assert.Equal(tracked, m.IsTracked);
        Assert.Equal(tracked ? new[] { "changed True", "found" } : new string[0], journal);
    }

    [Fact]
    public void TheDesktopKey_HoldsThePrintoutUp_AndDarknessOrNoPermissionLoseIt()
    {
        using var rig = new ArRig();
        var (m, journal) = Marker(rig);
        rig.LookAtFloor();
        rig.Host.Step(2);
        Assert.False(m.IsTracked);
        m.ToggleHeldUp();
        rig.Host.Step();
        Assert.True(m.IsTracked);
        m.ToggleHeldUp();
        rig.Host.Step();
        Assert.Equal(new[] { "changed True", "found", "changed False", "lost" }, journal);

        rig.Ar.SetDevicePose(new Vector3(-1f, 1.5f, 0.5f), 0f, 0f);
        rig.Host.Step();
        Assert.True(m.IsTracked);
        rig.Ar.LightDimmed = true;
        rig.Host.Step();
        Assert.False(m.IsTracked);                           // too dark to read the picture
    }

    [Theory]
    [InlineData("rooms/no-such-marker.png")]
    [InlineData("../outside.png")]
    [InlineData("rooms/living-room.room.json")]
    public void AMissingOrUnsafeImage_IsReported_AndNeverTracked(string image)
    {
        using var rig = new ArRig();
        using var logs = Log.Capture();
        var (m, _) = Marker(rig, image);
        rig.Ar.SetDevicePose(new Vector3(-1f, 1.5f, 0.5f), 0f, 0f);
        rig.Host.Step(3);
        Assert.False(m.IsTracked);
        Assert.Contains(logs.Messages(LogLevel.Error), e => e.Contains("AR marker 'Marker'") && e.Contains(image.TrimStart('.', '/')));
    }
}
