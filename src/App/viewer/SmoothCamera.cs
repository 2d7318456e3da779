using System.Numerics;
using Showroom.Engine;

/// <summary>
/// Smooths the motion of the object it sits on (the viewer camera): while switched on, each frame after
/// the camera rig has placed it, its pose becomes the average of its poses over the last frames.
/// </summary>
public class SmoothCamera : Behaviour
{
    public int smoothingFrames = 10;
    public Quaternion smoothedRotation;
    public Vector3 smoothedPosition;
    [NotSerialized] public Queue<Quaternion>? rotations;
    [NotSerialized] public Queue<Vector3>? positions;
    public bool enabledSelf;

    /// <summary>At least one frame, whatever the scene says (no frames would leave nothing to average).</summary>
    private int Frames => Math.Max(1, smoothingFrames);

    public void EnableSmooth() => enabledSelf = true;
    public void DisableSmooth() => enabledSelf = false;

    protected override void OnStart()
    {
        rotations = new Queue<Quaternion>(Frames);
        positions = new Queue<Vector3>(Frames);
    }

    protected override void OnLateUpdate()
    {
        if (!enabledSelf || rotations is null || positions is null) return;
        int frames = Frames;
        if (rotations.Count >= frames)
        {
            rotations.Dequeue();
            if (positions.Count > 0) positions.Dequeue();
        }
        if (positions.Count >= frames) positions.Dequeue();
        rotations.Enqueue(Transform.Rotation);
        positions.Enqueue(Transform.Position);

        smoothedRotation = QuaternionAverage.Average(rotations);
        var sum = Vector3.Zero;
        foreach (var p in positions) sum += p;
        smoothedPosition = sum / positions.Count;
        Transform.SetPositionAndRotation(smoothedPosition, smoothedRotation);
    }
}
