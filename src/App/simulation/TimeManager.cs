using Showroom.Engine;

/// <summary>Pauses game time (bound to a pause control).</summary>
public class TimeManager : Behaviour
{
    public void ChangeTime(bool isPaused) => Time.TimeScale = isPaused ? 0f : 1f;
}
