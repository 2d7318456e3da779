namespace Showroom.Engine.Ar;

/// <summary>What a surface of the simulated room is.</summary>
public enum RoomSurfaceKind { Floor, Wall, Ceiling, FurnitureTop, FurnitureSide }
