namespace Showroom.Engine.Ar;

/// <summary>Solid box (sideboard, cabinet) or table (a top on four legs; the floor under it stays visible).</summary>
public enum RoomFurnitureKind { Box, Table }
