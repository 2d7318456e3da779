using Showroom.Engine;

/// <summary>Hands the machine's activity to the fill-level display as its spin, every frame.</summary>
public class SchlonzAnimationMachinePart : AbstractMovingMachinePart
{
    protected override void OnUpdate()
    {
        var display = SchlonzValue.Instance;
        if (display) display!.ChangeSpinningLevel(ActiveFactor);
    }
}
