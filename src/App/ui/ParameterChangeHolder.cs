/// <summary>
/// Scene data: one set of UI layout values (padding, font size, rectangle) and the flags that choose which of
/// them an override applies.
/// </summary>
public class ParameterChangeHolder
{
    /// <summary>The density class this set is meant for (informative: overrides are chosen by position).</summary>
    public int dpi;
    public bool changePadding;
    public OverridePadding paddingO;
    public bool changeText;
    public int fontSize;
    /// <summary>Applies <c>offsetMin</c> and <c>offsetMax</c>.</summary>
    public bool changeRectTransform;
    /// <summary>Applies the size.</summary>
    public bool changeWidthHeightRT;
    /// <summary>Applies the uniform scale.</summary>
    public bool changeRTScale;
    /// <summary>Applies the anchored position.</summary>
    public bool changeAnchorPos;
    public OverrideRectTransform rectTransform;
    /// <summary>Kept for scene data; no step reads it.</summary>
    public bool enableEventLists;

    public ParameterChangeHolder(int _dpi)
    {
        dpi = _dpi;
        paddingO = new OverridePadding();
        rectTransform = new OverrideRectTransform();
    }

    /// <summary>For the scene loader: a set for no particular class.</summary>
    public ParameterChangeHolder() : this(0) { }
}
