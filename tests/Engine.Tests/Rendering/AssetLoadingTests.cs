/*
 * Checks how JSON text becomes materials and meshes, and how bad input is reported. Materials go
 * through MaterialLoader, either from disk with Load or from a string with Parse, and their
 * problems gather in a LoadReport. Meshes go through MeshFactory.FromDescription, which takes an
 * already parsed element and adds messages to a list. The two differ on failure: the broken
 * materials here still yield a material, while a bad mesh description may yield null.
 */
using System.Numerics;
using System.Text.Json;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Engine.Tests.Rendering;

public class AssetLoadingTests
{
    [Fact]
    public void MaterialFile_WithCommentsAndTextures_Loads()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "textures"));
            // A 2 by 2 image at four bytes per pixel takes the 16 bytes given here. The file has
            // to exist before the material that names it is loaded.
            File.WriteAllBytes(Path.Combine(dir.FullName, "textures", "grid.png"), ImageCodec.EncodePng(2, 2, new byte[16]));
            // Declared inside the try block, so the host is disposed before the finally clause
            // deletes its directory.
            using var host = new HeadlessHost(dir.FullName);
            var path = Path.Combine(dir.FullName, "steel.material.json");
            // The text holds a comment line and trailing commas, which strict JSON refuses, so the
            // loader has to accept both.
            File.WriteAllText(path, """
                // painted steel
                {"format":1,"shader":"standard","properties":{
                  "_BaseColor":[0.2,0.3,0.4],
                  "_Smoothness":0.6,
                  "_BaseMap":{"texture":"GRID","tiling":[4,2],"offset":[0.5,0]},
                }}
                """.Replace("GRID", "textures/grid.png"));
            var report = new LoadReport { LogProblems = false };
            var m = MaterialLoader.Load(path, report);
            Assert.Empty(report.Problems);
            // The JSON carries no name: this one is the file name without ".material.json".
            Assert.Equal("steel", m.Name);
            // The file gives three components, so alpha is filled in as 1.
            Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), m.Color);
            Assert.Equal(0.6f, m.GetFloat("_Smoothness"), 5);
            Assert.Equal(2, m.MainTexture!.Width);
            // Tiling and offset are packed into one vector, tiling in the first two components and
            // offset in the last two.
            Assert.Equal(new Vector4(4, 2, 0.5f, 0), m.GetVector("_BaseMap_ST"));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// Where a case expects a number, it is the line of the faulty value, counted from 1. In the
    /// third case two line breaks come before "_BaseColor", hence ":3". The text after "at" is the
    /// JSON path, with $ for the root.
    /// </summary>
    [Theory]
    [InlineData("{not json", ":1 at $")]
    [InlineData("{\"format\":1,\n\"shader\":\"glass\"}", ":2 at $.shader")]
    [InlineData("{\"format\":1,\"shader\":\"standard\",\n\"properties\":{\n\"_BaseColor\":[1,\"x\",0]}}", ":3 at $.properties._BaseColor")]
    [InlineData("""{"format":1,"shader":"standard","properties":{"_BaseMap":"textures/missing.png"}}""", "at $.properties._BaseMap")]
    [InlineData("""{"format":9,"shader":"standard"}""", "at $.format")]
    [InlineData("[1,2]", ":1 at $")]
    public void BrokenMaterial_ReportsFileLineAndPath_AndStillGivesAMaterial(string json, string expectedInMessage)
    {
        using var host = new HeadlessHost(Path.GetTempPath());
        var report = new LoadReport { LogProblems = false };
        var m = MaterialLoader.Parse(json, "materials/bad.material.json", report);
        Assert.NotNull(m);
        // Exactly one problem at error level is allowed, so a single fault must not set off
        // follow-up errors.
        var e = Assert.Single(report.Problems, p => p.Level == LogLevel.Error).ToString();
        Assert.Contains("materials/bad.material.json", e);
        Assert.Contains(expectedInMessage, e);
        // A fresh report keeps the missing file's problem apart from those of the parse above.
        var missing = new LoadReport { LogProblems = false };
        Assert.NotNull(MaterialLoader.Load("materials/none.material.json", missing));
        Assert.Contains("does not exist", Assert.Single(missing.Problems).Message);
    }

    /// <summary>
    /// The expected value is the size of the bounds: a radius counts twice, a plane has no height,
    /// and an extruded profile lies in X and Y with its depth along Z.
    /// </summary>
    public static TheoryData<string, Vector3> GoodMeshes => new()
    {
        { """{"primitive":"box","size":[1,2,3]}""", new Vector3(1, 2, 3) },
        { """{"primitive":"cylinder","radius":0.5,"height":2,"segments":32}""", new Vector3(1, 2, 1) },
        { """{"primitive":"sphere","radius":2}""", new Vector3(4, 4, 4) },
        { """{"primitive":"plane","width":4,"depth":6}""", new Vector3(4, 0, 6) },
        { """{"primitive":"extrude","profile":[[0,0],[1,0],[0,1]],"depth":0.5}""", new Vector3(1, 1, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(GoodMeshes))]
    public void MeshDescriptions_BuildTheirPrimitive(string json, Vector3 size)
    {
        var errors = new List<string>();
        var m = MeshFactory.FromDescription(JsonDocument.Parse(json).RootElement, errors);
        Assert.Empty(errors);
        Assert.True(Vector3.Distance(size, m!.Bounds.Size) < 1e-3f, $"{m.Bounds.Size}");
    }

    /// <summary>
    /// The flag tells which faults still leave a mesh. A bad size or segment count is reported and
    /// the primitive is built anyway; an unknown or absent primitive, a two-point profile or a root
    /// that is no object gives null.
    /// </summary>
    [Theory]
    [InlineData("""{"primitive":"teapot"}""", "$.primitive", false)]
    [InlineData("""{"size":[1,1,1]}""", "$.primitive", false)]
    [InlineData("""{"primitive":"box","size":[1,-1,1]}""", "$.size", true)]
    [InlineData("""{"primitive":"cylinder","segments":100000}""", "$.segments", true)]
    [InlineData("""{"primitive":"extrude","profile":[[0,0],[1,0]]}""", "$.profile", false)]
    [InlineData("42", "$", false)]
    public void BadMeshDescriptions_AreReportedWithTheirPath(string json, string path, bool stillBuilt)
    {
        var errors = new List<string>();
        var m = MeshFactory.FromDescription(JsonDocument.Parse(json).RootElement, errors);
        Assert.Equal(stillBuilt, m is not null);
        Assert.Contains(path, Assert.Single(errors));
    }
}
