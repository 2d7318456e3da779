/*
 * Checks the maths and object rules that scenes rest on: rotation conventions, parenting, change
 * tracking, copying of objects, and callback lists. Expected positions are worked out by hand and
 * compared through Near, because rotations and scales leave rounding errors. Objects are created
 * directly in the running host's scene, without loading one, so the host field must exist before a
 * test body runs. Probe-like components such as Target and Holder record calls and values, which
 * the tests read back.
 */
using System.Numerics;
using Showroom.Engine.Hosting;
using Xunit;

namespace Showroom.Engine.Tests.Core;

public class TransformAndCallbackTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Vector3.Equals would fail on the last bits of a rotated value, so a distance under 0.0001
    /// counts as equal.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row pairs Euler angles in degrees with the direction that +Z must point to after the
    /// rotation. The last row takes its expectation from the three-float overload of Euler, so
    /// there it checks that the two overloads agree, and the round trip, rather than a hand-worked
    /// direction.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerCases => new()
    {
        { new Vector3(0, 90, 0), new Vector3(1, 0, 0) },    // yaw right
        { new Vector3(90, 0, 0), new Vector3(0, -1, 0) },   // pitch down
        { new Vector3(0, 0, 90), new Vector3(0, 0, 1) },    // roll keeps forward
        { new Vector3(30, 45, 10), Vector3.Transform(Vector3.UnitZ, QuaternionUtil.Euler(30, 45, 10)) },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerConventionAndRoundTrip(Vector3 euler, Vector3 forward)
    {
        var q = QuaternionUtil.Euler(euler);
        Near(forward, Vector3.Transform(Vector3.UnitZ, q));
        var back = QuaternionUtil.Euler(QuaternionUtil.ToEuler(q));
        // The rotations are compared, not the angles, since different Euler triples can describe
        // the same rotation.
        Assert.True(QuaternionUtil.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void LookRotationStaysFiniteWhenForwardIsParallelToUp()
    {
        var q = QuaternionUtil.LookRotation(Vector3.UnitY, Vector3.UnitY);
        // A NaN or infinity in one component carries through the sum, so a single check covers all
        // four.
        Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        // A zero forward has no direction to look along; the result must be exactly the identity.
        Assert.Equal(Quaternion.Identity, QuaternionUtil.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void ParentingKeepsWorldPoseOrLocalPlacement()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = QuaternionUtil.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(10, 0, 5);
        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(10, 0, 5), child.Transform.Position);
        // The child is (0, 0, 5) from the parent in the world. The parent's yaw of 90 turns its
        // own -X towards world +Z, and its scale of 2 halves the distance, giving -2.5 on X.
        Near(new Vector3(-2.5f, 0, 0), child.Transform.LocalPosition); // 5 forward in the world is 2.5 to the parent's left
        var other = new SceneObject("o");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // With worldPositionStays false the local (0, 0, 1) is kept: scaled to (0, 0, 2), turned
        // to (2, 0, 0), then added to the parent's (10, 0, 0).
        Near(new Vector3(12, 0, 0), other.Transform.Position);
        // The first child "c" has index 0, so a newly parented transform goes to the end.
        Assert.Equal(1, other.Transform.GetSiblingIndex());
        other.Transform.SetAsFirstSibling();
        Assert.Same(other.Transform, parent.Transform.GetChild(0));
        // world vs own axes
        other.Transform.Rotation = Quaternion.Identity;
        other.Transform.Rotate(Vector3.UnitX, 90, Space.World);
        Near(new Vector3(0, -1, 0), other.Transform.Forward);
    }

    [Fact]
    public void WritingThePoseATransformAlreadyHasChangesNothing()
    {
        // A camera or a follower written every frame with the same pose must not look moved (its children's
        // UI would be laid out again each frame); a real change still counts.
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = QuaternionUtil.Euler(10, 40, 0);
        var t = new SceneObject("c").Transform;
        t.SetParent(parent.Transform, worldPositionStays: false);
        // The parent is moved and turned, so a world pose must be converted to a local one before
        // it can be compared with what is stored. Exact repeats under such a parent are where
        // rounding could look like a change.
        var pose = (position: new Vector3(4, 1, -2), rotation: QuaternionUtil.Euler(0, 30, 5));
        t.SetPositionAndRotation(pose.position, pose.rotation);
        // The first write sets HasChanged, so it is cleared by hand before the repeats. Version is
        // only compared with an earlier reading, never with a fixed number.
        t.HasChanged = false;
        int version = t.Version;
        t.SetPositionAndRotation(pose.position, pose.rotation);
        t.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
        t.LocalRotation = t.LocalRotation;
        t.Rotation = pose.rotation;
        Assert.Equal(version, t.Version);
        Assert.False(t.HasChanged);
        var target = new Vector3(0, 1, 5);
        t.LookAt(target);
        // The first LookAt may really turn the transform, so the version is read again after it
        // and only the repeat must leave it alone.
        version = t.Version;
        t.LookAt(target); // a follower turned to the same point again
        Assert.Equal(version, t.Version);
        t.HasChanged = false;

        // A yaw of 31 instead of 30 degrees must count, so whatever tolerance absorbs rounding has
        // to stay well below one degree.
        t.SetPositionAndRotation(pose.position, QuaternionUtil.Euler(0, 31, 5));
        Assert.True(t.Version > version);
        Assert.True(t.HasChanged);
        version = t.Version;
        t.LocalRotation = QuaternionUtil.Euler(0, 90, 0);
        Assert.True(t.Version > version);
    }

    [Fact]
    public void InstantiateCopiesFieldsRemapsInnerReferencesAndKeepsLocalPlacementUnderParent()
    {
        var original = new SceneObject("orig");
        var inner = new SceneObject("inner"); inner.Transform.SetParent(original.Transform);
        inner.Transform.LocalPosition = new Vector3(0, 1, 0);
        var outside = new SceneObject("outside");
        var h = original.AddComponent<Holder>();
        // The two references cover both cases: inner belongs to the copied hierarchy and must be
        // remapped to the copy's own child, while outside does not and must stay shared.
        h.target = inner; h.number = 4; h.list.Add(outside);
        var off = original.AddComponent<Target>();
        off.Enabled = false;
        var t = outside.AddComponent<Target>();
        // The binding's target lies outside the copied hierarchy, so invoking the copy's event
        // must still reach this same component, once.
        h.onEvent.AddBinding(new CallbackBinding(t, nameof(Target.Hit), null, false, typeof(Target).GetMethod(nameof(Target.Hit))));
        original.SetActive(false);
        var parent = new SceneObject("parent"); parent.Transform.Position = new Vector3(0, 0, 10);
        var copy = EngineObject.Instantiate(original, parent.Transform);
        Assert.False(copy.ActiveSelf); // keeps the original's active state
        var ch = copy.GetComponent<Holder>()!;
        Assert.Equal(4, ch.number);
        Assert.False(copy.GetComponent<Target>()!.Enabled); // the enabled flag is copied
        Assert.NotSame(inner, ch.target);
        Assert.Same(copy.Transform.Find("inner")!.SceneObject, ch.target);
        Assert.Same(outside, ch.list[0]);
        Assert.NotSame(h.list, ch.list);
        ch.onEvent.Invoke();
        Assert.Equal(1, t.calls);
        // The copy keeps its local position of zero under the parent at z 10, and inner adds (0,
        // 1, 0), giving (0, 1, 10).
        Near(new Vector3(0, 1, 10), ch.target!.Transform.Position);
    }

    [Fact]
    public void CallbackListRemovesOneOccurrenceByTargetAndMethod()
    {
        var a = new SceneObject("a").AddComponent<Target>();
        var b = new SceneObject("b").AddComponent<Target>();
        var list = new CallbackList();
        list.Invoke(); // empty list: nothing happens
        list.AddListener(a.Hit); list.AddListener(a.Hit); list.AddListener(b.Hit);
        list.Invoke();
        // Adding a.Hit twice is not merged, so one Invoke calls it twice. Removing it once leaves
        // one entry, and the second Invoke brings the counts from (2, 1) to (3, 2).
        Assert.Equal((2, 1), (a.calls, b.calls));
        list.RemoveListener(a.Hit);
        // Same method but another target: matching by method alone would wrongly drop an entry of
        // a or b here.
        list.RemoveListener(new SceneObject("c").AddComponent<Target>().Hit); // not listed: ignored
        list.Invoke();
        Assert.Equal((3, 2), (a.calls, b.calls));
        EngineObject.DestroyImmediate(b.SceneObject);
        var bound = new CallbackList<float>();
        // This binding has no constant, so a live b would receive 0.5. Its lastValue staying at 0
        // shows that the destroyed target was not called.
        bound.AddBinding(new CallbackBinding(b, nameof(Target.Value), null, false, typeof(Target).GetMethod(nameof(Target.Value))));
        bound.AddBinding(new CallbackBinding(a, nameof(Target.Value), 9f, true, typeof(Target).GetMethod(nameof(Target.Value))));
        bound.Invoke(0.5f);
        Assert.Equal(9f, a.lastValue); // constant argument wins over the passed value
        Assert.Equal(0f, b.lastValue); // destroyed target skipped
    }
}
