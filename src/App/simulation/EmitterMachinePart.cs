using Showroom.Engine;
using Showroom.Engine.Particles;

/// <summary>A particle emitter on the machine (dust at the crusher): its rate is the activity x <see cref="maxEmitRate"/>.</summary>
public class EmitterMachinePart : AbstractMovingMachinePart
{
    public float maxEmitRate;
    public ParticleEmitter? particle;
    public ParticleEmission? pModule;

    protected override void OnStart()
    {
        particle = GetComponent<ParticleEmitter>();
        if (particle is not null) pModule = particle.Emission;
    }

    protected override void OnUpdate()
    {
        if (pModule is not null) pModule.RateMultiplier = ActiveFactor * maxEmitRate;
    }
}
