using Showroom.Engine;
using Showroom.Engine.Particles;

/// <summary>
/// A group of particle emitters (on this object and its active children): each runs at the activity x the
/// rate multiplier it had at start.
/// </summary>
public class EmittersMachinePart : AbstractMovingMachinePart
{
    public ParticleEmission[] pModules = Array.Empty<ParticleEmission>();
    public float[] pMaxRate = Array.Empty<float>();

    protected override void OnStart()
    {
        var emitters = GetComponentsInChildren<ParticleEmitter>();
        pModules = new ParticleEmission[emitters.Length];
        pMaxRate = new float[emitters.Length];
        for (int i = 0; i < emitters.Length; i++)
        {
            pModules[i] = emitters[i].Emission;
            pMaxRate[i] = emitters[i].Emission.RateMultiplier;
        }
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i < pModules.Length; i++) pModules[i].RateMultiplier = ActiveFactor * pMaxRate[i];
    }
}
