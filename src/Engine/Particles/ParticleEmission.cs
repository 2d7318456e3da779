namespace Showroom.Engine.Particles;

/// <summary>
/// How many particles an emitter makes while it plays: a steady rate per second of its time plus bursts at
/// set times of each cycle. The effective rate is <see cref="RateOverTime"/> x <see cref="RateMultiplier"/>;
/// machine parts drive the multiplier (0 stops the steady emission, bursts still fire).
/// </summary>
public sealed class ParticleEmission
{
    public bool Enabled = true;
    /// <summary>Particles per second at a multiplier of 1.</summary>
    public float RateOverTime = 10f;
    /// <summary>Scales the steady rate.</summary>
    public float RateMultiplier = 1f;
    public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();

    /// <summary>Particles per second emitted now.</summary>
    public float EffectiveRate => Enabled ? MathF.Max(0f, RateOverTime * RateMultiplier) : 0f;
}
