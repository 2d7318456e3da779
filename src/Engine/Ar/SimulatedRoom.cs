using System.Numerics;

namespace Showroom.Engine.Ar;

/// <summary>
/// The room the simulated device looks at, as data: a rectangular floor centred on the origin, four
/// walls (north at +Z, south at -Z, east at +X, west at -X), an optional ceiling and furniture, all
/// broken down into <see cref="Surfaces"/> (world-space rectangles with colour, texture and feature
/// density). The renderer draws <see cref="Surfaces"/> from <see cref="ArSystem.DevicePose"/> as the
/// camera image, scaled by <see cref="ArSystem.EffectiveLight"/>; tracking samples the same surfaces.
/// </summary>
public sealed class SimulatedRoom
{
    private readonly List<RoomSurface> _surfaces = new();
    private readonly List<RoomFurniture> _furniture = new();

    public SimulatedRoom(string name, Vector2 floorSize, float wallHeight, float lightLevel, Pose startPose)
    {
        Name = name;
        FloorSize = floorSize;
        WallHeight = wallHeight;
        LightLevel = lightLevel;
        StartPose = startPose;
    }

    public string Name { get; }
    /// <summary>Floor width (X) and depth (Z) in metres.</summary>
    public Vector2 FloorSize { get; }
    public float WallHeight { get; }
    /// <summary>Brightness of the room, 0 (dark) to 1 (bright daylight).</summary>
    public float LightLevel { get; }
    /// <summary>Colour of the room's light (a warm white unless the room says otherwise).</summary>
    public Color LightColor { get; set; } = DefaultLightColor;
    public static readonly Color DefaultLightColor = new(1f, 0.95f, 0.88f, 1f);
    /// <summary>Where the device camera starts (position, and rotation from yaw and pitch).</summary>
    public Pose StartPose { get; }
    public IReadOnlyList<RoomSurface> Surfaces => _surfaces;
    public IReadOnlyList<RoomFurniture> Furniture => _furniture;

    /// <summary>The inside of the room (floor to wall height).</summary>
    public Bounds Interior => new(new Vector3(0, WallHeight * 0.5f, 0), new Vector3(FloorSize.X, WallHeight, FloorSize.Y));

    public RoomSurface AddSurface(RoomSurface s)
    {
        s.Index = _surfaces.Count;
        _surfaces.Add(s);
        return s;
    }

    public void AddFloor(RoomMaterial m) =>
        AddSurface(new RoomSurface("Floor", RoomSurfaceKind.Floor, Vector3.Zero, Quaternion.Identity, FloorSize, m, true));

    public void AddCeiling(RoomMaterial m) =>
        AddSurface(new RoomSurface("Ceiling", RoomSurfaceKind.Ceiling, new Vector3(0, WallHeight, 0), QuaternionUtil.LookRotation(Vector3.UnitZ, -Vector3.UnitY), FloorSize, m, true));

    /// <summary>Adds one wall; side is "north", "south", "east" or "west".</summary>
    public void AddWall(string side, RoomMaterial m)
    {
        float hw = FloorSize.X * 0.5f, hd = FloorSize.Y * 0.5f, h = WallHeight;
        (Vector3 c, Vector3 n, float w) = side switch
        {
            "north" => (new Vector3(0, h * 0.5f, hd), -Vector3.UnitZ, FloorSize.X),
            "south" => (new Vector3(0, h * 0.5f, -hd), Vector3.UnitZ, FloorSize.X),
            "east" => (new Vector3(hw, h * 0.5f, 0), -Vector3.UnitX, FloorSize.Y),
            "west" => (new Vector3(-hw, h * 0.5f, 0), Vector3.UnitX, FloorSize.Y),
            _ => throw new ArgumentException($"unknown wall side '{side}'"),
        };
        var name = "Wall " + char.ToUpperInvariant(side[0]) + side[1..];
        AddSurface(new RoomSurface(name, RoomSurfaceKind.Wall, c, QuaternionUtil.LookRotation(Vector3.UnitY, n), new Vector2(w, h), m, true));
    }

    /// <summary>Adds furniture standing on the floor at <see cref="RoomFurniture.Position"/> (the floor point under its centre).</summary>
    public void AddFurniture(RoomFurniture f)
    {
        _furniture.Add(f);
        var yaw = QuaternionUtil.Euler(0, f.Yaw, 0);
        var right = Vector3.Transform(Vector3.UnitX, yaw);
        var fwd = Vector3.Transform(Vector3.UnitZ, yaw);
        float w = f.Size.X, h = f.Size.Y, d = f.Size.Z;
        if (f.Kind == RoomFurnitureKind.Table)
        {
            const float slab = 0.04f, leg = 0.05f;
            AddBoxFaces(f.Name, f.Position + new Vector3(0, h - slab, 0), new Vector3(w, slab, d), yaw, f.Material, true, false);
            for (int i = 0; i < 4; i++)
            {
                float sx = (i & 1) == 0 ? -1 : 1, sz = (i & 2) == 0 ? -1 : 1;
                var p = f.Position + right * sx * (w * 0.5f - leg) + fwd * sz * (d * 0.5f - leg);
                AddBoxFaces(f.Name + " leg", p, new Vector3(leg, h - slab, leg), yaw, f.Material, false, false);
            }
        }
        else
        {
            AddBoxFaces(f.Name, f.Position, new Vector3(w, h, d), yaw, f.Material, true, false);
        }
    }

    /// <summary>Top and four sides of a box whose bottom centre is at <paramref name="bottom"/>.</summary>
    private void AddBoxFaces(string name, Vector3 bottom, Vector3 size, Quaternion yaw, RoomMaterial m, bool top, bool bottomFace)
    {
        var right = Vector3.Transform(Vector3.UnitX, yaw);
        var fwd = Vector3.Transform(Vector3.UnitZ, yaw);
        var mid = bottom + new Vector3(0, size.Y * 0.5f, 0);
        if (top)
            AddSurface(new RoomSurface(name + " top", RoomSurfaceKind.FurnitureTop, bottom + new Vector3(0, size.Y, 0), yaw, new Vector2(size.X, size.Z), m, true));
        if (bottomFace)
            AddSurface(new RoomSurface(name + " bottom", RoomSurfaceKind.FurnitureSide, bottom, QuaternionUtil.LookRotation(fwd, -Vector3.UnitY), new Vector2(size.X, size.Z), m, false));
        AddSide(name + " front", mid - fwd * size.Z * 0.5f, -fwd, size.X, size.Y, m);
        AddSide(name + " back", mid + fwd * size.Z * 0.5f, fwd, size.X, size.Y, m);
        AddSide(name + " left", mid - right * size.X * 0.5f, -right, size.Z, size.Y, m);
        AddSide(name + " right", mid + right * size.X * 0.5f, right, size.Z, size.Y, m);
    }

    private void AddSide(string name, Vector3 c, Vector3 n, float w, float h, RoomMaterial m) =>
        AddSurface(new RoomSurface(name, RoomSurfaceKind.FurnitureSide, c, QuaternionUtil.LookRotation(Vector3.UnitY, n), new Vector2(w, h), m, false));

    /// <summary>
    /// The built-in room (the same as assets/rooms/living-room.room.json), used when no room file can be read.
    /// </summary>
    public static SimulatedRoom CreateDefault()
    {
        var room = new SimulatedRoom("Living room", new Vector2(6f, 5f), 2.6f, 0.85f,
            new Pose(new Vector3(0f, 1.4f, -2.1f), QuaternionUtil.Euler(22f, 0f, 0f)));
        room.AddFloor(new RoomMaterial(new Color(0.55f, 0.42f, 0.30f), "room/oak-floor", 45f));
        room.AddWall("north", new RoomMaterial(new Color(0.72f, 0.38f, 0.30f), "room/brick", 35f));
        room.AddWall("south", new RoomMaterial(new Color(0.90f, 0.88f, 0.84f), "room/plaster", 8f));
        room.AddWall("east", new RoomMaterial(new Color(0.95f, 0.95f, 0.95f), null, 0f));
        room.AddWall("west", new RoomMaterial(new Color(0.62f, 0.70f, 0.66f), "room/wallpaper", 25f));
        room.AddFurniture(new RoomFurniture("Table", RoomFurnitureKind.Table, new Vector3(0.6f, 0f, 0.9f), new Vector3(1.4f, 0.75f, 0.8f), 0f,
            new RoomMaterial(new Color(0.45f, 0.30f, 0.20f), "room/walnut", 60f)));
        room.AddFurniture(new RoomFurniture("Sideboard", RoomFurnitureKind.Box, new Vector3(-2.0f, 0f, 2.25f), new Vector3(1.6f, 0.9f, 0.45f), 0f,
            new RoomMaterial(new Color(0.85f, 0.82f, 0.76f), "room/painted-wood", 30f)));
        return room;
    }
}
