namespace Showroom.Engine.Particles;

/// <summary>What an emitter does to its object once it stopped and its last particle died.</summary>
public enum ParticleStopAction
{
    None,
    /// <summary>Disables the emitter component.</summary>
    Disable,
    /// <summary>Deactivates the emitter's object (which returns a pooled effect to its pool).</summary>
    Deactivate,
}
