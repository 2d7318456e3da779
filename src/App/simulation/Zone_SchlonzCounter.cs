using Showroom.Engine;

/// <summary>A counting zone that leaves chunks alone; it drains at a fifth of its rate also while the machine stands.</summary>
public class Zone_SchlonzCounter : CountingZone
{
    protected override float Floor => 0.01f;

    protected override void Decay(float dt)
    {
        var tube = TurningTubeMachinePart.Instance;
        if (tube) currentAmount -= dt * decValue * (tube!.ActiveFactor * 0.8f + 0.2f);
        else Log.Info("WARNING! TurningTubeMachinePart has no Instance");
    }
}
