using Showroom.Engine;
using Showroom.Engine.Physics;

/// <summary>Starts the timed break-up of chunks of one size that enter its trigger volume (the crusher).</summary>
public class KillZone_CetrainSize : Behaviour
{
    public int sizeToKill;

    protected override void OnTriggerEnter(Collider other)
    {
        var chunk = other.SceneObject.GetComponent<Chunk>();
        if (chunk) chunk!.KillSize(sizeToKill);
    }
}
