namespace Showroom.Engine.Animation;

/// <summary>One test a transition needs: a parameter by name, a comparison and a threshold.</summary>
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    /// <summary>Compared with float and int parameters (ints compare with the threshold rounded to the nearest whole number).</summary>
    public float threshold;
}
