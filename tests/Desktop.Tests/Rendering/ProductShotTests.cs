using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Desktop.Tests.Rendering;

/// <summary>
/// The product shot (the shipped hall with the machine, 1280 x 720) at the quality levels, against a
/// committed reference: the picture stays the same, its edges stay smooth, and the cached shadow map is
/// not drawn again while nothing moves. SHOWROOM_UPDATE_REFERENCES=1 records a new reference after an
/// intended change of the look.
/// </summary>
[Collection("window")]
public class ProductShotTests
{
    private const int W = 1280, H = 720;
    // the machine and the floor around it, where the edges are (top-left origin)
    private const int X0 = 470, Y0 = 110, X1 = 1080, Y1 = 580;

    private static string ReferencePath
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
                if (Directory.Exists(Path.Combine(d.FullName, "tests", "Desktop.Tests")))
                    return Path.Combine(d.FullName, "tests", "Desktop.Tests", "Rendering", "Reference", "product-shot-1280x720.png");
            throw new DirectoryNotFoundException("tests/Desktop.Tests not found above the test folder");
        }
    }

    private static Shot Reference(Shot current)
    {
        if (Environment.GetEnvironmentVariable("SHOWROOM_UPDATE_REFERENCES") == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(ReferencePath)!);
            File.Copy(current.Path, ReferencePath, overwrite: true);
        }
        Assert.True(File.Exists(ReferencePath), $"reference {ReferencePath} is missing");
        return Rendering.Shot.FromFile(ReferencePath);
    }

    /// <summary>Neighbouring pixels that jump by most of the way from dark to light: the stair steps of an edge drawn without smoothing.</summary>
    private static int HardSteps(Shot s)
    {
        int n = 0;
        for (int y = Y0; y < Y1; y++)
            for (int x = X0; x < X1; x++)
            {
                float l = s.Luma(x, y);
                if (MathF.Abs(l - s.Luma(x + 1, y)) > 90f) n++;
                if (MathF.Abs(l - s.Luma(x, y + 1)) > 90f) n++;
            }
        return n;
    }

    private static Shot Shot(string name, RenderQuality q, float? scale = null, AntiAliasing aa = AntiAliasing.Auto) =>
        RenderHarness.Capture(name, s => RenderHarness.BuildShippedHall(s), null, W, H, frames: 4, quality: q, scale: scale, antiAliasing: aa);

    [Fact]
    public void HighQuality_AndTheAutomaticScale_KeepTheProductShot_WithSmoothEdges()
    {
        var high = Shot("ProductShotHigh", RenderQuality.High);
        var reference = Reference(high);
        var rough = Shot("ProductShotNoSmoothing", RenderQuality.High, aa: AntiAliasing.Off);
        // the scale the automatic mode settles at on a software rasteriser, fixed so the picture is repeatable
        var scaled = Shot("ProductShotScaled", RenderQuality.Auto, scale: 0.75f);
        // what a GPU gets at high quality: 4x multisampling of the off-screen picture
        var sampled = Shot("ProductShotMultisampled", RenderQuality.High, aa: AntiAliasing.Msaa);

        double highDiff = high.MeanDifference(reference), scaledDiff = scaled.MeanDifference(reference);
        Assert.True(highDiff < 1.5, $"high quality differs from the product shot by {highDiff:F2} per channel ({high.Path} against {reference.Path})");
        Assert.True(scaledDiff < 2.0, $"the scaled picture differs from the product shot by {scaledDiff:F2} per channel ({scaled.Path})");
        double sampledDiff = sampled.MeanDifference(reference);
        Assert.True(sampledDiff < 2.0, $"the multisampled picture differs from the product shot by {sampledDiff:F2} per channel ({sampled.Path})");

        int roughSteps = HardSteps(rough), highSteps = HardSteps(high), scaledSteps = HardSteps(scaled);
        Assert.True(roughSteps > 200, $"the check needs hard edges to find: only {roughSteps} in {rough.Path}");
        Assert.True(highSteps < roughSteps * 0.7, $"high quality edges are not smoothed: {highSteps} hard steps against {roughSteps} without smoothing");
        Assert.True(scaledSteps < roughSteps * 0.7, $"scaled edges are not smoothed: {scaledSteps} hard steps against {roughSteps} without smoothing");
        int sampledSteps = HardSteps(sampled);
        Assert.True(sampledSteps < roughSteps * 0.7, $"multisampled edges are not smoothed: {sampledSteps} hard steps against {roughSteps} without smoothing");
    }

    [Fact]
    public void CachedShadowMap_IsNotDrawnAgainInSteadyFrames_AndStillShadesTheFloor()
    {
        int drawnAtLoad = -1, redrawnInSteadyFrames = -1, staticMoved = -1, dynamicMoved = -1;
        var steady = RenderHarness.Capture("ShadowCacheSteady", s => RenderHarness.BuildShippedHall(s), null, W, H, frames: 5,
            withRenderer: (host, renderer) =>
            {
                // the first frame draws it; a caster that walks off in the next frames (a worker) leaves it once
                drawnAtLoad = renderer.Stats.StaticShadowRenders;
                host.Step(30);
                redrawnInSteadyFrames = renderer.Stats.StaticShadowRenders - drawnAtLoad;
            });
        var flat = RenderHarness.Capture("ShadowCacheNoShadows", s => RenderHarness.BuildShippedHall(s, shadows: false), null, W, H, frames: 5);
        Assert.InRange(drawnAtLoad, 1, 2);
        Assert.Equal(0, redrawnInSteadyFrames);
        // 30 frames after it was drawn, the cached map still darkens the machine and the floor under and behind it
        float lit = 0, unlit = 0;
        for (int y = 250; y < 720; y += 2) for (int x = 380; x < 1280; x += 2) { lit += steady.Luma(x, y); unlit += flat.Luma(x, y); }
        Assert.True(lit < unlit * 0.993f, $"the cached shadows do not darken the picture: {lit / unlit:F4} of the light without shadows ({steady.Path} against {flat.Path})");

        // a part that moves leaves the cached map once and is drawn into the movers' map every frame
        RenderHarness.Capture("ShadowCacheMoving", s => RenderHarness.BuildShippedHall(s), null, W, H, frames: 5,
            withRenderer: (host, renderer) =>
            {
                var hopper = SceneObject.Find("Hopper");
                Assert.NotNull(hopper);
                int staticBefore = renderer.Stats.StaticShadowRenders, dynamicBefore = renderer.Stats.DynamicShadowRenders;
                for (int i = 0; i < 10; i++) { hopper.Transform.Position += new Vector3(0.02f, 0, 0); host.Step(); }
                staticMoved = renderer.Stats.StaticShadowRenders - staticBefore;
                dynamicMoved = renderer.Stats.DynamicShadowRenders - dynamicBefore;
            });
        Assert.Equal(1, staticMoved);
        Assert.Equal(10, dynamicMoved);
    }
}
