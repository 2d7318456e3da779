/*
 * Checks curve evaluation between keys, outside the key range and on an empty curve, and how the
 * constructor treats its keys.
 */
using Xunit;

namespace Showroom.Engine.Tests.Mathematics;

public class AnimationCurveTests
{
    [Fact]
    public void HermiteBetweenKeysHoldsOutsideAndSortsKeys()
    {
        var line = AnimationCurve.Linear(0, 0, 2, 1);
        Assert.Equal(0.25f, line.Evaluate(0.5f), 5);
        var s = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, s.Evaluate(0.5f), 5);
        Assert.Equal(0.15625f, s.Evaluate(0.25f), 5);   // 3t^2 - 2t^3
        Assert.Equal(0f, s.Evaluate(-1f));
        Assert.Equal(1f, s.Evaluate(9f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));

        // The NaN key is dropped and the rest sorted by time, so halfway from 2 to 4 reads 3.
        var unsorted = new AnimationCurve(new Keyframe(1, 4), new Keyframe(0, 2), new Keyframe(float.NaN, 9));
        Assert.Equal(2, unsorted.Length);
        Assert.Equal(3f, unsorted.Evaluate(0.5f), 5);
    }
}
