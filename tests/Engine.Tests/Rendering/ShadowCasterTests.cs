using System.Numerics;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;
using static Showroom.Engine.Tests.Rendering.RenderFixtures;

namespace Showroom.Engine.Tests.Rendering;

/// <summary>Still casters go into the cached map, which is drawn again only when that set or the light changes; movers go into their own.</summary>
public class ShadowCasterTests
{
    private sealed class Hall : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly Light Sun;
        public readonly MeshRenderer[] Parts;

        public Hall(int parts = 3)
        {
            MainCamera(new Vector3(0, 5, -10), Vector3.Zero);
            var mat = new Material(Shader.Find("standard")!);
            Parts = new MeshRenderer[parts];
            for (int i = 0; i < parts; i++) Parts[i] = MeshObject("part" + i, Mesh.Box(Vector3.One), mat, new Vector3(i * 2f, 0.5f, 0));
            var floor = MeshObject("floor", Mesh.Plane(20, 20, 1), mat, Vector3.Zero);
            floor.CastShadows = false;
            Sun = new SceneObject("sun").AddComponent<Light>();
            Sun.Transform.EulerAngles = new Vector3(50, 20, 0);
        }

        public DrawList Frame() => RenderFixtures.Frame(Host);
        public void Dispose() => Host.Dispose();

        /// <summary>Runs frames and returns how often the still map had to be drawn in them.</summary>
        public int Redraws(int frames, Action<int>? each = null)
        {
            int n = 0;
            for (int f = 0; f < frames; f++) { each?.Invoke(f); if (Frame().StaticShadowsChanged) n++; }
            return n;
        }
    }

    private static int Count(List<DrawItem> items, Renderer r) { int n = 0; foreach (var d in items) if (ReferenceEquals(d.Renderer, r)) n++; return n; }

    [Fact]
    public void StillScene_IsDrawnOnce_ThenNotAgain_AndDrawCallsDropTheShadowPass()
    {
        using var hall = new Hall();
        var first = hall.Frame();
        Assert.True(first.StaticShadowsChanged);
        Assert.Equal(3, first.StaticShadowCasters.Count);
        Assert.Empty(first.DynamicShadowCasters);
        int callsFirst = first.DrawCalls;
        int version = first.StaticShadowVersion;

        Assert.Equal(0, hall.Redraws(120));
        var steady = hall.Frame();
        Assert.Equal(version, steady.StaticShadowVersion);
        Assert.Equal(3, steady.StaticShadowCasters.Count); // still listed, for a renderer that must draw it again
        Assert.Equal(callsFirst - steady.StaticShadowBatches.Count, steady.DrawCalls);
    }

    [Fact]
    public void MovingCaster_LeavesTheStillMapOnce_AndComesBackInOneBatchAfterItStops()
    {
        using var hall = new Hall();
        hall.Frame();
        var mover = hall.Parts[1];
        // moving for 50 frames: one redraw, when it leaves; it is drawn with the movers meanwhile
        Assert.Equal(1, hall.Redraws(50, f => mover.Transform.Position += new Vector3(0, 0, 0.05f)));
        var moving = hall.Frame();
        Assert.Equal(1, Count(moving.DynamicShadowCasters, mover));
        Assert.Equal(0, Count(moving.StaticShadowCasters, mover));
        Assert.Equal(2, moving.StaticShadowCasters.Count);
        // at rest: it joins again once it has settled, in a single redraw, and stays
        Assert.Equal(1, hall.Redraws(ShadowCasterTracker.SettleBuilds + ShadowCasterTracker.JoinDelayBuilds + 5));
        var settled = hall.Frame();
        Assert.Equal(1, Count(settled.StaticShadowCasters, mover));
        Assert.Empty(settled.DynamicShadowCasters);
        Assert.Equal(0, hall.Redraws(60));
    }

    [Fact]
    public void LightTurning_RemovedCaster_AndMeshEdit_EachRedrawTheStillMap()
    {
        using var hall = new Hall();
        hall.Frame();
        hall.Sun.Transform.EulerAngles = new Vector3(55, 20, 0);
        Assert.True(hall.Frame().StaticShadowsChanged);
        Assert.False(hall.Frame().StaticShadowsChanged);

        EngineObject.DestroyImmediate(hall.Parts[2].SceneObject);
        var after = hall.Frame();
        Assert.True(after.StaticShadowsChanged);
        Assert.Equal(2, after.StaticShadowCasters.Count);

        hall.Parts[0].Enabled = false;
        Assert.True(hall.Frame().StaticShadowsChanged);
        hall.Parts[0].Enabled = true; // back: no history, joins with the next redraw
        Assert.Equal(1, hall.Redraws(ShadowCasterTracker.JoinDelayBuilds + 2));
        Assert.Equal(2, hall.Frame().StaticShadowCasters.Count);

        hall.Parts[1].SceneObject.GetComponent<MeshFilter>()!.SharedMesh!.MarkChanged();
        Assert.True(hall.Frame().StaticShadowsChanged);
    }

    [Fact]
    public void SpawnedMovers_NeverRedrawTheStillMap()
    {
        using var hall = new Hall();
        hall.Frame();
        var mat = new Material(Shader.Find("standard")!);
        var chunks = new List<MeshRenderer>();
        var cube = Mesh.Box(new Vector3(0.2f));
        // a chunk appears every few frames and falls from then on, as on a running line
        int redraws = hall.Redraws(90, f =>
        {
            if (f % 6 == 0) chunks.Add(MeshObject("chunk", cube, mat, new Vector3(0, 3, 0)));
            foreach (var c in chunks) c.Transform.Position -= new Vector3(0, 0.01f, 0);
        });
        Assert.Equal(0, redraws);
        var list = hall.Frame();
        Assert.Equal(chunks.Count, list.DynamicShadowCasters.Count);
        Assert.Equal(3, list.StaticShadowCasters.Count);
    }
}
