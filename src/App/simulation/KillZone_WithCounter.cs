using Showroom.Engine;

/// <summary>A counting zone that breaks up every chunk entering it; it drains only while the main drum turns.</summary>
public class KillZone_WithCounter : CountingZone
{
    protected override float Floor => 0.05f;

    protected override void OnChunkEntered(Chunk chunk) => chunk.DeactivateChunk(false);

    protected override void Decay(float dt)
    {
        var tube = TurningTubeMachinePart.Instance;
        if (tube) currentAmount -= dt * decValue * tube!.ActiveFactor;
    }
}
