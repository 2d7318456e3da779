using System.Numerics;

namespace Showroom.Engine.Animation;

/// <summary>
/// The curves of one bone of an <see cref="AnimationClip"/>: key times in seconds (ascending) with local
/// positions, and key times with local rotations. Either list may be empty.
/// </summary>
public sealed class AnimationCurveSet
{
    /// <summary>Path of the bone below the animated object ("Body/Hips"); empty for the object itself.</summary>
    public string Path { get; }
    internal readonly float[] positionTimes;
    internal readonly Vector3[] positionValues;
    internal readonly float[] rotationTimes;
    internal readonly Quaternion[] rotationValues;

    public AnimationCurveSet(string path, IReadOnlyList<(float time, Vector3 value)>? positions, IReadOnlyList<(float time, Quaternion value)>? rotations)
    {
        Path = path ?? "";
        var ps = (positions ?? Array.Empty<(float, Vector3)>()).OrderBy(k => k.Item1).ToArray();
        positionTimes = ps.Select(k => k.Item1).ToArray();
        positionValues = ps.Select(k => k.Item2).ToArray();
        var rs = (rotations ?? Array.Empty<(float, Quaternion)>()).OrderBy(k => k.Item1).ToArray();
        rotationTimes = rs.Select(k => k.Item1).ToArray();
        rotationValues = new Quaternion[rs.Length];
        for (int i = 0; i < rs.Length; i++)
        {
            var q = Quaternion.Normalize(rs[i].Item2);
            // keep each key on the same side as the one before, so blending between them takes the short way round
            if (i > 0 && Quaternion.Dot(q, rotationValues[i - 1]) < 0) q = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
            rotationValues[i] = q;
        }
    }

    /// <summary>Number of position keys.</summary>
    public int PositionKeyCount => positionTimes.Length;
    /// <summary>Number of rotation keys.</summary>
    public int RotationKeyCount => rotationTimes.Length;
}
