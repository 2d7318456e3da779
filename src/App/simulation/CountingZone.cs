using Showroom.Engine;
using Showroom.Engine.Physics;

/// <summary>
/// What the two counting zones share: every chunk that enters adds <see cref="addValue"/> to the amount of
/// material in the zone, which drains while the machine turns, is kept within 0 and <see cref="maxValue"/>,
/// and is smoothed (5 % of the way per frame) into the fill level sent to the display every frame.
/// </summary>
public abstract class CountingZone : Behaviour
{
    public float decValue = 0.35f;
    public float addValue = 1f;
    public float maxValue = 4f;
    public int count;
    public float currentAmount;
    public float schlonzValue;

    /// <summary>Amounts and levels below this snap to 0.</summary>
    protected abstract float Floor { get; }

    /// <summary>Drains the amount for this frame.</summary>
    protected abstract void Decay(float dt);

    /// <summary>Reacts to a chunk that entered (before it is counted).</summary>
    protected virtual void OnChunkEntered(Chunk chunk) { }

    protected override void OnTriggerEnter(Collider other)
    {
        var chunk = other.SceneObject.GetComponent<Chunk>();
        if (!chunk) return;
        OnChunkEntered(chunk!);
        currentAmount += addValue;
        count++;
    }

    protected override void OnUpdate()
    {
        Decay(Time.DeltaTime);
        if (currentAmount < Floor) currentAmount = 0f;
        if (currentAmount > maxValue) currentAmount = maxValue;
        float target = maxValue > 0f ? currentAmount / maxValue : 0f;
        schlonzValue += (target - schlonzValue) * 0.05f;
        // Snap to empty only on the way down: a level rising from 0 starts below the threshold too, and
        // snapping it there would hold the display empty until the zone is nearly full.
        if (schlonzValue < Floor && target < Floor) schlonzValue = 0f;
        if (schlonzValue > 1f) schlonzValue = 1f;
        var display = SchlonzValue.Instance;
        if (display) display!.ChangeSchlonzLevel(schlonzValue);
    }
}
