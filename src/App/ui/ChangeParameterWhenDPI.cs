using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Gives one UI element its padding, font size and placement per density class: <see cref="overideValues"/>
/// holds one set per class of <see cref="commanderObj"/> (by position), the element's own values are saved on
/// creation and come back below every class.
/// </summary>
public class ChangeParameterWhenDPI : Behaviour
{
    public ScaleScreenWithDPI? commanderObj;
    /// <summary>One set per density class, in the order of the commander's classes.</summary>
    public ParameterChangeHolder[] overideValues = System.Array.Empty<ParameterChangeHolder>();
    /// <summary>The element's own values (saved on creation).</summary>
    public ParameterChangeHolder? attachedParameter;
    public LayoutGroup? attachedVerticalLayoutGroup;
    public TextGraphic? textScript;
    public RectTransform? attachedRT;
    /// <summary>Kept for scene data; no step reads it.</summary>
    public int savedIndex = -1;

    private readonly DensityListener _listener = new();
    private int _reportedMissing = -2;

    protected override void OnCreate()
    {
        attachedVerticalLayoutGroup = GetComponent<LayoutGroup>();
        textScript = GetComponent<TextGraphic>();
        attachedRT = Transform as RectTransform;
        attachedParameter = ElementValues.Save(attachedParameter, attachedVerticalLayoutGroup, textScript, attachedRT);
    }

    protected override void OnStart()
    {
        attachedVerticalLayoutGroup = GetComponent<LayoutGroup>();
        _listener.FollowClass(commanderObj, CheckAndSetValues);
    }

    protected override void OnDestroy() => _listener.Release();

    private void CheckAndSetValues()
    {
        if (!commanderObj || attachedParameter is null) return;
        int i = commanderObj!.indexCurrentDPI;
        if (i < 0)
        {
            ElementValues.Restore(attachedParameter, attachedVerticalLayoutGroup, textScript, attachedRT);
            return;
        }
        if (i >= overideValues.Length || overideValues[i] is null)
        {
            // A class without its set keeps the element as it is (once said, not every change).
            if (_reportedMissing != i)
                Log.Error($"ChangeParameterWhenDPI on '{SceneObject.Path}': no values for density class {i} (overideValues has {overideValues.Length}); the element keeps its values");
            _reportedMissing = i;
            return;
        }
        ElementValues.Apply(overideValues[i], attachedVerticalLayoutGroup, textScript, attachedRT);
    }
}
