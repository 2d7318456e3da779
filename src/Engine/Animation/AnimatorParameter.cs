namespace Showroom.Engine.Animation;

/// <summary>One named parameter of an <see cref="AnimatorController"/> with its starting value.</summary>
public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type = AnimatorParameterType.Bool;
    /// <summary>Starting value of a Float parameter.</summary>
    public float defaultFloat;
    /// <summary>Starting value of an Int parameter.</summary>
    public int defaultInt;
    /// <summary>Starting value of a Bool parameter (triggers always start unset).</summary>
    public bool defaultBool;
}
