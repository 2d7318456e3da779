using System.Numerics;
using Raylib_cs;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using Texture2D = Raylib_cs.Texture2D;
using Camera = Showroom.Engine.Rendering.Camera;

namespace Showroom.Desktop.Rendering;

/// <summary>
/// The key light's two shadow maps. The still casters' map is cached: it is drawn again only when the
/// draw list says the still set or the light changed (or the map was made anew); the moving casters'
/// map is small, fitted tightly around them, and drawn every frame that has any. Both use the same light
/// direction; the lit shaders take the darker of the two.
/// </summary>
internal sealed class ShadowPass : IDisposable
{
    /// <summary>Depth bias in metres (constant, and per unit of slope), turned into each map's depth units.</summary>
    private static readonly Vector2 s_biasMetres = new(0.03f, 0.095f);

    private ShadowMap? _static, _dynamic;
    private int _staticSize, _dynamicSize;
    private int _drawnVersion = int.MinValue;

    public Matrix4x4 StaticViewProj = Matrix4x4.Identity, DynamicViewProj = Matrix4x4.Identity;
    public Vector2 StaticBias, DynamicBias;
    /// <summary>Whether each map holds this frame's casters.</summary>
    public bool StaticOn, DynamicOn;
    /// <summary>Times each map was drawn since start.</summary>
    public int StaticRenders, DynamicRenders;

    public ShadowPass(int staticSize, int dynamicSize) { Resize(staticSize, dynamicSize); }

    public Texture2D StaticDepth => _static is { Valid: true } ? _static.Depth : default;
    public Texture2D DynamicDepth => _dynamic is { Valid: true } ? _dynamic.Depth : default;
    public float StaticTexel => 1f / Math.Max(1, _staticSize);
    public float DynamicTexel => 1f / Math.Max(1, _dynamicSize);

    /// <summary>New map sizes (a quality change); the maps are made again on next use.</summary>
    public void Resize(int staticSize, int dynamicSize)
    {
        staticSize = Math.Clamp(staticSize, 256, 8192); dynamicSize = Math.Clamp(dynamicSize, 128, 8192);
        if (staticSize != _staticSize) { _static?.Dispose(); _static = null; _staticSize = staticSize; _drawnVersion = int.MinValue; }
        if (dynamicSize != _dynamicSize) { _dynamic?.Dispose(); _dynamic = null; _dynamicSize = dynamicSize; }
    }

    /// <summary>Draws what has to be drawn this frame; returns the draw calls. <paramref name="drawCasters"/> draws a caster list into the bound map.</summary>
    public int Draw(DrawList list, Func<List<DrawItem>, List<DrawBatch>, Matrix4x4, int> drawCasters)
    {
        int calls = 0;
        bool lightOn = list.KeyLight.Present && list.KeyLight.Shadows != LightShadows.None;
        var dir = lightOn ? Vector3.Normalize(list.KeyLight.Direction) : -Vector3.UnitY;

        StaticOn = false;
        if (lightOn && list.StaticShadowCasters.Count > 0)
        {
            _static ??= new ShadowMap(_staticSize);
            if (_static.Valid)
            {
                if (list.StaticShadowVersion != _drawnVersion)
                {
                    float radius = MathF.Min(list.StaticShadowCasterBounds.Extents.Length() * 1.05f + 0.5f, RenderSettings.ShadowDistance);
                    StaticViewProj = Fit(list.StaticShadowCasterBounds.Center, dir, radius, radius * 2f, radius * 4f, out float range);
                    StaticBias = s_biasMetres / range;
                    calls += Render(_static, list.StaticShadowCasters, list.StaticShadowBatches, StaticViewProj, drawCasters);
                    _drawnVersion = list.StaticShadowVersion;
                    StaticRenders++;
                }
                StaticOn = true;
            }
        }
        else _drawnVersion = int.MinValue; // nothing still to cast: draw again once there is

        DynamicOn = false;
        if (lightOn && list.DynamicShadowCasters.Count > 0)
        {
            _dynamic ??= new ShadowMap(_dynamicSize);
            if (_dynamic.Valid)
            {
                var b = list.DynamicShadowCasterBounds;
                float radius = MathF.Min(b.Extents.Length() * 1.05f + 0.1f, RenderSettings.ShadowDistance);
                // deep enough to reach every receiver behind the casters, seen from the light
                float reach = MathF.Min(MathF.Max(radius * 4f, list.SceneBounds.Extents.Length() * 2f), 400f);
                DynamicViewProj = Fit(b.Center, dir, radius, radius + 1f, radius + 1f + reach, out float range);
                DynamicBias = s_biasMetres / range;
                calls += Render(_dynamic, list.DynamicShadowCasters, list.DynamicShadowBatches, DynamicViewProj, drawCasters);
                DynamicRenders++;
                DynamicOn = true;
            }
        }
        return calls;
    }

    /// <summary>An orthographic light view around <paramref name="center"/>: half-size <paramref name="radius"/>, the eye <paramref name="back"/> metres towards the light.</summary>
    private static Matrix4x4 Fit(Vector3 center, Vector3 dir, float radius, float back, float far, out float range)
    {
        var rot = QuaternionUtil.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var eye = center - dir * back;
        var pose = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(pose, out var view);
        const float near = 0.05f;
        range = far - near;
        return view * Camera.Ortho(radius, 1f, near, far);
    }

    private static int Render(ShadowMap map, List<DrawItem> items, List<DrawBatch> batches, Matrix4x4 viewProj, Func<List<DrawItem>, List<DrawBatch>, Matrix4x4, int> drawCasters)
    {
        Raylib.BeginTextureMode(map.Target);
        Rlgl.ClearColor(255, 255, 255, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling(); // thin parts cast from both sides; the slope bias handles acne
        int calls = drawCasters(items, batches, viewProj);
        Raylib.EndTextureMode();
        return calls;
    }

    public void Dispose()
    {
        _static?.Dispose(); _static = null;
        _dynamic?.Dispose(); _dynamic = null;
        _drawnVersion = int.MinValue;
    }
}
