using Showroom.Engine;
using Showroom.Engine.CameraRig;

/// <summary>
/// Drives its own dolly camera along the path while active (game time, <see cref="speed"/> path units per
/// second) and activates <see cref="goToActivateWhenEndReached"/> at the end. Each activation plays the
/// path again from its start.
/// </summary>
public class WhileActiveMoveOnDolly : Behaviour
{
    public float speed = 1f;
    public SceneObject? goToActivateWhenEndReached;
    [NotSerialized] public VirtualCamera? attachedVC;
    [NotSerialized] public DollyTrackBody? trackedDolly;
    public bool disableNextFrame;

    protected override void OnCreate()
    {
        attachedVC = GetComponent<VirtualCamera>();
        trackedDolly = attachedVC ? attachedVC!.Body : GetComponent<DollyTrackBody>();
    }

    protected override void OnUpdate()
    {
        if (!trackedDolly || !trackedDolly!.Path) return;
        trackedDolly.PathPosition += Time.DeltaTime * speed;
        float max = trackedDolly.Path!.MaxPosition;
        if (trackedDolly.PathPosition >= max)
        {
            trackedDolly.PathPosition = max;
            disableNextFrame = true;
            if (goToActivateWhenEndReached) goToActivateWhenEndReached!.SetActive(true);
        }
    }

    protected override void OnLateUpdate()
    {
        if (disableNextFrame && goToActivateWhenEndReached) goToActivateWhenEndReached!.SetActive(true);
    }

    protected override void OnDisable()
    {
        disableNextFrame = false;
        if (trackedDolly) trackedDolly!.PathPosition = 0f;
    }
}
