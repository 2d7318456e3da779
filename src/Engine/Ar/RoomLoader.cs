/*
 * Turns room JSON into a `SimulatedRoom` plus a list of problems. `Load` reads the file's text and
 * hands it to `LoadFromText`, which runs `Parse`, logs the problems and returns both. `Parse`
 * wraps the problem list in one `JsonReadContext` and passes that to `ReadMaterial` and
 * `ReadFurniture`, so their findings land in the same list. Floor size, wall height and start pose
 * are read first because the room's constructor takes them; surfaces and furniture are added
 * afterwards. No state is kept between calls.
 */
using System.Numerics;

namespace Showroom.Engine.Ar;

/// <summary>
/// Reads assets/rooms/*.room.json (format 1). The loader never throws: a missing or unparsable file
/// gives no room; a bad field is reported with file, line and JSON path and replaced by its default;
/// a bad piece of furniture is skipped and the rest of the room loads.
/// <code>
/// { "format": 1, "name": "Living room", "light": 0.85, "lightColor": "#fff2e0",
///   "start": { "position": [0, 1.4, -1.8], "yaw": 0, "pitch": 30 },
///   "floor": { "size": [6, 5], "color": "#8c6b4d", "texture": "room/oak-floor", "features": 45 },
///   "walls": { "height": 2.6, "color": "#e6e0d6", "features": 8, "north": { "texture": "room/brick", "features": 35 } },
///   "ceiling": { "color": "#ffffff", "features": 0 },
///   "furniture": [ { "name": "Table", "kind": "table", "position": [0.6, 0, 0.9], "size": [1.4, 0.75, 0.8], "yaw": 0,
///                    "color": "#73503a", "texture": "room/walnut", "features": 60 } ] }
/// </code>
/// </summary>
public static class RoomLoader
{
    public const int CurrentFormat = 1;
    /// <summary>
    /// Each entry is both the key looked up under 'walls' and the side name passed to `AddWall`.
    /// `Parse` repeats these names in its list of known 'walls' keys, so the two must change
    /// together.
    /// </summary>
    private static readonly string[] s_walls = { "north", "south", "east", "west" };
    /// <summary>Largest extent of a piece of furniture, and of its distance from the room's centre, in metres.</summary>
    public const float MaxFurniture = 30f;

    /// <summary>Reads a room file; errors are also logged.</summary>
    public static RoomLoadResult Load(string path)
    {
        var errors = new List<LoadReport.Problem>();
        if (!JsonReadContext.TryReadText(path, errors, out var text))
        {
            // Reading `errors[0]` relies on `TryReadText` having added a problem whenever it
            // returns false.
            Log.Error("AR room: " + errors[0]);
            return new RoomLoadResult { Errors = errors };
        }
        return LoadFromText(path, text);
    }

    /// <summary>Reads room JSON held in memory; <paramref name="file"/> names it in errors.</summary>
    public static RoomLoadResult LoadFromText(string file, string text)
    {
        var errors = new List<LoadReport.Problem>();
        var room = Parse(file, text, errors);
        // One file cannot flood the log: the first problems are listed, the rest counted.
        for (int i = 0; i < errors.Count && i < LoadReport.MaxListedPerFile; i++) Log.Error("AR room: " + errors[i]);
        // Only the log is shortened: with three problems over the limit this line reports "3
        // more", while the returned result still holds the full list.
        if (errors.Count > LoadReport.MaxListedPerFile) Log.Error($"AR room: {file}: {errors.Count - LoadReport.MaxListedPerFile} more problems not listed ({errors.Count} in all)");
        return new RoomLoadResult { Room = room, Errors = errors };
    }

    private static SimulatedRoom? Parse(string file, string text, List<LoadReport.Problem> errors)
    {
        var root = JsonReadContext.ParseTree(file, text, errors);
        if (root is null) return null;
        var cx = new JsonReadContext(file, errors);
        // A null room comes only from unparsed text, a root that is not an object, or an
        // unsupported format. Past those checks, a problem costs a default or a skipped piece, not
        // the room.
        if (root.Kind != DataKind.Object) { cx.Error(root, $"a room file holds an object, found {root.KindName}"); return null; }
        cx.CheckKnown(root, "format", "name", "light", "lightColor", "start", "floor", "walls", "ceiling", "furniture");

        var format = root["format"];
        // A missing format is tolerated but still recorded, so the caller gets a room while `Ok`
        // is false.
        if (format is null) cx.Error(root, "missing 'format'; read as format 1");
        else if (format.Kind != DataKind.Number || format.AsNumber != CurrentFormat)
        {
            cx.Error(format, $"unsupported room format (this build reads format {CurrentFormat})");
            return null;
        }

        string name = cx.String(root, "name", null) ?? Path.GetFileName(file);
        float light = cx.Number(root, "light", 0.85f, 0f, 1f);

        var floorSize = new Vector2(6f, 5f);
        var floorMat = new RoomMaterial(new Color(0.55f, 0.42f, 0.30f), null, 40f);
        var floor = root["floor"];
        if (cx.ExpectObject(floor, "'floor'"))
        {
            cx.CheckKnown(floor!, "size", "color", "texture", "features");
            if (cx.TryVector(floor!, "size", 2, out var s))
            {
                // The size is taken whole or not at all, never clamped: [0.5, 4] leaves the floor
                // at 6 x 5, not 1 x 4.
                if (s.X >= 1f && s.Y >= 1f && s.X <= 30f && s.Y <= 30f) floorSize = new Vector2(s.X, s.Y);
                else cx.Error(floor!["size"]!, "'size' must be between 1 and 30 metres on each side");
            }
            floorMat = ReadMaterial(cx, floor!, floorMat);
        }
        else if (floor is null) cx.Error(root, "missing 'floor'; a 6 x 5 m floor is used");

        float wallHeight = 2.6f;
        var walls = root["walls"];
        var wallMat = new RoomMaterial(new Color(0.9f, 0.88f, 0.84f), null, 8f);
        if (cx.ExpectObject(walls, "'walls'"))
        {
            cx.CheckKnown(walls!, "height", "color", "texture", "features", "north", "south", "east", "west");
            wallHeight = cx.Number(walls!, "height", wallHeight, 1.5f, 20f);
            wallMat = ReadMaterial(cx, walls!, wallMat);
        }

        // The default start depends on the floor's depth, so the floor must be read first: a 5 m
        // deep floor puts it at z = -1.75, 1.4 m up and pitched by 30 degrees.
        var start = new Pose(new Vector3(0f, 1.4f, -floorSize.Y * 0.35f), QuaternionUtil.Euler(30f, 0f, 0f));
        var st = root["start"];
        if (cx.ExpectObject(st, "'start'"))
        {
            cx.CheckKnown(st!, "position", "yaw", "pitch");
            var pos = start.Position;
            if (cx.TryVector(st!, "position", 3, out var p)) pos = p;
            float yaw = cx.Number(st!, "yaw", 0f, -360f, 360f);
            float pitch = cx.Number(st!, "pitch", 30f, -89f, 89f);
            start = new Pose(pos, QuaternionUtil.Euler(pitch, yaw, 0f));
        }

        var room = new SimulatedRoom(name, floorSize, wallHeight, light, start)
        {
            LightColor = cx.Colour(root, "lightColor", SimulatedRoom.DefaultLightColor),
        };
        room.AddFloor(floorMat);
        foreach (var side in s_walls)
        {
            // Each side starts from the shared wall look and overrides it field by field: a
            // 'north' with only a texture keeps the colour and features of 'walls'. A side that is
            // not given still gets its wall.
            var m = wallMat;
            var w = walls?[side];
            if (cx.ExpectObject(w, $"'walls.{side}'"))
            {
                cx.CheckKnown(w!, "color", "texture", "features");
                m = ReadMaterial(cx, w!, wallMat);
            }
            room.AddWall(side, m);
        }
        var ceiling = root["ceiling"];
        // Unlike the floor and the four walls, which are added in any case, a ceiling exists only
        // when the file describes one.
        if (cx.ExpectObject(ceiling, "'ceiling'"))
        {
            cx.CheckKnown(ceiling!, "color", "texture", "features");
            room.AddCeiling(ReadMaterial(cx, ceiling!, new RoomMaterial(Color.White, null, 0f)));
        }

        var furniture = root["furniture"];
        if (furniture is not null)
        {
            if (furniture.Kind != DataKind.Array) cx.Error(furniture, $"'furniture' must be an array, found {furniture.KindName}");
            else foreach (var item in furniture.Items!)
            {
                // The room is passed in because a piece is checked against its wall height, so it
                // has to be built before any furniture is read.
                var f = ReadFurniture(cx, item, room);
                if (f is not null) room.AddFurniture(f);
            }
        }
        return room;
    }

    private static RoomMaterial ReadMaterial(JsonReadContext cx, DataNode obj, RoomMaterial fallback) =>
        new(cx.Colour(obj, "color", fallback.Color), cx.String(obj, "texture", fallback.Texture), cx.Number(obj, "features", fallback.FeatureDensity, 0f, 1000f));

    private static RoomFurniture? ReadFurniture(JsonReadContext cx, DataNode item, SimulatedRoom room)
    {
        if (!cx.ExpectObject(item, "a piece of furniture")) return null;
        cx.CheckKnown(item, "name", "kind", "position", "size", "yaw", "color", "texture", "features");
        string name = cx.String(item, "name", null) ?? "Furniture";
        var kind = cx.Enum(item, "kind", RoomFurnitureKind.Box);
        bool okPos = cx.TryVector(item, "position", 3, out var pos, required: true);
        bool okSize = cx.TryVector(item, "size", 3, out var size, required: true);
        // 'size' is range-checked only if it was read. Height is bounded by the walls instead of
        // `MaxFurniture`: under 2.6 m walls, a 2.7 m tall cabinet is refused.
        if (okSize && (size.X < 0.05f || size.Y < 0.05f || size.Z < 0.05f || size.Y > room.WallHeight || size.X > MaxFurniture || size.Z > MaxFurniture))
        {
            cx.Error(item["size"]!, $"'size' of '{DataNode.Cut(name)}' must be from 0.05 m to {MaxFurniture} m and no taller than the walls");
            okSize = false;
        }
        // The horizontal limit is applied per axis from the origin and does not depend on the
        // floor's size.
        if (okPos && (MathF.Abs(pos.X) > MaxFurniture || MathF.Abs(pos.Z) > MaxFurniture || pos.Y < 0f || pos.Y > room.WallHeight))
        {
            cx.Error(item["position"]!, $"'position' of '{DataNode.Cut(name)}' must be inside the room (within {MaxFurniture} m of its centre, on or above the floor)");
            okPos = false;
        }
        // Yaw and material are read even when the piece is already refused, so one load reports
        // its other bad fields too.
        float yaw = cx.Number(item, "yaw", 0f, -360f, 360f);
        var mat = ReadMaterial(cx, item, new RoomMaterial(Color.Gray, null, 30f));
        if (!okPos || !okSize)
        {
            // This follows the specific problem, so a piece with an out-of-range size adds two
            // entries: the cause and the skip.
            cx.Error(item, $"furniture '{name}' is skipped");
            return null;
        }
        return new RoomFurniture(name, kind, pos, size, yaw, mat);
    }
}
