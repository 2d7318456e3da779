using Showroom.Engine;
using Showroom.Engine.Physics;

/// <summary>Removes chunks that enter (or, with <see cref="triggerOnOut"/>, leave) its trigger volume; without <see cref="forceKill"/> they break up.</summary>
public class KillZone : Behaviour
{
    public bool triggerOnOut;
    public bool forceKill = true;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!triggerOnOut) Kill(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (triggerOnOut) Kill(other);
    }

    private void Kill(Collider other)
    {
        var chunk = other.SceneObject.GetComponent<Chunk>();
        if (chunk) chunk!.DeactivateChunk(forceKill);
    }
}
