using Showroom.Engine;

/// <summary>The 3D viewer always begins at normal speed, whatever a scene before it left the time scale at.</summary>
public class KorvelaDrumDefaultTimeFor3DMode : Behaviour
{
    protected override void OnStart() => Time.TimeScale = 1f;
}
