/*
 * Checks how room, camera path and simulation settings files are loaded, with good input and with
 * broken input. The loaders report problems as entries holding a file, line and JSON path, and
 * also write them to the log, so tests inspect both and open the capture before the load. A result
 * and errors can come together: a bad field or list item costs only that part, while unreadable
 * text gives no room or falls back to default settings. Tests that reuse an error list clear it
 * between loads.
 */
using Xunit;
using Showroom.Engine.Ar;

namespace Showroom.Engine.Tests.Ar;

public sealed class ArFileTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries towards the root until a parent contains
    /// assets/rooms, so it does not depend on the working directory or build output depth.
    /// </summary>
    private static string RepoAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "assets", "rooms"))) return Path.Combine(d.FullName, "assets");
        // Past the root, Parent is null and the loop ends; throwing makes a missing folder fail
        // the test instead of yielding a bad path.
        throw new DirectoryNotFoundException("assets/rooms");
    }

    [Fact]
    public void Every_shipped_room_loads_without_errors_and_matches_the_built_in_room()
    {
        var files = Directory.GetFiles(Path.Combine(RepoAssets(), "rooms"), "*.room.json");
        // Without this check an empty folder would let the loop below pass without loading
        // anything.
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            var r = RoomLoader.Load(f);
            Assert.True(r.Ok, string.Join("\n", r.Errors));
        }
        var living = RoomLoader.Load(Path.Combine(RepoAssets(), "rooms", "living-room.room.json")).Room!;
        var builtIn = SimulatedRoom.CreateDefault();
        // Surfaces are compared by index, so the file must list them in the order the built-in
        // room creates them. Equal counts are asserted first so that the loop cannot run past the
        // shorter list.
        Assert.Equal(builtIn.Surfaces.Count, living.Surfaces.Count);
        for (int i = 0; i < builtIn.Surfaces.Count; i++)
        {
            Assert.Equal(builtIn.Surfaces[i].Name, living.Surfaces[i].Name);
            // Centres may differ by rounding, hence the tolerance, while names and feature
            // densities must match exactly.
            Assert.True(System.Numerics.Vector3.Distance(builtIn.Surfaces[i].Center, living.Surfaces[i].Center) < 1e-4f);
            Assert.Equal(builtIn.Surfaces[i].Material.FeatureDensity, living.Surfaces[i].Material.FeatureDensity);
        }
        Assert.Contains(living.Surfaces, s => s.Name == "Table top" && s.Kind == RoomSurfaceKind.FurnitureTop);
        Assert.Contains(living.Surfaces, s => s.Name == "Sideboard top");

        foreach (var f in Directory.GetFiles(Path.Combine(RepoAssets(), "rooms"), "*.path.json"))
        {
            var errors = new List<LoadReport.Problem>();
            Assert.NotNull(ArCameraPath.Load(f, errors));
            Assert.Empty(errors);
        }
    }

    public static TheoryData<string, int, string, string, bool> BadRooms => new()
    {
        // text, line, JSON path, message fragment, whether a room still comes out
        { "{ \"format\": 1,\n  \"floor\": { \"size\": [6, 5] \n  \"walls\": {} }", 3, "$", "malformed JSON", false },
        { "", 1, "$", "empty", false },
        { "[1, 2]", 1, "$", "holds an object", false },
        { "{ \"format\": 7 }", 1, "$.format", "unsupported room format", false },
        { "{ \"format\": 1,\n \"floor\": { \"size\": [6, 5] },\n \"light\": \"bright\" }", 3, "$.light", "must be a number", true },
        { "{ \"format\": 1, \"floor\": { \"size\": [6, 5] },\n \"walls\": { \"height\": 0.2 } }", 2, "$.walls.height", "out of range", true },
        { "{ \"format\": 1, \"floor\": { \"size\": [6, 5] }, \"furniture\": [\n { \"name\": \"ok\", \"position\": [0,0,0], \"size\": [1,1,1] },\n { \"name\": \"bad\", \"position\": [0,0] , \"size\": [1,1,1] } ] }", 3, "$.furniture[1].position", "array of 3 numbers", true },
        { "{ \"format\": 1, \"floor\": { \"size\": [6, 5], \"colour\": \"#ffffff\" } }", 1, "$.floor.colour", "unknown field", true },
        { "{ \"format\": 1, \"floor\": { \"size\": [6, 5], \"color\": \"red\" } }", 1, "$.floor.color", "must be a colour", true },
    };

    [Theory]
    [MemberData(nameof(BadRooms))]
    public void Bad_room_files_report_file_line_and_path_and_never_throw(string text, int line, string jsonPath, string message, bool roomLoads)
    {
        using var cap = Log.Capture();
        // The name serves only as a label for the messages; the content comes from the text, so no
        // such file has to exist.
        var r = RoomLoader.LoadFromText("rooms/test.room.json", text);
        Assert.NotEmpty(r.Errors);
        var e = r.Errors[0]; // the precise one; a skipped piece of furniture adds a notice
        Assert.Equal("rooms/test.room.json", e.File);
        Assert.Equal(line, e.Line);
        Assert.Equal(jsonPath, e.Path);
        Assert.Contains(message, e.Message);
        // Errors do not imply a missing room, so the two are checked separately.
        Assert.Equal(roomLoads, r.Room is not null);
        Assert.True(cap.Contains(LogLevel.Error, "rooms/test.room.json:"));
    }

    [Fact]
    public void A_skipped_piece_of_furniture_leaves_the_rest_of_the_room()
    {
        // Only B, at index 1, lacks a position. Having a good piece on either side shows that
        // loading carries on after the skip and keeps the order.
        var r = RoomLoader.LoadFromText("r.json", "{ \"format\": 1, \"floor\": { \"size\": [4, 4] }, \"furniture\": [ { \"name\": \"A\", \"position\": [0,0,0], \"size\": [1,1,1] }, { \"name\": \"B\", \"size\": [1,1,1] }, { \"name\": \"C\", \"kind\": \"table\", \"position\": [1,0,1], \"size\": [1,0.7,1] } ] }");
        Assert.NotNull(r.Room);
        Assert.Equal(new[] { "A", "C" }, r.Room!.Furniture.Select(f => f.Name));
        Assert.Equal(2, r.Errors.Count); // missing position, and the skip notice
        // The prefix "$.furniture[1]" is 14 characters long, so a deeper path such as
        // "$.furniture[1].position" is cut to it before comparing. Math.Min keeps a shorter path
        // from throwing, so it fails as a plain mismatch.
        Assert.All(r.Errors, e => Assert.Equal("$.furniture[1]", e.Path[..Math.Min(e.Path.Length, 14)]));
    }

    [Fact]
    public void A_missing_room_file_gives_an_error_and_the_system_falls_back_to_the_built_in_room()
    {
        using var cap = Log.Capture();
        using var host = new Showroom.Engine.Hosting.HeadlessHost();
        var ar = host.Runtime.GetSystem<ArSystem>()!;
        ar.Configure(new ArSimulationOptions { Room = "/nonexistent/nowhere.room.json" });
        Assert.Equal("Living room", ar.Room.Name);
        // Assert.Single returns the one element it finds, so this checks the count and the file
        // together.
        Assert.Contains("/nonexistent/nowhere.room.json", Assert.Single(ar.RoomErrors).File);
        Assert.True(cap.Contains(LogLevel.Error, "'/nonexistent/nowhere.room.json' does not exist"));
    }

    [Fact]
    public void Settings_file_sets_the_options_and_a_corrupt_one_gives_an_error_and_defaults()
    {
        var dir = Directory.CreateTempSubdirectory("ar-settings");
        // The finally block removes the folder and its contents even when an assertion fails.
        try
        {
            var good = Path.Combine(dir.FullName, "good.json");
            // The leading comment, the lower-case enum name and the trailing comma are deliberate:
            // the settings reader must accept all three.
            File.WriteAllText(good, "// test\n{ \"availability\": \"needsinstall\", \"cameraPermissionDenied\": true, \"slowCheckSeconds\": 5, }");
            var errors = new List<LoadReport.Problem>();
            var o = ArSettings.Load(good, null, errors);
            Assert.Empty(errors);
            Assert.Equal(ArAvailabilityMode.NeedsInstall, o.Availability);
            Assert.True(o.CameraPermissionDenied);
            Assert.Equal(5f, o.SlowCheckSeconds);

            var bad = Path.Combine(dir.FullName, "bad.json");
            File.WriteAllText(bad, "{ \"availability\": \"Supported\",\n \"installSeconds\": }");
            using var cap = Log.Capture();
            o = ArSettings.Load(bad, null, errors);
            var e = Assert.Single(errors);
            Assert.Equal(2, e.Line);
            Assert.Contains("defaults are used", e.Message);
            // Comparing with a fresh options object keeps the test valid if the default is
            // changed.
            Assert.Equal(new ArSimulationOptions().InstallSeconds, o.InstallSeconds);
            Assert.True(cap.Contains(LogLevel.Error, "bad.json:2"));

            errors.Clear();
            var wrong = Path.Combine(dir.FullName, "wrong.json");
            // This is valid JSON with two unacceptable values, so each field is reported by its
            // own path, in file order, and availability stays at Supported.
            File.WriteAllText(wrong, "{ \"availability\": \"Maybe\", \"checkSeconds\": -1 }");
            o = ArSettings.Load(wrong, null, errors);
            Assert.Equal(new[] { "$.availability", "$.checkSeconds" }, errors.Select(x => x.Path));
            Assert.Equal(ArAvailabilityMode.Supported, o.Availability);

            Assert.Equal(ArAvailabilityMode.Supported, ArSettings.Load(Path.Combine(dir.FullName, "missing.json")).Availability);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Camera_path_files_interpolate_and_report_their_errors()
    {
        var path = ArCameraPath.Parse("p.json", "{ \"keys\": [ { \"t\": 0, \"position\": [0,1,0], \"yaw\": 0 }, { \"t\": 2, \"position\": [2,1,0], \"yaw\": 90, \"dimmed\": true } ] }")!;
        // Time 1 lies halfway between the keys at 0 and 2, giving x = 1 and yaw = 45. Dimmed is
        // not blended: it is still null here because the first key does not set it.
        var pose = path.Evaluate(1f, out var dim);
        Assert.Equal(1f, pose.Position.X, 4);
        Assert.Equal(45f, QuaternionUtil.ToEuler(pose.Rotation).Y, 2);
        Assert.Null(dim);
        // Time 3 is past the last key, whose dimmed value still applies.
        path.Evaluate(3f, out dim);
        Assert.True(dim);

        using var cap = Log.Capture();
        var errors = new List<LoadReport.Problem>();
        Assert.Null(ArCameraPath.Parse("p.json", "{ \"keys\": [] }", errors));
        Assert.Equal("$.keys", errors[0].Path);
        errors.Clear();
        var partial = ArCameraPath.Parse("p.json", "{ \"keys\": [ { \"t\": 1, \"position\": [0,1,0] },\n { \"t\": 0.5, \"position\": [0,1,0] } ] }", errors);
        Assert.Single(partial!.Keys);
        Assert.Equal((2, "$.keys[1].t"), (errors[0].Line, errors[0].Path));
        // No error list is passed here, so the log is where the failure can be seen.
        Assert.Null(ArCameraPath.Load("/nonexistent/p.json"));
        Assert.True(cap.Contains(LogLevel.Error, "/nonexistent/p.json"));
    }
}
