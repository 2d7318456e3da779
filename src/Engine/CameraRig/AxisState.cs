namespace Showroom.Engine.CameraRig;

/// <summary>
/// One axis of a free-look camera (the heading in degrees, or the 0..1 height between its rigs). The axis
/// takes no input of its own: whoever controls the camera writes <see cref="InputValue"/> (a displacement
/// for this update, times <see cref="Gain"/>) or sets <see cref="Value"/> directly. After a flick the
/// value glides on (<see cref="DecelerationTime"/>) unless the controller reports it is held.
/// </summary>
public sealed class AxisState
{
    private float _value;

    /// <summary>The axis value. A direct write ends any glide; it is brought into range (wrapped or clamped) by the next update.</summary>
    [Serialized]
    public float Value
    {
        get => _value;
        set { if (float.IsFinite(value)) _value = value; Motion.Stop(); }
    }

    public float MinValue = 0f;
    public float MaxValue = 1f;
    /// <summary>Values beyond one end come back at the other (a heading); otherwise they are clamped.</summary>
    public bool Wrap;
    /// <summary>Axis units per unit of input.</summary>
    public float Gain = 1f;
    /// <summary>Seconds the glide after a flick takes to slow down (0: no glide).</summary>
    public float DecelerationTime;

    /// <summary>Displacement asked for in this update (before <see cref="Gain"/>); kept until written again.</summary>
    [NotSerialized] public float InputValue;
    /// <summary>The controller holds the axis (a finger rests on the screen): no glide starts or continues.</summary>
    [NotSerialized] public bool Held;
    /// <summary>While gliding the value stays inside these bounds (a glide that reaches one stops there).</summary>
    [NotSerialized] public bool HasGlideLimits;
    [NotSerialized] public float GlideMin, GlideMax;

    [NotSerialized] public Inertia Motion;

    public AxisState() { }

    public AxisState(float min, float max, bool wrap, float value)
    {
        MinValue = min; MaxValue = max; Wrap = wrap; _value = Limit(value);
    }

    /// <summary>Whether the value is still gliding after a flick.</summary>
    public bool IsGliding => Motion.IsMoving;

    /// <summary>Stops any glide.</summary>
    public void StopGlide() => Motion.Stop();

    /// <summary>One rig update: applies the input, or the glide when there is none. Runs in the late phase, real time.</summary>
    public void Update(float deltaTime)
    {
        float d = InputValue * Gain;
        if (!float.IsFinite(d)) d = 0f;
        if (d != 0f)
        {
            Motion.Track(d, deltaTime);
            _value = Limit(_value + d);
            return;
        }
        if (Held) { Motion.Stop(); _value = Limit(_value); return; }
        float glide = Motion.Coast(deltaTime, DecelerationTime);
        if (glide == 0f) { _value = Limit(_value); return; }
        float next = _value + glide;
        if (HasGlideLimits && GlideMin <= GlideMax && (next < GlideMin || next > GlideMax))
        {
            next = Math.Clamp(next, GlideMin, GlideMax);
            Motion.Stop();
        }
        _value = Limit(next);
    }

    private float Limit(float v)
    {
        float range = MaxValue - MinValue;
        if (Wrap && range > 0f)
        {
            v = MinValue + (v - MinValue) - MathF.Floor((v - MinValue) / range) * range;
            if (v >= MaxValue) v = MinValue; // guards float round-off at the top end
            return v;
        }
        return MinValue <= MaxValue ? Math.Clamp(v, MinValue, MaxValue) : v;
    }
}
