using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;

/// <summary>
/// Fades a label out while the part it names is hidden behind the machine: a few times a second a ray
/// from the main camera to the label's point tests whether solid geometry lies in between (see-through
/// covers do not hide); the label's canvas group follows smoothly every frame, on real time.
/// </summary>
public class LabelOcclusionFade : Behaviour
{
    /// <summary>The point the label stands for (the label's own position when not set).</summary>
    public Transform? anchor;
    /// <summary>Seconds between two tests.</summary>
    public float checkInterval = 0.25f;
    /// <summary>Alpha change per second.</summary>
    public float fadeSpeed = 5f;
    /// <summary>Geometry this close before the point does not count (the part's own surface).</summary>
    public float tolerance = 0.25f;
    [NotSerialized] public CanvasGroup? group;
    private float _nextCheck, _target = 1f;

    /// <summary>Whether the last test found the point hidden.</summary>
    public bool Occluded { get; private set; }

    /// <summary>How many tests have run (tools and tests).</summary>
    public int TestCount { get; private set; }

    protected override void OnStart()
    {
        group = GetComponent<CanvasGroup>();
        if (!group) group = SceneObject.AddComponent<CanvasGroup>();
        // Labels spread their tests over the interval instead of all testing in the same frame.
        _nextCheck = Time.UnscaledTime + checkInterval * (SceneObject.GetInstanceId() % 7) / 7f;
    }

    protected override void OnUpdate()
    {
        float now = Time.UnscaledTime;
        if (now >= _nextCheck)
        {
            _nextCheck = now + MathF.Max(0.02f, checkInterval);
            Test();
        }
        if (!group) return;
        float a = group!.Alpha;
        if (a != _target) group.Alpha = MathUtil.MoveTowards(a, _target, fadeSpeed * Time.UnscaledDeltaTime);
    }

    /// <summary>Runs the occlusion test now.</summary>
    public void Test()
    {
        TestCount++;
        var main = Camera.Main;
        var render = EngineRuntime.Current.GetSystem<RenderSystem>();
        if (!main || render is null) return;
        var point = anchor ? anchor!.Position : Transform.Position;
        var from = main!.Transform.Position;
        var d = point - from;
        float dist = d.Length();
        if (dist < 1e-3f) return;
        var ray = new Ray(from, d / dist);
        Occluded = render.Raycast(ray, dist - tolerance, LayerMask.Everything, true, out _);
        _target = Occluded ? 0f : 1f;
    }
}
