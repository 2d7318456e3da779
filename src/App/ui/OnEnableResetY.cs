using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>Every time its object is shown, its rectangle goes back to local height 0 (x and z kept).</summary>
public class OnEnableResetY : Behaviour
{
    public RectTransform? attachedRT;

    protected override void OnCreate() => ResetLocalPos();

    protected override void OnEnable() => ResetLocalPos();

    public void ResetLocalPos()
    {
        if (!attachedRT) attachedRT = Transform as RectTransform;
        if (!attachedRT) return;
        var p = attachedRT!.LocalPosition;
        attachedRT.LocalPosition = new Vector3(p.X, 0f, p.Z);
    }
}
