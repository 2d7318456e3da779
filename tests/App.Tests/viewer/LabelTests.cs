/*
 * Checks how labels in the 3D scene scale, turn and fade with the camera. A helper registers and
 * loads a scene holding a tagged main camera and whatever the test builds; another creates a label
 * and sets its fields by name. Tests then move the camera or change a camera axis, step frames and
 * read the label's transform or alpha. Errors are counted through the log, since bad master
 * settings are reported there.
 */
using System.Numerics;
using Showroom.App.Tests.app;
using Showroom.Engine;
using Showroom.Engine.CameraRig;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;
using Xunit;

namespace Showroom.App.Tests.viewer;

public class LabelTests : AppSceneTest
{
    /// <summary>
    /// Replaced by each scene load, so it refers to the camera of the scene loaded last.
    /// </summary>
    private Camera _camera = null!;

    /// <summary>
    /// The scene name matters: "AR" also gets a SceneManagerLoadLevel object. The camera is created
    /// before the callback runs, so labels built there can already find it.
    /// </summary>
    private void Scene(string name, Action build)
    {
        RegisterScene(name, _ =>
        {
            if (name == "AR") new SceneObject("Flow").AddComponent<SceneManagerLoadLevel>();
            var c = new SceneObject("Main Camera", new Vector3(0, 1, -10)) { Tag = "MainCamera" };
            _camera = c.AddComponent<Camera>();
            build();
        });
        Host.LoadScene(name);
    }

    /// <summary>
    /// The position is set before the component is added, so start-up code already sees the label
    /// in its place.
    /// </summary>
    private static T Label<T>(Vector3 at, params (string, object?)[] fields) where T : Component, new()
    {
        var o = UiFactory.CreateObject("Label");
        o.Transform.Position = at;
        return AddConfigured<T>(o, fields);
    }

    [Fact]
    public void LabelScale_FollowsTheOrbitY_TheDollyOffsetRange_OrTheArDistance()
    {
        FreeLookCamera orbit = null!;
        VirtualCamera dolly = null!;
        ScaleUIWithCinematicDistance byOrbit = null!, byDolly = null!;
        Scene("3D", () =>
        {
            orbit = new SceneObject("Orbit").AddComponent<FreeLookCamera>();
            // The dolly stays inactive for the whole test; the label still reads the path offset
            // from its body.
            var d = new SceneObject("Dolly"); d.SetActive(false);
            d.AddComponent<DollyTrackBody>().Path = new SceneObject("Path").AddComponent<SmoothPath>();
            d.AddComponent<DollyAdditionalVariables>();
            dolly = d.AddComponent<VirtualCamera>();
            byOrbit = Label<ScaleUIWithCinematicDistance>(Vector3.Zero, ("minScale", 1f), ("maxScale", 2f), ("attachedCameraFL", orbit), ("scaleLerpSpeed", 1000f));
            byDolly = Label<ScaleUIWithCinematicDistance>(Vector3.Zero, ("minScale", 1f), ("maxScale", 2f), ("attachedCameraDolly", dolly), ("useDolly", true), ("scaleLerpSpeed", 1000f));
        });
        // The scale runs from minScale to maxScale with the axis value: 0.5 gives 1 + 0.5 x (2 -
        // 1) = 1.5. Values outside 0..1 are clamped, so -1 gives 1 and 3 gives 2.
        foreach (var (y, scale) in new[] { (0.5f, 1.5f), (-1f, 1f), (3f, 2f) })
        {
            orbit.YAxis.Value = y;
            Host.Step();
            Assert.Equal(scale, byOrbit.Transform.LocalScale.X, 3);            // speed x frame time >= 1 snaps
        }
        // The offset range -5..5 spans the whole scale range (offset 0 is its middle).
        foreach (var (offset, scale) in new[] { (0f, 1.5f), (5f, 2f), (-5f, 1f), (2.5f, 1.75f) })
        {
            // An offset of 2.5 is (2.5 + 5) / 10 = 0.75 of the range, hence a scale of 1.75.
            dolly.Body!.PathOffset = new Vector3(offset, 0, 0);
            Host.Step();
            Assert.Equal(scale, byDolly.Transform.LocalScale.X, 3);
        }
    }

    [Fact]
    public void LabelScale_InTheArScene_GrowsWithTheDistanceToTheDeviceCamera_Smoothly()
    {
        ScaleUIWithCinematicDistance label = null!;
        // The label is 2 units from the camera at Z = -10. useDolly is set without a dolly camera
        // to show that the AR distance takes precedence.
        Scene("AR", () => label = Label<ScaleUIWithCinematicDistance>(new Vector3(0, 1, -8), ("arScale", 0.1f), ("useDolly", true)));
        Host.Step();
        Assert.True(label.isARScene);
        float first = label.Transform.LocalScale.X;
        Assert.True(first < 1f && first > 0.2f, "one frame closes only part of the gap");
        Host.RunFor(2f);
        Assert.Equal(0.2f, label.Transform.LocalScale.X, 3);                  // 2 m x 0.1
    }

    [Fact]
    public void Labels_TurnToTheCamera_OnlyAboutTheVertical_WithADeadZone()
    {
        RectTransFormLookAtWithDamping label = null!;
        Scene("3D", () => label = Label<RectTransFormLookAtWithDamping>(new Vector3(0, 1, 0), ("speed", 5f)));
        Host.Step();
        // The camera straight in front: the label already shows its front (forward points away from the camera).
        Assert.True(Vector3.Dot(label.Transform.Forward, Vector3.UnitZ) > 0.999f);
        _camera.Transform.Position = new Vector3(-3, 6, -10);             // 16.7 degrees round and well above
        Host.Step();
        var once = label.Transform.EulerAngles;
        Assert.True(once.Y > 0.5f && once.Y < 16f, $"turns by a share of the gap ({once.Y})");
        Host.RunFor(3f);
        var e = label.Transform.EulerAngles;
        Assert.Equal(0f, e.X, 3); Assert.Equal(0f, e.Z, 3);                   // never tilts or rolls
        float gap = 16.7f - e.Y;
        Assert.InRange(gap, 0f, 11f);                                          // comes to rest at the dead zone (within one step)
        // The camera is now about 5.7 degrees round (atan 1/10). The label rests between 5.7 and
        // 16.7 degrees, so the new gap is again at most 11 and must not start a turn.
        _camera.Transform.Position = new Vector3(-1, 1, -10);                 // a small move within the dead zone
        Host.Step(10);
        Assert.Equal(e.Y, label.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void SharedLabels_FollowTheMaster_AndAMissingOrDoubleMasterIsReported()
    {
        RectTransFormLookAtWithDamping master = null!, other = null!;
        Scene("3D", () =>
        {
            // High speed and no dead zone let the master turn fully towards the camera within the
            // few frames stepped below.
            master = Label<RectTransFormLookAtWithDamping>(new Vector3(0, 1, 0), ("shareBetweenAllClasses", true), ("useAsMasterClass", true), ("speed", 100f), ("deathZoneAngle", 0f));
            other = Label<RectTransFormLookAtWithDamping>(new Vector3(4, 1, 0), ("shareBetweenAllClasses", true));
        });
        Host.Step();
        Assert.Equal(new[] { other }, master.allOtherScripts);
        // Seen from here the master faces 45 degrees, while the other label, 4 units to the side,
        // would need about 59 on its own. Equal angles therefore prove that it copies the master.
        _camera.Transform.Position = new Vector3(-6, 1, -6);
        Host.Step(5);
        Assert.Equal(master.Transform.EulerAngles.Y, other.Transform.EulerAngles.Y, 3);
        Assert.Equal(0, ErrorCount);

        // Two sharing labels without a master give two messages. Two masters, in the scene after
        // this one, give two of a different message, so the counts do not mix.
        Scene("B", () =>
        {
            Label<RectTransFormLookAtWithDamping>(Vector3.Zero, ("shareBetweenAllClasses", true));
            Label<RectTransFormLookAtWithDamping>(Vector3.Zero, ("shareBetweenAllClasses", true));
        });
        Host.Step();
        Assert.Equal(2, Logs.Count(LogLevel.Error, RectTransFormLookAtWithDamping.NoMasterMessage));
        Scene("C", () =>
        {
            Label<RectTransFormLookAtWithDamping>(Vector3.Zero, ("shareBetweenAllClasses", true), ("useAsMasterClass", true));
            Label<RectTransFormLookAtWithDamping>(Vector3.Zero, ("shareBetweenAllClasses", true), ("useAsMasterClass", true));
        });
        Host.Step();
        Assert.Equal(2, Logs.Count(LogLevel.Error, RectTransFormLookAtWithDamping.SeveralMastersMessage));
    }

    [Fact]
    public void ALabelBehindTheMachine_FadesOut_AndComesBackWhenSeen()
    {
        LabelOcclusionFade label = null!;
        Scene("3D", () =>
        {
            // The wall stands between the camera at Z = -10 and the label at Z = 0, across the
            // line of sight.
            var wall = new SceneObject("Machine", new Vector3(0, 1, -4));
            wall.AddComponent<MeshFilter>().SharedMesh = Mesh.Box(new Vector3(3, 3, 0.5f));
            wall.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("standard")!);
            label = Label<LabelOcclusionFade>(new Vector3(0, 1, 0));
        });
        Host.RunFor(1f);
        Assert.True(label.Occluded);
        Assert.Equal(0f, label.group!.Alpha);
        int tests = label.TestCount;
        Assert.InRange(tests, 3, 6);                                          // a few times a second, not every frame
        // From here the line to the label crosses Z = -4 at X = 2.4, beyond the wall's edge at
        // 1.5, so the label is in view again.
        _camera.Transform.Position = new Vector3(6, 1, -10);
        Host.RunFor(1f);
        Assert.False(label.Occluded);
        Assert.Equal(1f, label.group.Alpha);
    }
}
