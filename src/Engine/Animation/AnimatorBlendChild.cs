namespace Showroom.Engine.Animation;

/// <summary>One clip of an <see cref="AnimatorBlendTree"/> and the parameter value where it plays alone.</summary>
public sealed class AnimatorBlendChild
{
    public float threshold;
    public AnimationClip? motion;
}
