using System.Numerics;

namespace Showroom.Engine.Ar;

/// <summary>A piece of furniture as the room file gives it: a box (or a table: top and legs) standing on the floor.</summary>
public sealed record RoomFurniture(string Name, RoomFurnitureKind Kind, Vector3 Position, Vector3 Size, float Yaw, RoomMaterial Material);

