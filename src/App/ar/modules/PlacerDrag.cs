using System.Numerics;
using AR.DevelopmentKit.Core;
using Showroom.Engine.Physics;

/// <summary>The picking frames' shared drag calls: announce the start, then hand the start and every step to the placer.</summary>
internal static class PlacerDrag
{
    internal static void Start(ArModulePlacer? placer, Action? started, ArModuleData module, RaycastHit hit, Vector2 screenPos)
    {
        Showroom.App.AppEvents.Raise(started);
        if (placer) placer!.StartMoveTo(module, hit, screenPos);
    }

    /// <summary>A drag step; without a placer the module stays and its screen position is the pointer's.</summary>
    internal static void Step(ArModulePlacer? placer, Vector3 pos, out Vector3 relativeScreenPos)
    {
        relativeScreenPos = pos;
        if (placer) placer!.MoveTo(pos, out relativeScreenPos);
    }
}
