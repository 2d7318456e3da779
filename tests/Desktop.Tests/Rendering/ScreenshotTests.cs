/*
 * Builds small scenes in code, draws them in a real window through RenderHarness.Capture and
 * compares chosen spots of the picture with colours worked out by hand. Each test passes a build
 * callback that creates the camera and objects, and a check callback that runs once the screenshot
 * is decoded. The camera goes from one to the other in a captured local, because the check
 * projects world points through it to find the pixels to sample. Both test classes belong to the
 * "window" collection, so xUnit does not run them in parallel with each other.
 */
using System.Numerics;
using Raylib_cs;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using Xunit;
using EColor = Showroom.Engine.Color;
using EMaterial = Showroom.Engine.Rendering.Material;
using EMesh = Showroom.Engine.Rendering.Mesh;
using EShader = Showroom.Engine.Rendering.Shader;
using ETexture2D = Showroom.Engine.Rendering.Texture2D;
using Camera = Showroom.Engine.Rendering.Camera;

namespace Showroom.Desktop.Tests.Rendering;

/// <summary>
/// Real-window pictures under a virtual screen, checked at chosen pixels with a tolerance. The pictures
/// are kept beside the test binaries (screenshots/) for a look.
/// </summary>
[Collection("window")]
public class ScreenshotTests
{
    private const int W = 640, H = 400;
    /// <summary>
    /// The limit is inclusive and applies to each channel separately: an expected 191 accepts
    /// averages from 163 to 219.
    /// </summary>
    private const float Tol = 28; // per channel, 0..255 (anti-aliasing, filtering)

    /// <summary>
    /// Position is set before LookAt, since the aim is worked out from where the camera stands. The
    /// dark background, about 26 per channel, is within Tol of a zero channel, so it is the bright
    /// channels of an expected colour that reveal a missing object.
    /// </summary>
    private static Camera Cam(Vector3 pos, Vector3 lookAt, float fov = 40)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = pos;
        o.Transform.LookAt(lookAt);
        var c = o.AddComponent<Camera>();
        c.FieldOfView = fov;
        c.ClearFlags = CameraClearFlags.SolidColor;
        c.BackgroundColor = new EColor(0.1f, 0.1f, 0.1f);
        return c;
    }

    /// <summary>
    /// Returns the renderer so that a test can adjust it afterwards, as the shadow test does with
    /// CastShadows and the tint test with its property block. Mesh and material are assigned as
    /// shared objects, so several calls may pass the same ones.
    /// </summary>
    private static MeshRenderer Obj(string name, EMesh mesh, EMaterial mat, Vector3 pos)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = mat;
        return r;
    }

    /// <summary>
    /// Unlit colours do not depend on lights, so the expected pixel is simply the colour times 255.
    /// </summary>
    private static EMaterial Unlit(EColor c) { var m = new EMaterial(EShader.Find("unlit")!); m.Color = c; return m; }

    /// <summary>
    /// Samples a 5 x 5 pixel square (radius 2) around the projected point, so the point must lie a
    /// few pixels inside the surface or neighbouring colours leak into the mean. Screen points
    /// count from the bottom left, which is what Average expects; Z is ignored.
    /// </summary>
    private static void Near(Shot s, Vector3 screen, (float r, float g, float b) expected, string what)
    {
        var got = s.Average(screen.X, screen.Y, 2);
        bool ok = MathF.Abs(got.r - expected.r) <= Tol && MathF.Abs(got.g - expected.g) <= Tol && MathF.Abs(got.b - expected.b) <= Tol;
        Assert.True(ok, $"{what}: expected {expected} at ({screen.X:F0}, {screen.Y:F0}) but the picture ({s.Path}) has {got}");
    }

    [Fact]
    public void Handedness_PlusXIsOnTheRight_UpIsUp_TextIsNotMirrored()
    {
        Camera? cam = null;
        RenderHarness.Capture("handedness", _ =>
        {
            cam = Cam(new Vector3(0, 0, -10), Vector3.Zero);
            var cube = EMesh.Box(new Vector3(1, 1, 1));
            Obj("right", cube, Unlit(EColor.Red), new Vector3(2.5f, 0.5f, 0));
            Obj("left", cube, Unlit(EColor.Blue), new Vector3(-2.5f, 0.5f, 0));
            Obj("up", EMesh.Sphere(0.4f), Unlit(EColor.Green), new Vector3(0, 2f, 0));
            // A sign: cyan band on its left, then a word. Mirroring would move the band to the right.
            var img = Raylib.GenImageColor(256, 64, new Raylib_cs.Color(255, 255, 255, 255));
            Raylib.ImageDrawRectangle(ref img, 0, 0, 32, 64, new Raylib_cs.Color(0, 255, 255, 255));
            // The word starts at pixel 44, clear of the 32-pixel band. The checks sample only the
            // band and the blank right end, not the letters.
            Raylib.ImageDrawText(ref img, "R->", 44, 12, 40, new Raylib_cs.Color(0, 0, 0, 255));
            var tex = new ETexture2D();
            unsafe
            {
                // The drawn image becomes a texture by way of PNG bytes in memory. They are copied
                // to a managed array before MemFree releases the native buffer, because the span
                // only points into it.
                int size;
                byte* png = Raylib.ExportImageToMemory(img, (sbyte*)System.Runtime.InteropServices.Marshal.StringToHGlobalAnsi(".png"), &size);
                var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
                Raylib.MemFree(png);
                Assert.True(tex.LoadImage(bytes));
            }
            Raylib.UnloadImage(img);
            var sign = Unlit(EColor.White); sign.MainTexture = tex;
            // The sign spans x -2 to 2, so 64 image pixels make one unit and the 32-pixel band
            // covers x -2 to -1.5. The sample at x -1.9 falls inside it.
            Obj("sign", EMesh.Quad(4, 1), sign, new Vector3(0, -1.6f, 0));
        }, shot =>
        {
            // The boxes are sampled at the centre of the face towards the camera: z is -0.5, half
            // the box's depth in front of its centre.
            var right = cam!.WorldToScreenPoint(new Vector3(2.5f, 0.5f, -0.5f));
            var left = cam.WorldToScreenPoint(new Vector3(-2.5f, 0.5f, -0.5f));
            var up = cam.WorldToScreenPoint(new Vector3(0, 2f, -0.35f));
            // Pins down the projection itself. Without this, a projection and a picture mirrored
            // in the same way would still agree in the colour checks below.
            Assert.True(right.X > W / 2f && left.X < W / 2f && up.Y > H / 2f);
            Near(shot, right, (255, 0, 0), "+X box (red) on the right");
            Near(shot, left, (0, 0, 255), "-X box (blue) on the left");
            Near(shot, up, (0, 255, 0), "+Y sphere (green) above the centre");
            Near(shot, cam.WorldToScreenPoint(new Vector3(-1.9f, -1.6f, 0)), (0, 255, 255), "cyan band at the left end of the sign");
            Near(shot, cam.WorldToScreenPoint(new Vector3(1.9f, -1.6f, 0)), (255, 255, 255), "plain right end of the sign");
        }, W, H);
    }

    [Fact]
    public void Transparency_IsBlendedBackToFront()
    {
        Camera? cam = null;
        RenderHarness.Capture("transparency", _ =>
        {
            cam = Cam(new Vector3(0, 0, -10), Vector3.Zero);
            // An opaque white backdrop behind both quads gives the blends a known starting colour.
            Obj("wall", EMesh.Box(new Vector3(20, 20, 0.1f)), Unlit(EColor.White), new Vector3(0, 0, 5));
            var sprite = EShader.Find("sprite")!;
            // With alpha 0.5 each layer averages with what lies behind it. Blue over white gives
            // (128, 128, 255); red over that gives (191, 64, 128). The opposite order would give
            // (128, 64, 191), which is out of tolerance in red and blue.
            var red = new EMaterial(sprite) { Color = new EColor(1, 0, 0, 0.5f) };
            var blue = new EMaterial(sprite) { Color = new EColor(0, 0, 1, 0.5f) };
            // created near first, so only sorting can put the far one underneath
            Obj("near", EMesh.Quad(2, 2), red, new Vector3(0.5f, 0, 0));
            Obj("far", EMesh.Quad(2, 2), blue, new Vector3(-0.5f, 0, 2));
        }, shot =>
        {
            // overlap: blue over white, then red over that
            Near(shot, cam!.WorldToScreenPoint(new Vector3(0.2f, 0, 0)), (191, 64, 128), "near red over far blue over white");
            // Seen from z -10, the line through x 1.3 at z 0 reaches x 1.56 at z 2, well past the
            // far quad's right edge at 0.5, so only red covers the wall here.
            Near(shot, cam.WorldToScreenPoint(new Vector3(1.3f, 0, 0)), (255, 128, 128), "red alone over white");
            Near(shot, cam.WorldToScreenPoint(new Vector3(-1.1f, 0, 2)), (128, 128, 255), "blue alone over white");
        }, W, H);
    }

    [Fact]
    public void PropertyBlockTint_ChangesOnlyItsRenderer()
    {
        Camera? cam = null;
        RenderHarness.Capture("propertyblock", _ =>
        {
            cam = Cam(new Vector3(0, 0, -10), Vector3.Zero);
            // Both boxes use this one material, so a tint that leaked from the block into the
            // material would colour the plain box too.
            var mat = Unlit(EColor.White);
            var cube = EMesh.Box(new Vector3(1.5f, 1.5f, 1.5f));
            Obj("plain", cube, mat, new Vector3(-1.5f, 0, 0));
            var tinted = Obj("tinted", cube, mat, new Vector3(1.5f, 0, 0));
            var block = new PropertyBlock();
            block.SetColor(EShader.BaseColorId, new EColor(0.2f, 0.8f, 0.3f));
            tinted.SetPropertyBlock(block);
        }, shot =>
        {            Near(shot, cam!.WorldToScreenPoint(new Vector3(-1.5f, 0, -0.75f)), (255, 255, 255), "untinted renderer keeps the shared white");
            // The white base is replaced by the block's colour: 0.2, 0.8 and 0.3 times 255 give
            // 51, 204 and 77.
            Near(shot, cam.WorldToScreenPoint(new Vector3(1.5f, 0, -0.75f)), (51, 204, 77), "tinted renderer");
        }, W, H);
    }

    [Fact]
    public void TextureTilingAndOffset_MoveTheTexture()
    {
        Camera? cam = null;
        RenderHarness.Capture("tiling", _ =>
        {
            cam = Cam(new Vector3(0, 0, -10), Vector3.Zero);
            // 2 x 2 texels: bottom red, green; top blue, yellow (pixel (0,0) is the bottom left)
            var t = new ETexture2D(2, 2) { FilterMode = FilterMode.Point };
            t.SetPixel(0, 0, EColor.Red); t.SetPixel(1, 0, EColor.Green);
            t.SetPixel(0, 1, EColor.Blue); t.SetPixel(1, 1, new EColor(1, 1, 0));
            t.Apply();
            var m = Unlit(EColor.White);
            m.MainTexture = t;
            // Two repeats across the quad push u' above 1, so the checks also rely on the texture
            // wrapping: u' 1.7 reads the same texel as 0.7.
            m.MainTextureScale = new Vector2(2, 1);
            m.MainTextureOffset = new Vector2(0.5f, 0);
            Obj("quad", EMesh.Quad(6, 3), m, Vector3.Zero);
        }, shot =>
        {            // quad u in 0..1 maps to x -3..3; v 0..1 to y -1.5..1.5; u' = 2u + 0.5
            Vector3 At(float u, float v) => cam!.WorldToScreenPoint(new Vector3(-3 + 6 * u, -1.5f + 3 * v, 0));
            Near(shot, At(0.1f, 0.25f), (0, 255, 0), "u'=0.7, bottom: green");
            Near(shot, At(0.35f, 0.25f), (255, 0, 0), "u'=1.2, bottom: red");
            Near(shot, At(0.6f, 0.25f), (0, 255, 0), "u'=1.7, bottom: green");
            Near(shot, At(0.1f, 0.75f), (255, 255, 0), "u'=0.7, top: yellow");
            // u' is 2 x 0.85 + 0.5 = 2.2, which wraps to 0.2 and so lands in the left texel
            // column.
            Near(shot, At(0.85f, 0.75f), (0, 0, 255), "u'=2.2, top: blue");
        }, W, H);
    }

    [Fact]
    public void Box_CastsASoftShadowOnTheFloor()
    {
        Camera? cam = null;
        RenderHarness.Capture("shadow", _ =>
        {
            cam = Cam(new Vector3(0, 6, -8), new Vector3(0, 0, 0.5f));
            var floor = new EMaterial(EShader.Find("standard")!) { Color = new EColor(0.8f, 0.8f, 0.8f) };
            // The floor casts nothing, which leaves the box as the only shadow caster.
            Obj("floor", EMesh.Plane(20, 20, 4), floor, Vector3.Zero).CastShadows = false;
            var box = new EMaterial(EShader.Find("standard")!) { Color = new EColor(0.8f, 0.3f, 0.2f) };
            Obj("box", EMesh.Box(Vector3.One), box, new Vector3(0, 0.5f, 0));
            var sun = new SceneObject("sun");
            // Pitch 45 and yaw 45 give the direction (0.5, -0.707, 0.5). From the box's top at
            // height 1, light travels 1.414 to the floor and shifts by 0.707 in both x and z.
            sun.Transform.EulerAngles = new Vector3(45, 45, 0);
            var l = sun.AddComponent<Light>();
            l.Intensity = 2f; l.ShadowStrength = 0.9f;
        }, shot =>
        {            // the shadow of the box's top centre falls at (0.707, 0, 0.707); a lit patch of floor in front-left
            // At 0.75 the sample is close to the shadow's computed centre yet outside the box,
            // which ends at 0.5, so it reads floor and not the box's side.
            var shadowed = shot.Average(cam!.WorldToScreenPoint(new Vector3(0.75f, 0, 0.75f)).X, cam.WorldToScreenPoint(new Vector3(0.75f, 0, 0.75f)).Y, 3);
            var litP = cam.WorldToScreenPoint(new Vector3(-2f, 0, -1f));
            var lit = shot.Average(litP.X, litP.Y, 3);
            float Lum((float r, float g, float b) c) => 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
            Assert.True(Lum(shadowed) < 0.7f * Lum(lit), $"shadow {shadowed} is not clearly darker than lit floor {lit} ({shot.Path})");
            // The ratio above could also hold in a nearly black picture, so the lit patch must
            // have real brightness as well.
            Assert.True(Lum(lit) > 100, $"lit floor is too dark: {lit}");
        }, W, H);
    }
}

[Collection("window")]
public class RenderTextureTests
{
    /// <summary>
    /// The side camera fills the texture with a green ball on blue, and a quad in the main view
    /// shows it. Green at the quad's centre and blue near its corner prove that the texture's
    /// content arrived, not just a flat colour.
    /// </summary>
    [Fact]
    public void CameraRendersIntoATexture_ThatAnotherMaterialShows_AndReleaseRecreatesIt()
    {
        Showroom.Engine.Rendering.Camera? main = null;
        RenderTexture? rt = null;
        RenderHarness.Capture("rendertexture", _ =>
        {
            rt = new RenderTexture(128, 128, 24);
            // an off-screen camera looking at a green ball far away from the main view
            var side = new SceneObject("side cam");
            side.Transform.Position = new Vector3(100, 0, -5);
            var sc = side.AddComponent<Showroom.Engine.Rendering.Camera>();
            sc.TargetTexture = rt; sc.Depth = -1; sc.ClearFlags = CameraClearFlags.SolidColor; sc.BackgroundColor = new EColor(0, 0, 1);
            var ball = new SceneObject("ball"); ball.Transform.Position = new Vector3(100, 0, 0);
            ball.AddComponent<MeshFilter>().SharedMesh = EMesh.Sphere(1.5f);
            ball.AddComponent<MeshRenderer>().SharedMaterial = new EMaterial(EShader.Find("unlit")!) { Color = EColor.Green };

            var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
            o.Transform.Position = new Vector3(0, 0, -10);
            main = o.AddComponent<Showroom.Engine.Rendering.Camera>();
            main.ClearFlags = CameraClearFlags.SolidColor; main.BackgroundColor = new EColor(0.1f, 0.1f, 0.1f);
            var screen = new SceneObject("screen");
            screen.AddComponent<MeshFilter>().SharedMesh = EMesh.Quad(4, 4);
            var m = new EMaterial(EShader.Find("unlit")!);
            m.MainTexture = rt;
            screen.AddComponent<MeshRenderer>().SharedMaterial = m;
        }, shot =>
        {
            var centre = main!.WorldToScreenPoint(Vector3.Zero);
            // The quad spans -2 to 2, so this point is 5% in from the texture's left and top
            // edges, away from the ball.
            var corner = main.WorldToScreenPoint(new Vector3(-1.8f, 1.8f, 0));
            var c = shot.Average(centre.X, centre.Y, 2);
            Assert.True(c.g > 200 && c.r < 60 && c.b < 60, $"the ball seen through the render texture should be green, got {c} ({shot.Path})");
            var k = shot.Average(corner.X, corner.Y, 2);
            Assert.True(k.b > 200 && k.g < 60, $"the texture's clear colour should be blue, got {k}");
            Assert.True(rt!.IsCreated);
        }, beforeShot: host =>
        {
            // Capture calls this after its first frames and before the screenshot, so the picture
            // and the IsCreated check both describe the texture made again after the release.
            rt!.Release();   // the panel goes away and comes back: the next frame makes the texture again
            host.Step(2);
        });
    }
}
