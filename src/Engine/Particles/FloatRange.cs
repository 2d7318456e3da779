namespace Showroom.Engine.Particles;

/// <summary>A range a value is drawn from uniformly; Min equal to Max gives a constant. Files write {"Min": a, "Max": b}.</summary>
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float min, float max) { Min = min; Max = max; }
    public FloatRange(float constant) { Min = constant; Max = constant; }

    /// <summary>The value at <paramref name="t"/> in [0, 1] between Min and Max.</summary>
    public readonly float Lerp(float t) => Min + (Max - Min) * t;
}
