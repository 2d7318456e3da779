using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Lets a UI rectangle follow a target's depth (world z) with a lag and inside [minZ, maxZ]. Following
/// starts <see cref="waitTime"/> seconds after it is switched on, begins when the target is
/// <see cref="offset"/> away and rests once it is within <see cref="stopOffset"/>. Real time.
/// </summary>
public class MoveWithCameraAndClamp : Behaviour
{
    public float minZ = -30f;
    public float maxZ = -5f;
    public float offset = 2f;
    public float stopOffset = 0.3f;
    public Transform? target;
    public float followSpeed = 2f;
    [NotSerialized] public RectTransform? attachedRT;
    public System.Numerics.Vector3 tmpPos;
    public bool startmoving = true;
    public bool setFunctionality;
    public float waitTime = 1f;
    public float currentwaitedTime;
    public bool countUp;

    /// <summary>True starts the switch-on delay; false switches following off at once.</summary>
    public bool SetFunctionality
    {
        set
        {
            if (value) { currentwaitedTime = 0f; countUp = true; }
            else { setFunctionality = false; countUp = false; }
        }
    }

    public void ChangeMinZ(float _minZ) => minZ = _minZ;

    protected override void OnCreate() => attachedRT = Transform as RectTransform;

    protected override void OnUpdate()
    {
        var t = (Transform)(attachedRT ? attachedRT! : Transform);
        float dt = Time.UnscaledDeltaTime;
        tmpPos = t.Position;
        float z = tmpPos.Z;
        if (setFunctionality && target)
        {
            float tz = target!.Position.Z;
            bool follow;
            if (MathF.Abs(z - tz) >= offset)
            {
                z = Math.Clamp(MathUtil.Lerp(z, tz, dt * followSpeed), minZ, maxZ);
                startmoving = true;
                follow = true;
            }
            else
            {
                z = Math.Clamp(z, minZ, maxZ);
                follow = startmoving;
            }
            if (follow)
            {
                z = Math.Clamp(MathUtil.Lerp(z, tz, dt * followSpeed), minZ, maxZ);
                if (MathF.Abs(z - tz) <= stopOffset) startmoving = false;
            }
        }
        else
        {
            if (!setFunctionality && countUp)
            {
                currentwaitedTime += dt;
                if (currentwaitedTime >= waitTime) { setFunctionality = true; countUp = false; }
            }
            z = Math.Clamp(z, minZ, maxZ);
        }
        tmpPos.Z = z;
        t.Position = tmpPos;
    }
}
