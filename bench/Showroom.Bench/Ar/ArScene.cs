using System.Numerics;
using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Hosting;

namespace Showroom.Bench.Ar;

/// <summary>The shipped AR scene with a floor plane found and both modules placed on it, the device at rest looking at module 0.</summary>
internal static class ArScene
{
    public static readonly Vector3 View = new(2.0f, 1.5f, -2.2f);

    /// <param name="window">Draws the frames in this window (headless without one).</param>
    public static HeadlessHost PlaceTwoModules(BenchWindow? window = null)
    {
        ArSystem? ar = null;
        var host = ShippedScene.Open("AR", settleFrames: 0, logLevel: LogLevel.Error, window: window, beforeLoad: h =>
        {
            ar = h.Runtime.GetSystem<ArSystem>()!;
            ar.Configure(new ArSimulationOptions());
        });
        ar!.SetDevicePose(View, -65f, 20f);
        var input = EngineObject.FindFirstObjectByType<BlockArInputUntilReady>()!;
        if (!host.RunUntil(() => !input.Blocked, 1200)) throw new InvalidOperationException("no plane was found");
        host.Step(2);

        // module 0 by a tap at the cursor, module 1 beside it, prepared as the add popup does
        var p = ArAnchorLogic.MiddleScreenPoint;
        host.Click(p.X, p.Y);
        var spawner = EngineObject.FindFirstObjectByType<SpawnModelTapToPlace>(true)!;
        spawner.ReadyToSpawn();
        ar.SetDevicePose(View, -37f, 20f); // the cursor follows the placement point to the floor beside module 0
        host.RunFor(1.5f);
        if (!spawner.Next()) throw new InvalidOperationException("module 1 was not placed");
        ar.SetDevicePose(View, -65f, 20f);
        host.Step(60);
        return host;
    }
}
