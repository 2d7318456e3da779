using System.Collections;
using Showroom.Engine;
using Showroom.Engine.Particles;

/// <summary>
/// On pooled effect objects: plays the effect's emitter; <see cref="DeactivateParticle"/> waits the
/// emitter's duration in game time and then deactivates the object, which frees it in its pool. The
/// shipped effects instead end through their emitter's stop action, which also waits for the last
/// particle.
/// </summary>
public class EmitterAutoDeactivate : Behaviour
{
    public ParticleEmitter? ps;

    protected override void OnCreate() => ps = GetComponent<ParticleEmitter>();

    public void StartEmitter()
    {
        if (ps is not null) ps.Play();
    }

    public IEnumerator DeactivateParticle()
    {
        yield return new WaitSeconds(ps is not null ? ps.Duration : 0f);
        SceneObject.SetActive(false);
    }
}
