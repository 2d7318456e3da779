using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>Every time its object is shown, its scroll view shows its start again (left and top).</summary>
public class OnEnableResetScrollbar : Behaviour
{
    public ScrollView? attachedSR;

    protected override void OnCreate() => attachedSR = GetComponent<ScrollView>();

    protected override void OnEnable() => ResetSliderValue();

    public void ResetSliderValue()
    {
        if (!attachedSR) attachedSR = GetComponent<ScrollView>();
        if (!attachedSR) return;
        if (attachedSR!.HorizontalScrollbar is { } h && h) h.Value = 0f;
        if (attachedSR.VerticalScrollbar is { } v && v) v.Value = 1f;
    }
}
