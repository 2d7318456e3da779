namespace Showroom.Engine.Animation;

/// <summary>How a transition condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>Bool is true, or trigger is set.</summary>
    If = 0,
    /// <summary>Bool is false.</summary>
    IfNot = 1,
    /// <summary>Float or int is greater than the threshold.</summary>
    Greater = 2,
    /// <summary>Float or int is less than the threshold.</summary>
    Less = 3,
    /// <summary>Int equals the threshold.</summary>
    Equals = 4,
    /// <summary>Int differs from the threshold.</summary>
    NotEqual = 5,
}
