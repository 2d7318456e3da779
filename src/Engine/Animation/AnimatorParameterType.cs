namespace Showroom.Engine.Animation;

/// <summary>The kind of value an animator parameter holds.</summary>
public enum AnimatorParameterType
{
    Float = 0,
    Int = 1,
    Bool = 2,
    /// <summary>A bool that a transition using it resets when it fires.</summary>
    Trigger = 3,
}
