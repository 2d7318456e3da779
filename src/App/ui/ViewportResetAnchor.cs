using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>Every time its object is shown, its rectangle stretches over its parent again (anchors (0, 0) to (1, 1)).</summary>
public class ViewportResetAnchor : Behaviour
{
    public RectTransform? myRectTransform;

    protected override void OnCreate() => myRectTransform = Transform as RectTransform;

    protected override void OnEnable()
    {
        if (!myRectTransform) return;
        myRectTransform!.AnchorMin = Vector2.Zero;
        myRectTransform.AnchorMax = Vector2.One;
    }
}
