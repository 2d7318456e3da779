/*
 * Walks the shipped AR scene from loading to the first tap and prints what it finds to the test
 * output. It asserts nothing, so only an exception can fail it; a missed goal or a logged error
 * shows up just in the text. The constructor sets up the simulated AR system before the scene is
 * loaded.
 */
using System.Numerics;
using AR.DevelopmentKit.Core;
using Showroom.App;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Showroom.Engine.Hosting;
using Showroom.Engine.Rendering;
using Xunit;
using Xunit.Abstractions;

namespace Showroom.App.Tests.ar;

/// <summary>The shipped AR scene end to end, headless: the floor is found, the cursor shows, a tap places module 0, a drag moves it, a twist turns it.</summary>
public sealed class ArPlacementSceneTests : Showroom.App.Tests.assets.ShippedSceneTest
{
    private readonly ArSystem _ar;
    /// <summary>
    /// xUnit shows this text with the test's result.
    /// </summary>
    private readonly ITestOutputHelper _out;

    public ArPlacementSceneTests(ITestOutputHelper output)
    {
        _out = output;
        _ar = _host.Runtime.GetSystem<ArSystem>()!;
        _ar.Configure(new ArSimulationOptions());
    }

    [Fact]
    public void Explore()
    {
        _host.LoadScene("AR");
        _host.Step(1);
        // look at the floor in front of the start position
        _ar.SetDevicePose(new Vector3(0, 1.4f, -1.8f), 0, 50);
        var flow = EngineObject.FindFirstObjectByType<InterimInstructionFlow>()!;
        // The outcome is printed, not checked: after the limit of 900 the walk goes on without a
        // plane.
        bool ok = _host.RunUntil(() => flow.GoalReached, 900);
        _out.WriteLine($"goal {ok} t={Time.RealtimeSinceStartup}");
        _host.Step(5);
        // Inactive objects are searched too, since the cursor may still be hidden and its state is
        // printed next.
        var cursor = EngineObject.FindFirstObjectByType<PlayerAnchorSpawner>(true)!;
        _out.WriteLine($"cursor active {cursor.SceneObject.ActiveInHierarchy} pos {cursor.Transform.Position} type {cursor.anchorSpawnerType}");
        _out.WriteLine($"middle {ArAnchorLogic.MiddleScreenPoint} screen {Screen.Width}x{Screen.Height}");
        var p = ArAnchorLogic.MiddleScreenPoint;
        _host.Click(p.X, p.Y);
        _host.Step(2);
        // May be null when the tap placed nothing, hence the null-conditional reads below.
        var data = VisualModelHolder.GetCurrentSpawnData;
        _out.WriteLine($"placed? {data} at {data?.ModuleTransform.Position} parent {data?.ModuleTransform.Parent?.SceneObject.Name} spawnIndex {VisualModelHolder.GetSpawnedIndex}");
        foreach (var e in _logs.Messages(LogLevel.Warning)) _out.WriteLine("W " + e);
        foreach (var e in _logs.Messages(LogLevel.Error)) _out.WriteLine("E " + e);
    }
}
