using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Rendering;

namespace AR.DevelopmentKit.Core;

/// <summary>The cursor's animated graphic: shown and hidden through its state machine's "visible" bool, turned to the surface like the cursor.</summary>
public class VisualTapToPlace : Behaviour, IVisualMethods, ISetAilment
{
    [NotSerialized] public Transform? myTransform;
    [NotSerialized] public VisualAnimatorHolder visualAnimatorHolder;
    [NotSerialized] public AilmentTypes ailmentTypes;
    [NotSerialized] public Camera? mainCam;
    [NotSerialized] public Transform? mainCamT;
    [NotSerialized] public bool initialized;

    protected override void OnCreate() => Init();

    private void Init()
    {
        if (initialized) return;
        myTransform = Transform;
        visualAnimatorHolder = new VisualAnimatorHolder(SceneObject, null);
        mainCam = Camera.Main;
        mainCamT = mainCam ? mainCam!.Transform : null;
        initialized = true;
    }

    public void Show() { Init(); visualAnimatorHolder.Show(); }
    public void Hide() { Init(); visualAnimatorHolder.Hide(); }
    public void Reset() { Init(); visualAnimatorHolder.Reset(); }

    /// <summary>Wall: lies in the wall (looks along its forward, its up as up). Floor: flat, looking back at the user.</summary>
    public void SetAilmentType(AilmentTypes type, Transform target)
    {
        Init();
        if (type == AilmentTypes.Vertical)
        {
            if (target) myTransform!.Rotation = QuaternionUtil.LookRotation(target.Forward, target.Up);
        }
        else
        {
            myTransform!.LocalRotation = Quaternion.Identity;
            if (!mainCamT) { mainCam = Camera.Main; mainCamT = mainCam ? mainCam!.Transform : null; }
            if (mainCamT)
            {
                var f = mainCamT!.Forward;
                myTransform.Rotation = QuaternionUtil.LookRotation(new Vector3(-f.X, 0f, -f.Z), Vector3.UnitY);
            }
        }
        ailmentTypes = type;
    }
}
