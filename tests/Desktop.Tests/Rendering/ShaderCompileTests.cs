/*
 * Draws a pair of balls with each listed built-in shader in one scene and checks that the shaders
 * work in two ways. The picture must not show the fallback magenta on the lower ball of a pair,
 * and the log captured around the whole run must hold no error that mentions "Rendering".
 */
using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using Xunit;
using EColor = Showroom.Engine.Color;
using EMaterial = Showroom.Engine.Rendering.Material;
using EMesh = Showroom.Engine.Rendering.Mesh;
using EShader = Showroom.Engine.Rendering.Shader;

namespace Showroom.Desktop.Tests.Rendering;

[Collection("window")]
public class ShaderCompileTests
{
    /// <summary>Every built-in shader compiles on GL 3.3 (plain and instanced) and draws something other than the fallback magenta.</summary>
    [Fact]
    public void EveryBuiltInShader_CompilesAndDraws()
    {
        string[] names = { "standard", "unlit", "transparent", "sprite", "trackedplane", "highlight" };
        // Capturing starts before the window and renderer exist, so errors logged while shaders
        // are being set up are recorded too.
        using var cap = Log.Capture();
        var cams = new List<Showroom.Engine.Rendering.Camera>();
        RenderHarness.Capture("shaders", _ =>
        {
            var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
            o.Transform.Position = new Vector3(0, 3, -9);
            o.Transform.LookAt(new Vector3(0, 0, 0));
            cams.Add(o.AddComponent<Showroom.Engine.Rendering.Camera>());
            new SceneObject("sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 20, 0);
            var floor = new SceneObject("floor");
            floor.AddComponent<MeshFilter>().SharedMesh = EMesh.Plane(30, 30);
            floor.AddComponent<MeshRenderer>().SharedMaterial = new EMaterial(EShader.Find("standard")!);
            for (int i = 0; i < names.Length; i++)
            {
                var m = new EMaterial(EShader.Find(names[i])!);
                // Shaders without this property keep their own defaults.
                if (m.HasProperty("_BaseColor")) m.Color = new EColor(0.2f, 0.6f, 0.9f, 0.8f);
                var ball = EMesh.Sphere(0.6f);
                for (int k = 0; k < 2; k++) // two identical draws make an instanced batch
                {
                    var s = new SceneObject(names[i]);
                    // The index sets the column, and the check repeats the same formula: "unlit"
                    // is i = 1, so x is -3, with balls at heights 1 and 2.4.
                    s.Transform.Position = new Vector3(-5 + i * 2, 1 + k * 1.4f, 0);
                    s.AddComponent<MeshFilter>().SharedMesh = ball;
                    s.AddComponent<MeshRenderer>().SharedMaterial = m;
                }
            }
        }, shot =>
        {
            for (int i = 0; i < names.Length; i++)
            {
                var p = cams[0].WorldToScreenPoint(new Vector3(-5 + i * 2, 1, -0.55f));
                var c = shot.Average(p.X, p.Y, 2);
                // Magenta means strong red and blue with little green. The material colour set
                // above has green 0.6, about 153, so it cannot be mistaken for it.
                Assert.False(c.r > 200 && c.g < 60 && c.b > 200, $"{names[i]} drew the fallback magenta ({shot.Path})");
            }
        });
        Assert.DoesNotContain(cap.Messages(LogLevel.Error), m => m.Contains("Rendering"));
    }
}
