using System.Numerics;

namespace Showroom.Engine.CameraRig;

/// <summary>The arithmetic of camera blends and of keeping a camera out of solid things.</summary>
public static class CameraBlender
{
    /// <summary>The eased share of a blend at progress <paramref name="t"/> (0..1).</summary>
    public static float Ease(CameraBlendStyle style, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return style switch
        {
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.Cut => 1f,
            _ => Tweening.Easing.Evaluate(Tweening.EaseType.EaseInOutCubic, t),
        };
    }

    /// <summary>
    /// A state between <paramref name="a"/> (at 0) and <paramref name="b"/> (at 1). When both look at a
    /// point the camera swings around the moving aim point (distance and direction interpolated), so a blend
    /// between two sides of the machine goes around it instead of through it; otherwise the position moves
    /// straight. Rotations keep each end's aim exactly at its end.
    /// </summary>
    public static CameraState Blend(in CameraState a, in CameraState b, float t)
    {
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        var r = new CameraState { FieldOfView = a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t };
        if (a.HasLookAt && b.HasLookAt)
        {
            var look = Vector3.Lerp(a.LookAt, b.LookAt, t);
            var da = a.Position - a.LookAt; var db = b.Position - b.LookAt;
            float la = da.Length(), lb = db.Length();
            if (la > 1e-5f && lb > 1e-5f)
            {
                var dir = SlerpDirection(da / la, db / lb, t);
                r.Position = look + dir * (la + (lb - la) * t);
            }
            else r.Position = Vector3.Lerp(a.Position, b.Position, t);
            r.LookAt = look; r.HasLookAt = true;
            var aimA = Aim(a.Position, a.LookAt, a.Rotation); var aimB = Aim(b.Position, b.LookAt, b.Rotation);
            // What each end adds to a pure look-at (usually nothing) is carried across the blend.
            var restA = Quaternion.Inverse(aimA) * a.Rotation; var restB = Quaternion.Inverse(aimB) * b.Rotation;
            r.Rotation = Quaternion.Normalize(Aim(r.Position, look, Quaternion.Slerp(a.Rotation, b.Rotation, t)) * Quaternion.Slerp(restA, restB, t));
        }
        else
        {
            r.Position = Vector3.Lerp(a.Position, b.Position, t);
            r.Rotation = Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t));
            if (b.HasLookAt) { r.LookAt = b.LookAt; r.HasLookAt = true; }
        }
        return r;
    }

    private static Quaternion Aim(Vector3 from, Vector3 to, Quaternion fallback)
    {
        var d = to - from;
        return d.LengthSquared() > 1e-10f ? QuaternionUtil.LookRotation(d, Vector3.UnitY) : fallback;
    }

    /// <summary>Spherical interpolation of unit directions (turns about world up when they are opposite).</summary>
    public static Vector3 SlerpDirection(Vector3 a, Vector3 b, float t)
    {
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (dot > 0.9995f) return Vector3.Normalize(Vector3.Lerp(a, b, t));
        if (dot < -0.9995f)
        {
            var perp = Vector3.Cross(a, Vector3.UnitY);
            if (perp.LengthSquared() < 1e-4f) perp = Vector3.Cross(a, Vector3.UnitX);
            return Vector3.Transform(a, Quaternion.CreateFromAxisAngle(Vector3.Normalize(perp), MathF.PI * t));
        }
        float theta = MathF.Acos(dot);
        float s = MathF.Sin(theta);
        return (MathF.Sin((1f - t) * theta) / s) * a + (MathF.Sin(t * theta) / s) * b;
    }

    /// <summary>
    /// Moves a camera position out of boxes it must not be inside and above a floor. A position inside a box
    /// (grown by <paramref name="margin"/>) moves along the line from the aim point through it: out of the
    /// near side when the aim point is outside the box (so the box does not hide what the camera looks at),
    /// out of the far side when the aim point is inside it. The aim is kept: the rotation is re-aimed.
    /// </summary>
    public static bool KeepOut(ref CameraState s, IReadOnlyList<Bounds> volumes, bool keepAboveFloor, float floorHeight, float margin)
    {
        bool moved = false;
        var p = s.Position;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < volumes.Count; i++)
            {
                var b = volumes[i];
                b.Extents += new Vector3(MathF.Max(0f, margin));
                if (!b.Contains(p)) continue;
                var from = s.HasLookAt ? s.LookAt : b.Center;
                var dir = p - from;
                if (dir.LengthSquared() < 1e-8f) { from = p; dir = Vector3.UnitY; }
                dir = Vector3.Normalize(dir);
                p = b.Contains(from) ? Leave(b, from, dir, exit: true) : Leave(b, from, dir, exit: false);
                moved = true;
            }
            if (keepAboveFloor && p.Y < floorHeight + margin) { p.Y = floorHeight + margin; moved = true; }
        }
        if (!moved) return false;
        if (s.HasLookAt)
        {
            // Re-aimed from the new place; whatever the shot adds to a plain look-at (its composition) is kept.
            var rest = Quaternion.Inverse(Aim(s.Position, s.LookAt, s.Rotation)) * s.Rotation;
            s.Rotation = Quaternion.Normalize(Aim(p, s.LookAt, s.Rotation) * rest);
        }
        s.Position = p;
        return true;
    }

    /// <summary>Where the ray from <paramref name="from"/> along <paramref name="dir"/> leaves (exit) or enters the box, just outside it.</summary>
    private static Vector3 Leave(Bounds b, Vector3 from, Vector3 dir, bool exit)
    {
        var min = b.Min; var max = b.Max;
        float tNear = float.MinValue, tFar = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            float o = axis == 0 ? from.X : axis == 1 ? from.Y : from.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-8f) continue;
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > tNear) tNear = t0;
            if (t1 < tFar) tFar = t1;
        }
        const float skin = 1e-3f;
        if (exit) return tFar == float.MaxValue ? new Vector3(from.X, max.Y + skin, from.Z) : from + dir * (tFar + skin);
        return tNear == float.MinValue ? new Vector3(from.X, max.Y + skin, from.Z) : from + dir * MathF.Max(0f, tNear - skin);
    }
}
