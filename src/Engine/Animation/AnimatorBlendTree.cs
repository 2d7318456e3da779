namespace Showroom.Engine.Animation;

/// <summary>
/// A state's motion made of clips mixed by one float parameter: each child has a threshold, and a value
/// between two thresholds mixes the two neighbours linearly (below the first or above the last plays that
/// one alone). All children play at the same normalised time, so cycles stay in step.
/// </summary>
public sealed class AnimatorBlendTree
{
    /// <summary>Name of the float parameter that mixes the children.</summary>
    public string parameter = "";
    public AnimatorBlendChild[] children = Array.Empty<AnimatorBlendChild>();
}
