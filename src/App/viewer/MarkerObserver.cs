using Showroom.Engine;

/// <summary>The one holder of the printed marker's tracking state; bound in scene data to the marker tracker.</summary>
public class MarkerObserver : Singleton<MarkerObserver>
{
    public bool markerisTracked;
    /// <summary>Called with the state at every report (also when it did not change).</summary>
    public Action<bool>? newMarkerState;

    public void MarkerTracked(bool value)
    {
        markerisTracked = value;
        newMarkerState?.Invoke(value);
    }
}
