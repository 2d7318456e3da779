using System.Numerics;
using Showroom.Engine;

/// <summary>Records the scale and rotation an object has before it is put under the marker.</summary>
public class HandleParentingOnTracking : Behaviour
{
    public Transform? targetObject;
    public Vector3 localObjectRotation;
    public Transform? savedParent;
    public Vector3 savedLocalScale;

    protected override void OnCreate()
    {
        if (!targetObject) return;
        savedLocalScale = targetObject!.LocalScale;
        localObjectRotation = targetObject.LocalEulerAngles;
    }
}
