using System.Numerics;

namespace Showroom.Engine.Particles;

/// <summary>
/// A particle emitter: a fixed pool of particles (<see cref="MaxParticles"/>) emitted from the object's
/// position into a cone around its forward axis, simulated in world space in step 7 of the frame and
/// drawn as camera-facing soft sprites. A cycle lasts <see cref="Duration"/> seconds of the emitter's time
/// (game time, or real time with <see cref="UseUnscaledTime"/>); a looping emitter starts the next cycle,
/// a one-shot one stops emitting and ends once its last particle died, then applies its
/// <see cref="StopAction"/>. Sizes, speeds, the shape and gravity follow the object's world scale, so a
/// scaled-down model keeps its look. Playing allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public float Duration = 1f;
    public bool Loop = true;
    public bool PlayOnAwake = true;
    /// <summary>Size of the particle pool; emission beyond it is dropped.</summary>
    public int MaxParticles = 200;
    public FloatRange StartLifetime = new(1f, 2f);
    public FloatRange StartSpeed = new(0.5f, 1f);
    public FloatRange StartSize = new(0.1f, 0.2f);
    /// <summary>Degrees per second a particle turns in the screen plane, drawn from -x to +x.</summary>
    public float MaxSpin = 0f;
    public Color StartColor = Color.White;
    /// <summary>Gradient multiplied onto the start colour over a particle's life; empty keeps it.</summary>
    public ColorKey[] ColorOverLifetime = Array.Empty<ColorKey>();
    /// <summary>Size at the end of life as a factor of the start size (linear in between).</summary>
    public float EndSizeFactor = 1f;
    /// <summary>Multiples of 9.81 m/s2 downwards.</summary>
    public float GravityModifier = 0f;
    /// <summary>Fraction of the velocity lost per second.</summary>
    public float Drag = 0f;
    /// <summary>Half angle of the emission cone around the object's forward axis, in degrees (90: a half sphere, 180: all around).</summary>
    public float ShapeAngle = 25f;
    /// <summary>Radius of the sphere particles are born in.</summary>
    public float ShapeRadius = 0f;
    public ParticleEmission Emission = new();
    public ParticleStopAction StopAction = ParticleStopAction.None;
    public bool UseUnscaledTime;
    /// <summary>Blend additively (glows) instead of over what is behind (dust, smoke).</summary>
    public bool Additive;
    /// <summary>Seed of the emitter's random numbers; 0 takes one from the object.</summary>
    public int Seed;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _emitting, _playing;
    private float _time, _rateCarry;
    private uint _rng;
    internal int registryIndex = -1;

    /// <summary>Emitting, or still showing particles of the last emission.</summary>
    public bool IsPlaying => _playing;
    /// <summary>Within a cycle and making new particles.</summary>
    public bool IsEmitting => _emitting;
    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    internal ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts a cycle from its beginning (an emitter that is already emitting goes on).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        EnsurePool();
        if (_emitting) return;
        _emitting = true;
        _playing = true;
        _time = 0f;
        _rateCarry = 0f;
        _burstsDone = 0;
    }

    /// <summary>Stops making particles; the live ones finish their life (or vanish at once with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (as far as the pool allows), playing or not.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        if (count <= 0) return;
        float scale = WorldScale();
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(pos, rot, scale);
        if (_count > 0) _playing = true;
    }

    protected internal override void OnEnable()
    {
        ParticleSystem.Instance.Register(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        ParticleSystem.TryInstance?.Unregister(this);
        _emitting = _playing = false;
        _count = 0;
    }

    private int _burstsDone;

    /// <summary>One step of the emitter's life: ages and moves particles, emits, ends a finished cycle. Returns true when it just ended.</summary>
    internal bool Simulate(float scaledDt, float realDt)
    {
        if (!_playing) return false;
        float dt = UseUnscaledTime ? realDt : scaledDt;
        if (dt <= 0f) return false;
        float scale = WorldScale();

        // Age and move what is alive (swap-remove the dead: order does not matter for soft sprites).
        var g = new Vector3(0f, -9.81f * GravityModifier * scale * dt, 0f);
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) { _particles[i] = _particles[--_count]; continue; }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            float life = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (EndSizeFactor - 1f) * life);
            p.Color = ColorOverLifetime.Length == 0 ? p.StartColor : p.StartColor * Evaluate(ColorOverLifetime, life);
            i++;
        }

        if (_emitting)
        {
            var pos = Transform.Position;
            var rot = Transform.Rotation;
            float before = _time;
            _time += dt;
            // Bursts whose time this step reached, in order.
            var bursts = Emission.Bursts;
            if (Emission.Enabled)
                while (_burstsDone < bursts.Length && bursts[_burstsDone].Time <= _time)
                {
                    for (int k = 0; k < bursts[_burstsDone].Count && _count < _particles.Length; k++) Spawn(pos, rot, scale);
                    _burstsDone++;
                }
            _rateCarry += Emission.EffectiveRate * (MathF.Min(_time, MathF.Max(Duration, 1e-4f)) - before);
            int n = (int)_rateCarry;
            _rateCarry -= n;
            for (int k = 0; k < n && _count < _particles.Length; k++) Spawn(pos, rot, scale);
            if (_rateCarry > 1f) _rateCarry = 1f; // a full pool does not bank particles for later

            if (_time >= Duration)
            {
                if (Loop) { _time -= MathF.Max(Duration, 1e-4f); _burstsDone = 0; }
                else _emitting = false;
            }
        }

        if (!_emitting && _count == 0)
        {
            _playing = false;
            return true;
        }
        return false;
    }

    private void Spawn(Vector3 origin, Quaternion rotation, float scale)
    {
        ref var p = ref _particles[_count++];
        var dir = Vector3.Transform(ConeDirection(), rotation);
        var offset = ShapeRadius > 0f ? InSphere() * (ShapeRadius * scale) : Vector3.Zero;
        p.Position = origin + offset;
        p.Velocity = dir * (StartSpeed.Lerp(Next()) * scale);
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Lerp(Next()));
        p.StartSize = p.Size = MathF.Max(0f, StartSize.Lerp(Next()) * scale);
        p.Rotation = Next() * 360f;
        p.Spin = (Next() * 2f - 1f) * MaxSpin;
        p.StartColor = StartColor;
        p.Color = ColorOverLifetime.Length == 0 ? StartColor : StartColor * Evaluate(ColorOverLifetime, 0f);
    }

    // Uniform over the spherical cap of the cone around +Z.
    private Vector3 ConeDirection()
    {
        float angle = Math.Clamp(ShapeAngle, 0f, 180f) * (MathF.PI / 180f);
        float cosMax = MathF.Cos(angle);
        float z = 1f - Next() * (1f - cosMax);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        float phi = Next() * MathF.PI * 2f;
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private Vector3 InSphere()
    {
        for (int tries = 0; tries < 8; tries++)
        {
            var v = new Vector3(Next() * 2f - 1f, Next() * 2f - 1f, Next() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }

    internal static Color Evaluate(ColorKey[] keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1]; var b = keys[i];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
        }
        return keys[^1].Color;
    }

    private float WorldScale()
    {
        var s = Transform.LossyScale;
        return MathF.Abs(s.X);
    }

    private void EnsurePool()
    {
        int size = Math.Clamp(MaxParticles, 0, 100_000);
        if (_particles.Length != size)
        {
            Array.Resize(ref _particles, size);
            _count = Math.Min(_count, size);
        }
        if (_rng == 0) _rng = Seed != 0 ? (uint)Seed : (uint)GetInstanceId() * 2654435761u | 1u;
    }

    // xorshift32: cheap, allocation-free, repeatable from the seed.
    private float Next()
    {
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
