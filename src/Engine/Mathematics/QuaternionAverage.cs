using System.Numerics;

namespace Showroom.Engine;

/// <summary>
/// Averages rotations: the component-wise mean of the samples, each first turned into the hemisphere of
/// the first (oldest) sample, normalised. q and -q name the same orientation, so the sign alignment keeps
/// two opposite-signed copies of one rotation from cancelling to nothing. Good for rotations that lie
/// close together (recent poses of one camera); not a general mean of far-apart rotations.
/// </summary>
public static class QuaternionAverage
{
    /// <summary>
    /// The average of <paramref name="count"/> samples starting at <paramref name="start"/> in a ring of
    /// <paramref name="ring"/> (index wraps), oldest first. Identity when there are none or they cancel.
    /// </summary>
    public static Quaternion Average(ReadOnlySpan<Quaternion> ring, int start, int count)
    {
        if (count <= 0 || ring.Length == 0) return Quaternion.Identity;
        var first = ring[Wrap(start, ring.Length)];
        var sum = Vector4.Zero;
        for (int i = 0; i < count; i++)
        {
            var q = ring[Wrap(start + i, ring.Length)];
            var v = new Vector4(q.X, q.Y, q.Z, q.W);
            if (Quaternion.Dot(q, first) < 0f) v = -v;
            sum += v;
        }
        return Normalized(sum);
    }

    /// <summary>The average of a queue of samples, oldest (the head) taken as the reference. Allocates nothing.</summary>
    public static Quaternion Average(Queue<Quaternion> samples)
    {
        if (samples.Count == 0) return Quaternion.Identity;
        var first = samples.Peek();
        var sum = Vector4.Zero;
        foreach (var q in samples)
        {
            var v = new Vector4(q.X, q.Y, q.Z, q.W);
            if (Quaternion.Dot(q, first) < 0f) v = -v;
            sum += v;
        }
        return Normalized(sum);
    }

    private static Quaternion Normalized(Vector4 sum)
    {
        float len = sum.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return Quaternion.Identity;
        sum /= len;
        return new Quaternion(sum.X, sum.Y, sum.Z, sum.W);
    }

    /// <summary>The average of all <paramref name="samples"/>, the first taken as the reference.</summary>
    public static Quaternion Average(ReadOnlySpan<Quaternion> samples) => Average(samples, 0, samples.Length);

    private static int Wrap(int i, int n) => i % n;
}
