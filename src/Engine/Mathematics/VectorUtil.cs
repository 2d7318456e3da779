using System.Numerics;

namespace Showroom.Engine;

/// <summary>Vector helpers that the engine's maths library lacks.</summary>
public static class VectorUtil
{
    /// <summary>Normalises; a zero (or non-finite) vector stays zero instead of turning NaN.</summary>
    public static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-5f && float.IsFinite(l) ? v / l : Vector3.Zero;
    }

    public static Vector2 SafeNormalize(Vector2 v)
    {
        float l = v.Length();
        return l > 1e-5f && float.IsFinite(l) ? v / l : Vector2.Zero;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float l = d.Length();
        return l <= maxDistance || l == 0f ? target : current + d / l * maxDistance;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float n2 = normal.LengthSquared();
        return n2 < 1e-12f ? v : v - normal * (Vector3.Dot(v, normal) / n2);
    }

    public static Vector3 Project(Vector3 v, Vector3 onto)
    {
        float n2 = onto.LengthSquared();
        return n2 < 1e-12f ? Vector3.Zero : onto * (Vector3.Dot(v, onto) / n2);
    }

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    /// <summary>Signed angle in degrees from a to b about <paramref name="axis"/> (positive: clockwise looking along the axis).</summary>
    public static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis)
    {
        float angle = Angle(a, b);
        float s = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(a, b)));
        return angle * (s == 0 ? 1 : s);
    }

    /// <summary>Signed 2D angle in degrees from a to b, counter-clockwise positive.</summary>
    public static float SignedAngle(Vector2 a, Vector2 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / d, -1f, 1f)) * MathUtil.Rad2Deg;
        float cross = a.X * b.Y - a.Y * b.X;
        return cross < 0 ? -angle : angle;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float l2 = v.LengthSquared();
        return l2 > max * max ? v / MathF.Sqrt(l2) * max : v;
    }

    /// <summary>Interpolation with the factor clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, MathUtil.Clamp01(t));

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            MathUtil.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime, maxSpeed),
            MathUtil.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime, maxSpeed),
            MathUtil.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime, maxSpeed));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }
}

/// <summary>Random numbers from one seedable source, so runs can be repeated.</summary>
public static class RandomUtil
{
    private static Random s_random = new();

    /// <summary>Reseeds the shared source (tests and the determinism check use this).</summary>
    public static void InitState(int seed) => s_random = new Random(seed);

    /// <summary>Uniform int in [min, max) with max exclusive; min == max returns min.</summary>
    public static int Range(int min, int max) => max <= min ? min : s_random.Next(min, max);

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)s_random.NextDouble() * (max - min);

    public static float Value => (float)s_random.NextDouble();

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Quaternion Rotation => QuaternionUtil.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}
