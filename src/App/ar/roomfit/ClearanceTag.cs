using AR.DevelopmentKit.Core;
using Showroom.Engine;

/// <summary>
/// The figure of the room-fit check beside a placed module: the distance to the nearest marked wall,
/// floating at the middle of the measuring line. A press selects the module (so R, a twist or Delete act on it).
/// </summary>
public class ClearanceTag : ArButtonBase
{
    public override void Clicked()
    {
        if (arModule is null) return;
        var selection = FindFirstObjectByType<ArModuleSelection>();
        if (selection) selection!.Select(arModule);
    }
}
