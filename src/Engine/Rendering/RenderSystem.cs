using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>Consumes the frame's draw list (the window's 3D pass, or the null backend in headless runs).</summary>
public interface IRenderBackend
{
    void Submit(DrawList list);
}

/// <summary>Draws nothing; keeps what it was given so headless tests can see what would be drawn.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public int FramesSubmitted { get; private set; }
    public int LastDrawCalls { get; private set; }
    public int LastItemCount { get; private set; }
    public DrawList? Last { get; private set; }

    public void Submit(DrawList list)
    {
        FramesSubmitted++;
        Last = list;
        LastDrawCalls = list.DrawCalls;
        int n = 0; foreach (var v in list.Views) n += v.Opaque.Count + v.Transparent.Count;
        LastItemCount = n;
    }
}

/// <summary>
/// The rendering facility: it knows every enabled renderer, camera and light, and in the frame's drawing
/// step builds the <see cref="DrawList"/> (culling by layer mask and view, sorting, batching identical
/// draws). It never touches the GPU; the window's 3D pass reads <see cref="DrawList"/> after it.
/// </summary>
public sealed partial class RenderSystem : EngineSystem
{
    private static RenderSystem? s_active;
    /// <summary>The current runtime's rendering system.</summary>
    internal static RenderSystem? Active => s_active is not null && ReferenceEquals(s_active.Runtime, EngineRuntime.TryCurrent) ? s_active : null;

    private readonly SwapRemoveList<Renderer> _renderers = new(static r => r.registryIndex, static (r, i) => r.registryIndex = i);
    internal readonly List<Camera> Cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Camera> _sortedCameras = new();
    private readonly DrawListBuilder _builder = new();
    private readonly ShadowCasterTracker _shadowCasters = new();
    internal readonly List<LineItem> GizmoLines = new();

    /// <summary>Before the window (1000), after everything that moves objects.</summary>
    public override int Order => 900;

    /// <summary>This frame's draw list (rebuilt in every drawing step; the same object every frame).</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>Receives the draw list after it is built; the null backend by default.</summary>
    public IRenderBackend? Backend { get; set; } = new NullRenderBackend();

    public int RendererCount => _renderers.Count;

    protected internal override void Initialize() => s_active = this;
    protected internal override void Shutdown() { if (ReferenceEquals(s_active, this)) s_active = null; }

    internal void Register(Renderer r) => _renderers.Add(r);

    internal void Unregister(Renderer r) => _renderers.Remove(r);

    internal void Register(Camera c) { if (!Cameras.Contains(c)) Cameras.Add(c); }
    internal void Unregister(Camera c) => Cameras.Remove(c);
    internal void Register(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Unregister(Light l) => _lights.Remove(l);

    protected internal override void Render()
    {
        Build();
        Backend?.Submit(DrawList);
    }

    /// <summary>Builds the draw list from the current state (the drawing step calls this; tests may too).</summary>
    public void Build()
    {
        var list = DrawList;
        list.Reset();
        list.FrameCount = Time.FrameCount;
        list.AmbientSky = RenderSettings.AmbientSkyColor;
        list.AmbientGround = RenderSettings.AmbientGroundColor;
        list.AmbientIntensity = RenderSettings.AmbientIntensity;
        list.Exposure = RenderSettings.Exposure;
        list.KeyLight = FindKeyLight();

        _builder.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.IsDestroyed || !r.IsActiveAndEnabled) continue;
            try { r.Collect(_builder); }
            catch (Exception e) { Log.Error($"Rendering: {r.SceneObject.Path} [{r.GetType().Name}] could not be drawn: {e.Message}"); }
        }
        for (int i = 0; i < _builder.Lines.Count; i++) list.Lines.Add(_builder.Lines[i]);
        for (int i = 0; i < GizmoLines.Count; i++) list.Lines.Add(GizmoLines[i]);
        GizmoLines.Clear();

        var items = _builder.Items;
        bool first = true;
        for (int i = 0; i < items.Count; i++)
        {
            var fi = items[i];
            if (first) { list.SceneBounds = fi.Bounds; first = false; } else { var sb = list.SceneBounds; sb.Encapsulate(fi.Bounds); list.SceneBounds = sb; }
        }
        _shadowCasters.Classify(list, items);

        _sortedCameras.Clear();
        for (int i = 0; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            int at = _sortedCameras.Count;
            while (at > 0 && _sortedCameras[at - 1].Depth > c.Depth) at--;
            _sortedCameras.Insert(at, c);
        }
        for (int ci = 0; ci < _sortedCameras.Count; ci++) BuildView(list, _sortedCameras[ci], items);
    }

    private void BuildView(DrawList list, Camera cam, List<DrawListBuilder.FrameItem> items)
    {
        var v = list.RentView();
        v.Camera = cam;
        v.View = cam.WorldToCameraMatrix;
        v.Projection = cam.ProjectionMatrix;
        v.ViewProjection = v.View * v.Projection;
        v.Position = cam.Transform.Position;
        v.Forward = cam.Transform.Forward;
        v.PixelRect = cam.PixelRect;
        v.ClearFlags = cam.ClearFlags;
        v.BackgroundColor = cam.BackgroundColor;
        v.Target = cam.TargetTexture is not null && !cam.TargetTexture.IsDestroyed ? cam.TargetTexture : null;
        var frustum = DrawListBuilder.Frustum.From(v.ViewProjection);
        int mask = cam.CullingMask.Value;
        for (int i = 0; i < items.Count; i++)
        {
            var fi = items[i];
            if ((mask & (1 << fi.Layer)) == 0) continue;
            if (!frustum.Intersects(fi.Bounds)) continue;
            var d = fi.Item;
            d.Depth = Vector3.Dot(fi.Bounds.Center - v.Position, v.Forward);
            if (d.Material.IsTransparent)
            {
                d.SortKey = DrawListBuilder.TransparentKey(d, d.Renderer is not null ? d.Renderer.SortingOrder : 0);
                v.Transparent.Add(d);
            }
            else
            {
                d.SortKey = DrawListBuilder.OpaqueKey(d);
                v.Opaque.Add(d);
            }
        }
        DrawListBuilder.SortAndBatch(v.Opaque, v.OpaqueBatches);
        DrawListBuilder.SortAndBatch(v.Transparent, v.TransparentBatches);
    }

    private KeyLight FindKeyLight()
    {
        Light? best = null; float bestPower = -1;
        foreach (var l in _lights)
        {
            if (l.IsDestroyed || !l.IsActiveAndEnabled || l.Type != LightType.Directional) continue;
            float p = l.Intensity * MathF.Max(l.Color.R, MathF.Max(l.Color.G, l.Color.B));
            if (p > bestPower) { bestPower = p; best = l; }
        }
        if (best is null) return default;
        return new KeyLight
        {
            Present = true, Direction = best.Transform.Forward, Color = best.Color, Intensity = best.Intensity,
            Shadows = best.Shadows, ShadowStrength = Math.Clamp(best.ShadowStrength, 0, 1),
        };
    }
}

