namespace Showroom.Engine.Animation;

/// <summary>One state machine of a controller; every layer runs on its own.</summary>
public sealed class AnimatorLayer
{
    public string name = "Base Layer";
    /// <summary>The state the layer starts in when the animator is enabled; the first state when empty.</summary>
    public string entryState = "";
    public AnimatorState[] states = Array.Empty<AnimatorState>();
}
