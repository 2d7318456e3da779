using Showroom.Engine;

/// <summary>Marks a point (position and rotation) where a breaking chunk produces a piece of the next smaller size.</summary>
public class Chunk_SpawnPoint : Behaviour
{
}
