/*
 * Feeds damaged scenes, templates, build lists, materials, images, settings and rooms to their
 * loaders and checks the problems they report. A test writes its input into a temporary assets
 * folder, or passes it in as text, loads it, and then examines a LoadReport, an error list or the
 * captured log. Besides the message, most look at what survived, because one bad value must not
 * take its neighbours with it. Input has to be written before the loader or host that reads it is
 * started.
 */
using System.Diagnostics;
using Showroom.Engine.Ar;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Engine.Tests.Core;

/// <summary>
/// Data files that are broken on purpose: none may crash, hang or flood the app. Each gives a problem that
/// names the file, line and JSON path, and the rest loads.
/// </summary>
public class HostileFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so every case has its own folders and Dispose
    /// removes them afterwards.
    /// </summary>
    private readonly TempAssets _assets = new("scenes", "templates", "materials", "textures");
    private string _dir => _assets.Dir;

    public void Dispose() => _assets.Dispose();

    private void Write(string relative, string text) => _assets.Write(relative, text);

    private LoadReport LoadScene(string objects, out Scene scene)
    {
        Write("scenes/Main.scene.json", "{\"format\": 1, \"objects\": [" + objects + "]}");
        var report = new LoadReport { LogProblems = false };
        var content = SceneFileLoader.Load(Path.Combine(_dir, "scenes", "Main.scene.json"), report)!;
        scene = new Scene("Main", 0, null);
        content.Build(scene);
        return report;
    }

    public static TheoryData<string, string, string> BrokenScenes => new()
    {
        // objects of a scene file, where the problem is, what it says
        { """{"id": "a", "name": {}}, {"id": "b", "name": "B"}""", "at $.objects[0].name", "\"name\" must be a string, found {...}" },
        { """{"id": "a", "template": {"asset": []}}""", "at $.objects[0].template.asset", "must be {\"asset\": \"templates/...\"}, found [0 items]" },
        { """{"id": "a", "position": [1e39, 0, 0]}""", "at $.objects[0].position[0]", "within the 32-bit float range" },
        { """{"id": "a", "scale": -1e40}""", "at $.objects[0].scale", "within the 32-bit float range" },
        { """{"id": "t", "components": [{"type": "Target"}]}, {"id": "h", "components": [{"type": "Showroom.Engine.Tests.Core.Holder", "targetComponent": {"ref": "t", "component": ["Target"]}}]}""", "at $.objects[1].components[0].targetComponent.component", "expected a component type name" },
        { """{"id": "h", "components": [{"type": "Showroom.Engine.Tests.Core.Holder", "speed": 1e39}]}""", "at $.objects[0].components[0].speed", "within the 32-bit float range" },
        { """{"id": "h", "components": [{"type": "Showroom.Engine.Tests.Core.Holder", "target": {"asset": 5}}]}""", "at $.objects[0].components[0].target.asset", "expected an asset path" },
        { """{"id": "a", "name": "\ud800"}""", "Main.scene.json:1 at $.objects[0].name", "invalid text" },
        { """{"id": "a", "template": {"asset": "templates/../../../etc/passwd"}}""", "at $.objects[0].template.asset", "not a path inside the assets folder" },
        { """{"id": "a", "template": {"asset": "/etc/passwd"}}""", "at $.objects[0].template.asset", "not a path inside the assets folder" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_value_is_a_problem_with_file_line_and_path_and_the_rest_loads(string objects, string where, string says)
    {
        var report = LoadScene(objects, out var scene);
        // Exactly one problem may carry this path. Problems elsewhere are not ruled out here.
        var p = Assert.Single(report.Problems, x => x.ToString().Contains(where, StringComparison.Ordinal));
        Assert.Contains(says, p.Message);
        Assert.Contains("Main.scene.json", p.File);
        // Invalid text is exempt, so that case does not require any object to survive.
        if (!p.Message.StartsWith("invalid text", StringComparison.Ordinal)) Assert.NotEmpty(scene.roots); // the rest loaded
    }

    [Theory]
    [InlineData("templates/loop", "templates/loop")]      // itself
    [InlineData("templates/./loop", "templates/loop")]    // itself, spelled another way
    [InlineData("templates/ping", "templates/pong")]      // through another
    public void A_template_that_contains_itself_is_a_problem_not_a_recursion(string asset, string inFile)
    {
        // All three templates are written for each case, though a case only reaches those its
        // asset leads to. The references are spelled in different ways, with "./" or with the full
        // extension, so a loop is only recognised if paths are normalised before they are
        // compared.
        Write("templates/loop.template.json", """{"format": 1, "object": {"name": "loop", "children": [{"template": {"asset": "templates/./loop"}}]}}""");
        Write("templates/ping.template.json", """{"format": 1, "object": {"name": "ping", "children": [{"template": {"asset": "templates/pong"}}]}}""");
        Write("templates/pong.template.json", """{"format": 1, "object": {"name": "pong", "children": [{"template": {"asset": "templates/ping.template.json"}}]}}""");
        var report = LoadScene("{\"id\": \"x\", \"template\": {\"asset\": \"" + asset + "\"}}, {\"id\": \"y\", \"name\": \"after\"}", out var scene);
        // One problem, not one per round. It is filed under the file whose reference closes the
        // circle: starting at ping, that is pong, which points back to ping.
        var p = Assert.Single(report.Problems);
        Assert.Contains("refers to itself", p.Message);
        Assert.EndsWith($"{inFile}.template.json", p.File.Replace('\\', '/'));
        Assert.Equal(2, scene.roots.Count); // the copy without its looping child, and the rest
    }

    [Fact]
    public void Every_file_that_names_a_missing_asset_hears_of_it()
    {
        Write("templates/a.template.json", """{"format": 1, "object": {"name": "a", "children": [{"template": {"asset": "templates/gone"}}]}}""");
        Write("templates/b.template.json", """{"format": 1, "object": {"name": "b", "children": [{"template": {"asset": "templates/gone"}}]}}""");
        // The same missing asset is asked for three times. A loader that remembers the first
        // failure must still report it to the later files.
        var report = LoadScene("""{"template": {"asset": "templates/a"}}, {"template": {"asset": "templates/b"}}, {"template": {"asset": "templates/gone"}}""", out _);
        var files = report.Problems.Where(p => p.Message.Contains("missing asset 'templates/gone'")).Select(p => Path.GetFileName(p.File)).ToArray();
        // The order counts too: the problems follow the scene's objects, a, then b, then the
        // scene's own reference.
        Assert.Equal(new[] { "a.template.json", "b.template.json", "Main.scene.json" }, files);
    }

    [Fact]
    public void Invalid_utf8_is_a_problem_with_its_line()
    {
        File.WriteAllBytes(Path.Combine(_dir, "scenes", "Main.scene.json"), [.. "{\"format\": 1,\n\"objects\": [{\"name\": \""u8, 0xC3, 0x28, .. "\"}]}"u8]);
        var report = new LoadReport { LogProblems = false };
        SceneFileLoader.Load(Path.Combine(_dir, "scenes", "Main.scene.json"), report)!.Build(new Scene("Main", 0, null));
        var p = Assert.Single(report.Problems);
        Assert.Equal(2, p.Line);
        Assert.Contains("not UTF-8", p.Message);
    }

    [Fact]
    public void A_file_with_thousands_of_problems_lists_a_hundred_and_counts_the_rest_and_cuts_long_values()
    {
        // Each unknown field is a problem of its own, which gives 150; the two long values below
        // add one more, making the 151 in the log.
        var fields = string.Join(", ", Enumerable.Range(0, 150).Select(i => $"\"bogus{i}\": 1"));
        using var log = Log.Capture();
        Write("scenes/Main.scene.json", "{\"format\": 1, \"objects\": [{" + fields + $", \"tag\": \"{new string('x', 5000)}\"" + ", \"layer\": \"" + new string('y', 5000) + "\"}]}");
        // Logging is left on here, unlike in the other tests, because the summary line and the
        // length of the entries are read from the log.
        var report = new LoadReport();
        SceneFileLoader.Load(Path.Combine(_dir, "scenes", "Main.scene.json"), report)!.Build(new Scene("Main", 0, null));
        // The list stops at its limit while counting goes on: 151 found less 100 listed leaves the
        // 51 in the message.
        Assert.Equal(LoadReport.MaxListedPerFile, report.Problems.Count);
        Assert.True(log.Contains(LogLevel.Warning, "51 more problems not listed (151 in all)"));
        // The long values have 5000 characters, so an entry that quoted one in full would break
        // this bound.
        Assert.All(log.Entries, e => Assert.True(e.Message.Length < 1000));
    }

    /// <summary>
    /// The first rows are valid JSON whose top level is not an object; the others have the right
    /// outer shape and a wrong value inside. 1e300 is a legal number that no integer type of the
    /// usual sizes can hold, so the format check must not depend on converting it.
    /// </summary>
    public static TheoryData<string, string> BrokenBuildLists => new()
    {
        { "[]", "the build list must be an object" },
        { "null", "the build list must be an object" },
        { "5", "the build list must be an object" },
        { "\"Main\"", "the build list must be an object" },
        { """{"format": 1, "scenes": {"a": 1}}""", "\"scenes\" must be an array" },
        { """{"format": 1e300, "scenes": ["Main"]}""", "\"format\" must be 1, found 1e300" },
        { """{"format": "NaN", "scenes": ["Main"]}""", "\"format\" must be 1, found \"NaN\"" },
        { """{"format": 1, "scenes": ["Main", 7, "../../secret", "/etc/x"]}""", "is not a scene name" },
    };

    [Theory]
    [MemberData(nameof(BrokenBuildLists))]
    public void A_build_list_of_any_shape_gives_a_problem_with_its_path(string text, string says)
    {
        Write("build.json", text);
        using var log = Log.Capture();
        // Creating the host is what reads the build list, so the file must exist and the log
        // capture must be running before this line.
        using var host = new HeadlessHost(_dir);
        var list = host.Runtime.Scenes.BuildList;
        Assert.True(log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("build.json:1 at $") && e.Message.Contains(says)), string.Join("\n", log.Entries));
        // Whatever else is wrong, an entry that could lead out of the scenes folder must not get
        // into the list.
        Assert.DoesNotContain(list, n => n.Contains('/') || n.Contains(".."));
        // Only the row with more entries after "Main" contains this text with the comma. There the
        // good name must stay while the three bad ones are dropped.
        if (text.Contains("\"Main\",")) Assert.Equal(new[] { "Main" }, list);
    }

    public static TheoryData<string, string> BrokenMaterials => new()
    {
        { """{"format": 1, "shader": "standard", "properties": {"_Smoothness": 1e40}}""", "within the 32-bit float range" },
        { """{"format": 1, "shader": "standard", "properties": {"_BaseColor": 42}}""", "'_BaseColor' is a color property of shader 'standard'; expected a colour" },
        { """{"format": 1, "shader": "standard", "properties": {"_Smoothness": {"texture": "x.png"}}}""", "'_Smoothness' is a float property" },
        { """{"format": 1, "shader": "standard", "properties": {"_BaseMap": "../../../../etc/hosts"}}""", "not a path inside the assets folder" },
        { """{"format": 1, "shader": "standard", "properties": {"_BaseMap": "/etc/hosts"}}""", "not a path inside the assets folder" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaterials))]
    public void A_material_value_of_the_wrong_kind_or_place_is_a_problem(string json, string says)
    {
        var report = new LoadReport { LogProblems = false };
        // A material is returned in spite of the bad value, so a caller still has something to
        // draw with.
        Assert.NotNull(MaterialLoader.Parse(json, "materials/m.material.json", report));
        // Only problems at error level are counted, and there must be exactly one; warnings may
        // stand beside it.
        Assert.Contains(says, Assert.Single(report.Problems, p => p.Level == LogLevel.Error).ToString());
    }

    [Fact]
    public void An_image_that_declares_a_huge_size_is_refused_from_its_header()
    {
        // Starts from a valid 1 x 1 image and overwrites the size in its header. The signature,
        // the chunk length and the chunk type take 4 x 4 = 16 bytes, so the big-endian width is at
        // 16 to 19 and the height at 20 to 23; 0x4000 is 16384.
        var png = ImageCodec.EncodePng(1, 1, new byte[4]);
        png[16] = 0; png[17] = 0; png[18] = 0x40; png[19] = 0; // width 16384
        png[20] = 0; png[21] = 0; png[22] = 0x40; png[23] = 0; // height 16384 (the checksum is wrong too: never read)
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(ImageCodec.TryDecode(png, out _, out var error));
        // At four bytes a pixel the declared size would need 1 GiB. Staying below 16 MiB shows
        // that the refusal comes before a pixel buffer is allocated.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 * 1024 * 1024);
        Assert.Contains("16384 x 16384", error);
    }

    [Fact]
    public void Only_regular_files_are_read()
    {
        // A named pipe has a path like any file, but opening it to read waits for a writer, and
        // none ever comes here. The test needs mkfifo and /dev/zero, so it depends on a Unix-like
        // system.
        string fifo = Path.Combine(_dir, "settings.fifo");
        using (var mk = Process.Start(new ProcessStartInfo("mkfifo", fifo) { UseShellExecute = false })!) mk.WaitForExit();
        var errors = new List<LoadReport.Problem>();
        var sw = Stopwatch.StartNew();
        ArSettings.Load(fifo, null, errors); // would block for ever waiting for a writer
        Assert.Contains("not a regular file (a named pipe)", Assert.Single(errors).Message);
        // The error must name the kind of file, which shows that the type was checked, not that
        // the limit of 1024 bytes was hit.
        Assert.False(DataFile.TryReadBytes("/dev/zero", 1024, out _, out var error)); // a device reads without end
        Assert.Contains("character device", error);
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(30));
    }

    [Fact]
    public void Room_sizes_out_of_range_are_problems_not_exceptions()
    {
        var result = RoomLoader.LoadFromText("rooms/r.room.json", """
            {"format": 1, "floor": {"size": [6, 5]}, "furniture": [
              {"name": "huge", "position": [0, 0, 0], "size": [1e10, 0.5, 1]},
              {"name": "far", "position": [1e30, 0, 0], "size": [1, 0.5, 1]},
              {"name": "ok", "position": [1, 0, 1], "size": [1, 0.5, 1]}]}
            """);
        Assert.NotNull(result.Room);
        // Either path will do: the range problem may be reported on the single number or on the
        // size as a whole.
        Assert.Contains(result.Errors, e => e.Path == "$.furniture[0].size[0]" || e.Path == "$.furniture[0].size");
        Assert.Contains(result.Errors, e => e.Path.StartsWith("$.furniture[1].position", StringComparison.Ordinal));
        // The sound piece after the two bad ones must still get its top surface, and just one.
        Assert.Single(result.Room!.Surfaces, s => s.Name.Contains("ok", StringComparison.Ordinal) && s.Kind == RoomSurfaceKind.FurnitureTop);
    }
}
