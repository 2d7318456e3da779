using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>
/// Turns a label to show its front to the main camera, with damping and a dead zone, only about the axes
/// that are not clamped (by default only about the vertical). Labels can share one rotation: the one
/// master computes it and copies it to the others every frame. Real time.
/// </summary>
public class RectTransFormLookAtWithDamping : Behaviour
{
    public bool clampXAt0 = true;
    public bool clampYAt0;
    public bool clampZAt0 = true;
    public bool shareBetweenAllClasses;
    public Transform? transformObject;
    public bool useAsMasterClass;
    public float speed = 1f;
    public float deathZoneAngle = 10f;
    public Transform? rotateToObject;
    public RectTransFormLookAtWithDamping[] allOtherScripts = System.Array.Empty<RectTransFormLookAtWithDamping>();

    internal const string NoMasterMessage = "Attention there is no class defined as Master Class in RectTransFormLookAtWithDamping.cs";
    internal const string SeveralMastersMessage = "There are multiple scripts declared as Master Class !";

    public RectTransFormLookAtWithDamping[] SetAllOtherScripts { set => allOtherScripts = value ?? System.Array.Empty<RectTransFormLookAtWithDamping>(); }

    protected override void OnStart()
    {
        if (!transformObject) transformObject = Transform;
        var main = Camera.Main;
        rotateToObject = main ? main!.Transform : null;
        var all = FindObjectsByType<RectTransFormLookAtWithDamping>();
        bool masterExists = false;
        int masters = 0;
        foreach (var l in all)
            if (l.shareBetweenAllClasses && l.useAsMasterClass) { masterExists = true; masters++; }
        if (!masterExists && shareBetweenAllClasses) Log.Error(NoMasterMessage);
        if (useAsMasterClass && shareBetweenAllClasses)
        {
            if (masters > 1) Log.Error(SeveralMastersMessage);
            var others = new List<RectTransFormLookAtWithDamping>();
            foreach (var l in all) if (l.shareBetweenAllClasses && !l.useAsMasterClass) others.Add(l);
            allOtherScripts = others.ToArray();
        }
    }

    protected override void OnUpdate()
    {
        if (!shareBetweenAllClasses) { RotateTowardsAndLerp(); return; }
        if (!useAsMasterClass) return; // turned by the master
        RotateTowardsAndLerp();
        var e = transformObject ? transformObject!.EulerAngles : Transform.EulerAngles;
        foreach (var other in allOtherScripts) if (other) other.SetEulerAngles(e);
    }

    /// <summary>
    /// One facing step (see the class summary); nothing without a camera to face. The steps are worked out
    /// on values and the result written once, only when it differs, so a label at rest does not count as
    /// moved (which would lay the UI out again every frame).
    /// </summary>
    public void RotateTowardsAndLerp()
    {
        var t = transformObject ? transformObject! : Transform;
        if (!rotateToObject) return;
        var r0 = Transform.Rotation;
        var camPos = rotateToObject!.Position;
        var dir = t.Position - camPos; // looking at 2 x position - camera: straight away from the camera
        if (dir.LengthSquared() < 1e-10f) return;
        var parent = t.Parent;
        var parentRot = parent is null ? Quaternion.Identity : parent.Rotation;
        var toLocal = Quaternion.Inverse(parentRot);
        var looked = QuaternionUtil.LookRotation(dir, Vector3.UnitY);
        var lRot = QuaternionUtil.Euler(ClampEuler(QuaternionUtil.ToEuler(toLocal * looked)));
        var world = QuaternionUtil.Lerp(r0, looked, Time.UnscaledDeltaTime * speed);
        float a = QuaternionUtil.Angle(lRot, toLocal * world);
        if (a <= deathZoneAngle) world = r0;
        var local = QuaternionUtil.Euler(ClampEuler(QuaternionUtil.ToEuler(toLocal * world)));
        if (QuaternionUtil.Angle(local, t.LocalRotation) > 1e-4f) t.LocalRotation = local;
        if (!ReferenceEquals(t, Transform))
        {
            var e = t.EulerAngles;
            if (QuaternionUtil.Angle(QuaternionUtil.Euler(e), Transform.Rotation) > 1e-4f) Transform.EulerAngles = e;
        }
    }

    private Vector3 ClampEuler(Vector3 e) => new(clampXAt0 ? 0f : e.X, clampYAt0 ? 0f : e.Y, clampZAt0 ? 0f : e.Z);

    public void SetEulerAngles(Vector3 _eulerAngles)
    {
        // unchanged angles are not written again (a write counts as a move for the UI)
        if (QuaternionUtil.Angle(QuaternionUtil.Euler(_eulerAngles), Transform.Rotation) > 1e-4f) Transform.EulerAngles = _eulerAngles;
    }
}
