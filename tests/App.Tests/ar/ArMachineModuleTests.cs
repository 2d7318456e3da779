using System.Numerics;
using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Xunit;

namespace Showroom.App.Tests.ar;

/// <summary>The machine in the AR modules: it stands while the drum unit follows the cursor and runs once it is placed.</summary>
public sealed class ArMachineModuleTests : ArStageTest
{
    [Fact]
    public void ThePlacedDrumUnitRunsItsMachineAndProducesPieces()
    {
        LoadAr();
        WaitForGoal();
        _host.Step(30);
        var generator = InitalGenerator.Instance;
        Assert.NotNull(generator);                 // the prepared drum unit carries the machine...
        Assert.False(generator!.IsGenerating());   // ...which stands while it follows the cursor
        var module = PlaceModule0();
        _host.Step();
        Assert.Same(generator, InitalGenerator.Instance);
        Assert.True(generator.IsGenerating());
        _host.RunFor(8f);
        Assert.Equal(1f, TurningTubeMachinePart.Instance!.ActiveFactor);
        Assert.True(generator.ProducedCount >= 6);
        // the pieces stay with the module: none fell through the room
        var pieces = generator.pooledSmallChunks!.pooledObjects!.Where(o => o.ActiveInHierarchy).ToList();
        var around = module.ModuleTransform.Position;
        Assert.All(pieces, p => Assert.True(Vector3.Distance(p.Transform.Position, around) < 3f, $"a piece at {p.Transform.Position}"));
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheMaterialPassesTheModulesOwnCollidersIntoTheMachine_AndThePoolsStaySteady()
    {
        LoadAr();
        WaitForGoal();
        _host.Step(30);
        var module = PlaceModule0();
        _host.Step();
        var generator = InitalGenerator.Instance!;
        var big = generator.pooledBigChunks!;
        int size = big.pooledObjects!.Count;
        _host.FrameSeconds = 1f / 30f;
        int secondsWithPieces = 0;
        for (int s = 0; s < 90; s++)
        {
            _host.RunFor(1f);
            if (generator.pooledSmallChunks!.ActiveCount > 0) secondsWithPieces++;
        }

        Assert.True(generator.ProducedCount >= 60, $"{generator.ProducedCount} chunks fed");
        Assert.True(secondsWithPieces > 30, "the big chunks do not reach the crusher"); // they rested on the module's picking boxes
        Assert.True(big.pooledObjects.Count <= size + 2, $"the big pool grew from {size} to {big.pooledObjects.Count}: chunks pile up");
        Assert.InRange(big.ActiveCount, 0, 15);
        var around = module.ModuleTransform.Position;
        var pieces = generator.pooledSmallChunks!.pooledObjects!.Where(o => o.ActiveInHierarchy).ToList();
        Assert.All(pieces, p => Assert.True(Vector3.Distance(p.Transform.Position, around) < 3f, $"a piece at {p.Transform.Position}"));
        Assert.Empty(_logs.Messages(LogLevel.Error));
    }
}
